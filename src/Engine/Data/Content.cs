/*
 * Gives the engine its data files through one interface, from a directory or from memory. Both
 * sources run read paths through ContentPath, so tests meet the same path rules as the disk.
 * Refused and missing paths come back as null or false instead of an exception. ContentRoot finds
 * the folder that a DirectoryContentSource can be opened on.
 */
using System.Text;

namespace Erasewise.Engine;

/// <summary>Where game data comes from: files under content/, or memory in tests. Paths are content-relative.</summary>
public interface IContentSource
{
    byte[]? ReadBytes(string relativePath);
    bool Exists(string relativePath);
    IEnumerable<string> List(string relativeDirectory, string searchPattern = "*");
    /// <summary>A file-system path for native loaders (fonts, sounds), when there is one.</summary>
    string? FullPath(string relativePath);
}

/// <summary>Checks content paths: relative, no "..", no rooted or drive paths.</summary>
public static class ContentPath
{
    /// <summary>
    /// Judges the text alone, without touching the disk. "a/b.json" and "a/./b" pass; "a/../b" and
    /// an empty path do not.
    /// </summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        // A backslash separates folders on Windows and would slip past the split on '/'; a colon
        // can name a drive.
        if (path.Contains('\0') || path.Contains('\\') || path.Contains(':')) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/')) return false;
        // Windows drops trailing dots and spaces from names, so ".. " and "..." would climb as well.
        foreach (var seg in path.Split('/'))
            if (seg.Length >= 2 && seg.TrimEnd('.', ' ').Length == 0) return false;
        return true;
    }

    /// <summary>
    /// Same test as IsSafe, but it logs the refusal.
    /// </summary>
    internal static bool Check(string? path)
    {
        if (IsSafe(path)) return true;
        Log.Error($"Refused content path \"{path}\": paths must be relative to content/ and must not hold \"..\"");
        return false;
    }
}

public sealed class DirectoryContentSource : IContentSource
{
    public string Root { get; }

    /// <summary>
    /// Made absolute here, because FullPath compares it with absolute paths.
    /// </summary>
    public DirectoryContentSource(string root) { Root = Path.GetFullPath(root); }

    public string? FullPath(string rel)
    {
        if (!ContentPath.Check(rel)) return null;
        // Resolved before the comparison, which adds a separator to the root so that a sibling
        // such as "content2" does not pass as "content".
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        // Symlinks aside, the combined path must still sit under the root.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return full;
    }

    public bool Exists(string rel) => FullPath(rel) is { } p && File.Exists(p);

    public byte[]? ReadBytes(string rel)
    {
        var p = FullPath(rel);
        if (p == null || !File.Exists(p)) return null;
        try { return File.ReadAllBytes(p); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content file {rel} could not be read: {ex.Message}");
            return null;
        }
    }

    public IEnumerable<string> List(string dir, string pattern = "*")
    {
        // An empty directory means the root and must be handled first, as ContentPath refuses
        // empty text.
        var p = dir.Length == 0 ? Root : FullPath(dir);
        if (p == null || !Directory.Exists(p)) return Array.Empty<string>();
        // Searches subfolders too and returns paths relative to Root, not to dir, with forward
        // slashes, so they can be given back to ReadBytes. Ordinal sorting keeps the order
        // independent of file system and culture.
        return Directory.EnumerateFiles(p, pattern, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }
}

public sealed class MemoryContentSource : IContentSource
{
    /// <summary>
    /// Names are case-sensitive, whatever the platform's file system does.
    /// </summary>
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>
    /// The path is not checked here but on reading. Adding the same path again replaces the
    /// content.
    /// </summary>
    public MemoryContentSource Add(string rel, string text) { files[rel] = Encoding.UTF8.GetBytes(text); return this; }
    public MemoryContentSource Add(string rel, byte[] bytes) { files[rel] = bytes; return this; }

    public byte[]? ReadBytes(string rel) => ContentPath.Check(rel) && files.TryGetValue(rel, out var b) ? b : null;
    public bool Exists(string rel) => ContentPath.IsSafe(rel) && files.ContainsKey(rel);
    public string? FullPath(string rel) => null;

    public IEnumerable<string> List(string dir, string pattern = "*")
    {
        // The added slash keeps "maps" from matching "maps2/a.json".
        var prefix = dir.Length == 0 ? "" : dir.TrimEnd('/') + "/";
        // Only patterns that begin with "*." filter, by ending: "*.json" becomes ".json". Other
        // patterns list all files under the directory.
        var ext = pattern.StartsWith("*.") ? pattern[1..] : null;
        return files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && (ext == null || k.EndsWith(ext, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }
}

/// <summary>Finds the repository's content/ folder from the running program's location.</summary>
public static class ContentRoot
{
    public static string? Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        // Climbs from the start folder to the drive's root. A folder named "content" counts only
        // with the solution file beside it or a Resources folder inside it.
        for (; dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && (File.Exists(Path.Combine(dir.FullName, "Erasewise.sln")) || Directory.Exists(Path.Combine(c, "Resources"))))
                return c;
        }
        return null;
    }
}
