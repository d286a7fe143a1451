namespace Erasewise.Engine;

/// <summary>Loads assets by path from content/Resources (and other content folders), caching what it loaded.</summary>
public static class Resources
{
    private static readonly Dictionary<Type, List<Func<string, object?>>> loaders = new();

    private static GameEngine E => GameEngine.Require();

    /// <summary>Lets the game load a type by path, e.g. level templates as object trees. Loaders of one type are
    /// asked in the order registered; the first that answers wins, so overlays and levels can each bring their own.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        lock (loaders)
        {
            if (!loaders.TryGetValue(typeof(T), out var list)) loaders[typeof(T)] = list = new();
            list.Add(p => loader(p));
        }
    }

    internal static void ClearLoaders() { lock (loaders) loaders.Clear(); }

    /// <summary>Loads "Level 0007" or "UI/Toast" from content/Resources; null when absent or refused.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!ContentPath.Check(path)) return null;
        var cache = E.AssetCache;
        var key = (typeof(T), "Resources/" + path);
        if (cache.TryGetValue(key, out var hit)) return (T?)hit;
        Func<string, object?>[]? custom = null;
        lock (loaders) if (loaders.TryGetValue(typeof(T), out var list)) custom = list.ToArray();
        object? result = null;
        if (custom != null)
        {
            foreach (var load in custom)
                if ((result = load(path)) != null) break;
        }
        else result = LoadAsset(typeof(T), "Resources/" + path, Path.GetFileName(path));
        if (result != null) cache[key] = result;
        return (T?)result;
    }

    /// <summary>Loads a file by its content-relative path with extension ("Lang/LangUI.json", "Art/bg.png").</summary>
    public static T? LoadFile<T>(string relativePath) where T : class
    {
        if (!ContentPath.Check(relativePath)) return null;
        var cache = E.AssetCache;
        var key = (typeof(T), relativePath);
        if (cache.TryGetValue(key, out var hit)) return (T?)hit;
        var ext = Path.GetExtension(relativePath);
        var stem = ext.Length > 0 ? relativePath[..^ext.Length] : relativePath;
        var result = LoadAsset(typeof(T), stem, Path.GetFileNameWithoutExtension(relativePath), ext);
        if (result != null) cache[key] = result;
        return (T?)result;
    }

    /// <summary>
    /// <see cref="LoadFile{T}"/> for several files, in order. Pictures not yet loaded are decoded side by side on
    /// worker threads first (a scene's pictures decoded one after another cost tens of milliseconds of its load);
    /// everything else, errors and their log lines included, happens on this thread as in LoadFile.
    /// </summary>
    public static T?[] LoadFiles<T>(IReadOnlyList<string> relativePaths) where T : class
    {
        if (typeof(T) == typeof(Texture2D) || typeof(T) == typeof(Sprite)) DecodeAhead(typeof(T), relativePaths);
        try
        {
            var result = new T?[relativePaths.Count];
            for (int i = 0; i < result.Length; i++) result[i] = LoadFile<T>(relativePaths[i]);
            return result;
        }
        finally { decodedAhead = null; }
    }

    // Pictures decoded by LoadFiles, by content path, each taken once by LoadAsset on the main thread.
    private static Dictionary<string, (byte[] Bytes, (StbImageSharp.ImageResult?, string?) Decoded)>? decodedAhead;

    private static void DecodeAhead(Type t, IReadOnlyList<string> relativePaths)
    {
        var content = E.Content;
        var todo = new List<(string Path, byte[] Bytes)>();
        foreach (var rel in relativePaths)
        {
            if (!ContentPath.IsSafe(rel) || E.AssetCache.ContainsKey((t, rel)) || !ImageExt.Contains(Path.GetExtension(rel)) || !content.Exists(rel)) continue;
            if (content.ReadBytes(rel) is { } bytes) todo.Add((rel, bytes));
        }
        if (todo.Count < 2) return;
        var decoded = new (StbImageSharp.ImageResult?, string?)[todo.Count];
        Parallel.For(0, todo.Count, i => decoded[i] = Texture2D.DecodePixels(todo[i].Bytes));
        decodedAhead = new Dictionary<string, (byte[], (StbImageSharp.ImageResult?, string?))>(StringComparer.Ordinal);
        for (int i = 0; i < todo.Count; i++) decodedAhead[todo[i].Path] = (todo[i].Bytes, decoded[i]);
    }

    public static string? ReadText(string relativePath)
    {
        if (!ContentPath.Check(relativePath)) return null;
        var b = E.Content.ReadBytes(relativePath);
        return b == null ? null : new TextAsset(relativePath, b).text;
    }

    public static bool Exists(string relativePath) => ContentPath.IsSafe(relativePath) && E.Content.Exists(relativePath);

    private static readonly string[] TextExt = { ".json", ".txt", ".bytes" };
    private static readonly string[] ImageExt = { ".png", ".jpg" };
    private static readonly string[] AudioExt = { ".wav", ".ogg", ".mp3" };
    private static readonly string[] FontExt = { ".ttf", ".otf" };

    private static object? LoadAsset(Type t, string stem, string name, string? ext = null)
    {
        var content = E.Content;
        string[] exts = t == typeof(TextAsset) ? TextExt
            : t == typeof(Texture2D) || t == typeof(Sprite) ? ImageExt
            : t == typeof(AudioClip) ? AudioExt
            : t == typeof(Font) ? FontExt
            : Array.Empty<string>();
        if (ext is { Length: > 0 }) exts = new[] { ext };
        foreach (var e in exts)
        {
            var rel = stem + e;
            if (!content.Exists(rel)) continue;
            if (t == typeof(Font)) return new Font(name, rel);
            var bytes = content.ReadBytes(rel);
            if (bytes == null) { Log.Error($"Content file {rel} could not be read"); return null; }
            if (t == typeof(TextAsset)) return new TextAsset(name, bytes);
            if (t == typeof(AudioClip))
                return new AudioClip(name) { path = rel, data = bytes, length = e == ".wav" ? AudioClip.WavLength(bytes) : 0 };
            var decoded = decodedAhead != null && decodedAhead.Remove(rel, out var ahead) && ahead.Bytes.AsSpan().SequenceEqual(bytes)
                ? ahead.Decoded
                : Texture2D.DecodePixels(bytes);
            var tex = Texture2D.FromDecoded(decoded, name) ?? Placeholder(name, rel);
            return t == typeof(Texture2D) ? tex : Sprite.FromTexture(tex);
        }
        if (t == typeof(Texture2D) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Font))
        {
            string tried = string.Join(", ", exts.Select(e => stem + e));
            Log.Error($"Content file {tried} is missing");
            if (t == typeof(Texture2D) || t == typeof(Sprite))
            {
                var tex = Placeholder(name, stem + exts[0]);
                return t == typeof(Texture2D) ? tex : Sprite.FromTexture(tex);
            }
        }
        return null;
    }

    /// <summary>What a missing or broken image draws as: plain magenta, so it is seen and the game goes on.</summary>
    private static Texture2D Placeholder(string name, string path)
    {
        var t = new Texture2D(64, 64) { name = name, sourcePath = path };
        for (int i = 0; i < t.pixels.Length; i += 4) { t.pixels[i] = 255; t.pixels[i + 2] = 255; t.pixels[i + 3] = 255; }
        return t;
    }
}
