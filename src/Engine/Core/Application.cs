using System.Diagnostics;
using System.Numerics;

namespace Erasewise.Engine;

public enum SystemLanguage
{
    English, Chinese, Russian, Portuguese, Arabic, Greek, Spanish, Korean, Japanese, French, Vietnamese,
    German, Italian, Turkish, Indonesian, Thai, Unknown,
    // Phones may report the Chinese script instead of plain Chinese.
    ChineseSimplified, ChineseTraditional,
}

/// <summary>Facts about the app and the device; injectable so tests can set each one.</summary>
public interface IAppFacts
{
    string Version { get; }
    string Identifier { get; }
    string ProductName { get; }
    SystemLanguage Language { get; }
    DateTime Now { get; }
    string DataPath { get; }
    string Clipboard { get; set; }
    /// <summary>Opens an already checked http, https or mailto URL.</summary>
    void OpenCheckedUrl(string url);
}

/// <summary>App facts with settable values that records opened URLs instead of opening them.</summary>
public class RecordingAppFacts : IAppFacts
{
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.erasewise.game";
    public string ProductName { get; set; } = "Erasewise";
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public DateTime? FixedNow { get; set; }
    public DateTime Now => FixedNow ?? DateTime.Now;
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "erasewise-headless");
    public string Clipboard { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();
    public virtual void OpenCheckedUrl(string url) => OpenedUrls.Add(url);
}

/// <summary>Desktop app facts: opens URLs with the desktop's opener, given as an argument (never through a shell).</summary>
public sealed class DesktopAppFacts : RecordingAppFacts
{
    /// <summary>Starts the opener; replaced in tests to see what would be started.</summary>
    internal Func<ProcessStartInfo, IDisposable?> StartProcess = psi => Process.Start(psi);

    public override void OpenCheckedUrl(string url)
    {
        base.OpenCheckedUrl(url);
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = StartProcess(psi);
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open {url}: {ex.Message}");
        }
    }

    public static SystemLanguage LanguageFromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.English;
        var c = code.Trim().ToLowerInvariant();
        int cut = c.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut > 0) c = c[..cut];
        return c switch
        {
            "en" or "c" or "posix" => SystemLanguage.English,
            "zh" => SystemLanguage.Chinese,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "ar" => SystemLanguage.Arabic,
            "el" => SystemLanguage.Greek,
            "es" => SystemLanguage.Spanish,
            "ko" => SystemLanguage.Korean,
            "ja" => SystemLanguage.Japanese,
            "fr" => SystemLanguage.French,
            "vi" => SystemLanguage.Vietnamese,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "tr" => SystemLanguage.Turkish,
            "id" => SystemLanguage.Indonesian,
            "th" => SystemLanguage.Thai,
            _ => SystemLanguage.Unknown,
        };
    }

    public static bool IsKnownLanguageCode(string code) => LanguageFromCode(code) != SystemLanguage.Unknown;
}

/// <summary>Game code's view of the app.</summary>
public static class Application
{
    private static IAppFacts F => GameEngine.Require().App;

    public static string version => F.Version;
    public static string identifier => F.Identifier;
    public static string productName => F.ProductName;
    public static SystemLanguage systemLanguage => F.Language;
    public static DateTime Now => F.Now;
    public static string persistentDataPath => F.DataPath;
    public static bool isPlaying => GameEngine.Current != null;

    public static string Clipboard
    {
        get => F.Clipboard;
        set => F.Clipboard = value ?? "";
    }

    public static int targetFrameRate
    {
        get => GameEngine.Require().TargetFrameRate;
        set => GameEngine.Require().TargetFrameRate = value;
    }

    /// <summary>Opens http, https and mailto links; anything else is refused and logged.</summary>
    public static bool OpenURL(string? url)
    {
        url = url?.Trim();
        if (!IsOpenable(url))
        {
            Log.Error($"Refused to open URL \"{url}\": only http, https and mailto links are opened");
            return false;
        }
        F.OpenCheckedUrl(url!);
        return true;
    }

    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        return u.Scheme is "http" or "https" or "mailto";
    }

    public static void Quit() => GameEngine.Current?.RequestQuit();
}

/// <summary>URL escaping for links built from texts.</summary>
public static class Url
{
    public static string Escape(string s) => Uri.EscapeDataString(s ?? "");
}

/// <summary>The logical portrait screen the game lays out on: 1080 wide, as tall as the window's shape gives, from 16:9 to 22:9.</summary>
public static class Screen
{
    public const int LogicalWidth = 1080;
    /// <summary>Heights at the shortest (16:9) and tallest (22:9) shapes; beyond them the window letterboxes.</summary>
    public const int MinHeight = 1920, MaxHeight = 2640;
    /// <summary>The reference height layouts are designed at.</summary>
    public const int LogicalHeight = MinHeight;

    public static int width => LogicalWidth;
    public static int height => GameEngine.Current?.ScreenHeight ?? LogicalHeight;
    public static float dpi => GameEngine.Current?.Options.Dpi is > 0 and var d ? d : 420f;
    public static Rect safeArea => new(0, 0, width, height);

    /// <summary>The logical height for a window: the width's share of the window's aspect, kept between 16:9 and 22:9.</summary>
    public static int HeightFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return LogicalHeight;
        double h = LogicalWidth * (double)windowHeight / windowWidth;
        return (int)Math.Clamp(Math.Round(h), MinHeight, MaxHeight);
    }
}

/// <summary>Seedable random numbers.</summary>
public static class Rand
{
    private static System.Random R => GameEngine.Require().Random;

    public static void InitState(int seed) => GameEngine.Require().Random = new System.Random(seed);
    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);
    /// <summary>A float from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);
    public static float value => (float)R.NextDouble();
    public static Vector2 insideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.Tau);
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
