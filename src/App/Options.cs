/*
 * Turns the command line into the settings that start-up reads. Parse walks the arguments once,
 * lets an option take its value through the local function Next, and afterwards checks the options
 * that depend on others. It gives back either a filled object with a null error, or null with a
 * message from which Program picks the exit code. A null string or seed and a frame count of 0
 * mean "not given"; DefaultDataDir supplies the folder when --data-dir is absent.
 */
using System.Globalization;

namespace Erasewise.App;

/// <summary>Command-line options of the game.</summary>
internal sealed class Options
{
    public string? DataDir;
    public string? Lang;
    public string? ServicesFile;
    public int Frames;
    public string? Screenshot;
    public bool ReportMemory;
    /// <summary>
    /// Nullable so that --seed 0 stays different from no seed at all.
    /// </summary>
    public int? Seed;
    public string? Scene;
    public int WindowWidth = 540, WindowHeight = 960;

    /// <summary>Window sides the window system and the renderer's screen-sized textures can make; larger ones die in X11 or GL.</summary>
    public const int MinWindowSide = 100, MaxWindowSide = 16384;

    /// <summary>
    /// The default size and the side limits are repeated here as plain text, so change them
    /// together with the fields and constants above.
    /// </summary>
    public const string Usage =
        "usage: Erasewise [--data-dir DIR] [--lang CODE] [--services FILE] [--frames N] [--screenshot FILE] [--report-memory] [--seed N] [--scene NAME] [--window WxH]\n" +
        "  --data-dir DIR     where preferences, logs and analytics are kept (default: $XDG_DATA_HOME/erasewise)\n" +
        "  --lang CODE        device language, e.g. en, fr, ar, vi (default: from the environment)\n" +
        "  --services FILE    what the stand-in services do (default: content/services.json)\n" +
        "  --frames N         run N frames, then quit\n" +
        "  --screenshot FILE  with --frames: save the window as PNG before quitting\n" +
        "  --report-memory    with --frames: print the resident memory after the last frame (\"resident-kb N\")\n" +
        "  --seed N           seed for random numbers\n" +
        "  --scene NAME       open a test scene instead of the game\n" +
        "  --window WxH       window size in pixels, 100 to 16384 a side (default 540x960)";

    /// <summary>Parses the arguments; null with an error message when they are bad.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on when it takes a value, so the value is not read again
            // as an option. At the end of the arguments, or before another "--" word, it returns
            // null and leaves the index alone. A single dash passes, which lets "--seed -5" work.
            string? Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); if (string.IsNullOrWhiteSpace(o.DataDir)) return Fail(out error, "--data-dir needs a folder"); break;
                case "--lang":
                    o.Lang = Next();
                    if (o.Lang == null || !Engine.DesktopAppFacts.IsKnownLanguageCode(o.Lang)) return Fail(out error, $"--lang needs a language code such as en, fr, ar (got \"{o.Lang}\")");
                    break;
                case "--services": o.ServicesFile = Next(); if (o.ServicesFile == null) return Fail(out error, "--services needs a file"); break;
                case "--frames":
                    // NumberStyles.None accepts digits only, and a missing value fails to parse
                    // like a bad one. Zero is refused because it stands for "not given" in the
                    // checks after the loop.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                        return Fail(out error, "--frames needs a positive whole number");
                    break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot == null) return Fail(out error, "--screenshot needs a file"); break;
                case "--report-memory": o.ReportMemory = true; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--scene": o.Scene = Next(); if (o.Scene == null) return Fail(out error, "--scene needs a name"); break;
                case "--window":
                    var wh = Next()?.Split('x');
                    // "540x960" splits into two parts; "540", "540X960" and "1x2x3" do not and are
                    // refused. A failed parse may already have overwritten a field, which does no
                    // harm since the whole object is dropped.
                    if (wh is not { Length: 2 } || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowWidth)
                        || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowHeight)
                        || !IsWindowSide(o.WindowWidth) || !IsWindowSide(o.WindowHeight))
                        return Fail(out error, $"--window needs a size such as 540x960, each side {MinWindowSide} to {MaxWindowSide} pixels");
                    break;
                // The empty message marks a request for help: Program then prints only the usage
                // and exits with 0 instead of 2.
                case "-h" or "--help": return Fail(out error, "");
                default: return Fail(out error, $"unknown option \"{a}\"");
            }
        }
        // Checked after the loop so that --screenshot may come before or after --frames.
        if (o.Screenshot != null && o.Frames == 0) return Fail(out error, "--screenshot needs --frames N");
        if (o.ReportMemory && o.Frames == 0) return Fail(out error, "--report-memory needs --frames N");
        return o;
    }

    private static bool IsWindowSide(int pixels) => pixels >= MinWindowSide && pixels <= MaxWindowSide;

    private static Options? Fail(out string? error, string message) { error = message; return null; }

    /// <summary>
    /// XDG_DATA_HOME wins on every system, Windows included: with /data it gives /data/erasewise.
    /// </summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "erasewise");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Erasewise");
        return Path.Combine(home, ".local", "share", "erasewise");
    }
}
