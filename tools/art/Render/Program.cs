using Erasewise.Art;

// Renders every vector source under tools/art/svg to its PNG under content/Art.
//   dotnet run --project tools/art/Render [repository root]
string root = args.Length > 0 ? args[0] : FindRoot(AppContext.BaseDirectory);
var pictures = SvgArt.Pictures(root);
foreach (var (source, target) in pictures)
{
    using var bmp = SvgArt.Render(Path.Combine(root, source));
    SvgArt.WritePng(bmp, Path.Combine(root, target));
}
// A picture whose source went (an object renamed or removed) goes too, in the folders the sources own.
var made = pictures.Select(p => Path.GetFullPath(Path.Combine(root, p.Target))).ToHashSet();
int gone = 0;
foreach (var dir in pictures.Select(p => Path.GetDirectoryName(Path.Combine(root, p.Target))!).Distinct())
    foreach (var png in Directory.EnumerateFiles(dir, "*.png"))
        if (!made.Contains(Path.GetFullPath(png))) { File.Delete(png); gone++; }
Console.WriteLine($"{pictures.Count} pictures rendered to {SvgArt.TargetFolder}, {gone} without a source removed");

static string FindRoot(string from)
{
    for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Erasewise.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository or give its root");
}
