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
    /// <see cref="LoadFile{T}"/> for several files, in order. Pictures cost only a read of their files here: each
    /// is decoded when it is first drawn or its pixels are wanted.
    /// </summary>
    public static T?[] LoadFiles<T>(IReadOnlyList<string> relativePaths) where T : class
    {
        var result = new T?[relativePaths.Count];
        for (int i = 0; i < result.Length; i++) result[i] = LoadFile<T>(relativePaths[i]);
        return result;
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
            var tex = Texture2D.FromFile(bytes, name) ?? Placeholder(name, rel);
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
