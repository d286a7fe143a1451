using SkiaSharp;
using Svg.Skia;

namespace Erasewise.Art;

/// <summary>The shipped pictures' vector sources (tools/art/svg) and how they become PNGs under content/Art.</summary>
public static class SvgArt
{
    public const string SourceFolder = "tools/art/svg";
    public const string TargetFolder = "content/Art";

    /// <summary>Every source with the PNG it renders to, both relative to the repository root, in a stable order.</summary>
    public static IReadOnlyList<(string Source, string Target)> Pictures(string root)
    {
        var src = Path.Combine(root, SourceFolder);
        return Directory.EnumerateFiles(src, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(src, f).Replace('\\', '/'))
            .OrderBy(r => r, StringComparer.Ordinal)
            .Select(r => (SourceFolder + "/" + r, TargetFolder + "/" + Path.ChangeExtension(r, ".png")))
            .ToList();
    }

    /// <summary>Draws one SVG at the size its width and height give, on a transparent ground, unpremultiplied.</summary>
    public static SKBitmap Render(string svgFile)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(svgFile) ?? throw new InvalidDataException($"{svgFile}: not a drawable SVG");
        var box = picture.CullRect;
        int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bmp;
    }

    public static void WritePng(SKBitmap bmp, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(file);
        data.SaveTo(f);
    }

    /// <summary>How far two pictures are apart: the share of pixels whose premultiplied channels differ by more
    /// than <paramref name="step"/>, or 1 when the sizes differ.</summary>
    public static double Difference(SKBitmap a, SKBitmap b, int step = 8)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        long off = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Alpha - q.Alpha) > step
                    || Math.Abs(p.Red * p.Alpha - q.Red * q.Alpha) / 255 > step
                    || Math.Abs(p.Green * p.Alpha - q.Green * q.Alpha) / 255 > step
                    || Math.Abs(p.Blue * p.Alpha - q.Blue * q.Alpha) / 255 > step) off++;
            }
        return (double)off / ((long)a.Width * a.Height);
    }
}
