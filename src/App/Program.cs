using Erasewise.Engine;
using Erasewise.Engine.Window;
using Erasewise.Game.Scenes;
using Erasewise.Platform;
using Erasewise.Platform.Firebase;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.App;

public static class Program
{
    /// <summary>Test scenes a person can open with --scene.</summary>
    private static readonly Dictionary<string, Action<SceneRegistry>> TestScenes = new(StringComparer.Ordinal)
    {
        ["showcase"] = s => s.Register(0, "Showcase", Showcase.Showcase.Build),
        ["services"] = Showcase.ServicesShowcase.Register,
        ["physics"] = Showcase.PhysicsShowcase.Register,
        ["levels"] = Showcase.LevelsShowcase.Register,
        ["adsplatform"] = Showcase.AdsPlatformShowcase.Register,
        ["ads"] = TestShowAds.Register,
    };

    public static int Main(string[] args)
    {
        var opts = Options.Parse(args, out var error);
        if (opts == null)
        {
            if (error is { Length: > 0 }) Console.Error.WriteLine($"Erasewise: {error}");
            Console.Error.WriteLine(Options.Usage);
            return error is { Length: > 0 } ? 2 : 0;
        }
        if (opts.Scene != null && !TestScenes.ContainsKey(opts.Scene))
        {
            Console.Error.WriteLine($"Erasewise: unknown scene \"{opts.Scene}\" (known: {string.Join(", ", TestScenes.Keys.DefaultIfEmpty("none"))})");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        var dataDir = Path.GetFullPath(opts.DataDir ?? Options.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Erasewise: cannot create the data folder {dataDir}: {ex.Message}");
            return 2;
        }

        Log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "log.txt"));
        Log.AddSink(fileLog);

        var contentRoot = ContentRoot.Find();
        if (contentRoot == null) Log.Error("content/ folder not found next to the program; running without game data");
        StartupWarmup.Start(contentRoot, splashFirst: opts.Scene == null);

        var app = new DesktopAppFacts
        {
            DataPath = dataDir,
            Language = DesktopAppFacts.LanguageFromCode(opts.Lang ?? Environment.GetEnvironmentVariable("LANG")),
        };
        using var engine = new GameEngine(new EngineOptions
        {
            Prefs = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json")),
            Content = contentRoot != null ? new DirectoryContentSource(contentRoot) : new MemoryContentSource(),
            App = app,
            Seed = opts.Seed,
            Audio = WindowHost.DisplayAvailable ? new Engine.Window.Audio.RaylibAudio() : null,
        });

        // The window opens first: it waits on the display for over 100 ms, while a worker builds the readers of
        // the settings files read next (see StartupWarmup).
        using var window = WindowHost.DisplayAvailable ? new WindowHost(engine, new WindowOptions
        {
            Frames = opts.Frames,
            Width = opts.WindowWidth,
            Height = opts.WindowHeight,
            ScreenshotPath = opts.Screenshot,
            DataPath = dataDir,
        }) : null;
        window?.Open();

        // The stand-in services: what they do comes from services.json (or --services FILE).
        var servicesPath = opts.ServicesFile ?? (contentRoot != null ? Path.Combine(contentRoot, ServicesConfig.DefaultFileName) : null);
        var services = servicesPath != null ? ServicesConfig.Load(servicesPath, m => Log.Error(m)) : new ServicesConfig();
        DesktopFirebaseServices.Install(services, dataDir, t => EngineTask.Delay((int)t.TotalMilliseconds), m => Log.Error(m));
        AppServicesSetup.InstallDesktop(services);
        var adStage = Erasewise.Platform.Ads.DesktopAds.Install(services, unattended: opts.Frames > 0, m => Log.Error(m));
        OverlayTemplates.Register();

        if (window == null)
        {
            Log.Error("No display: set DISPLAY (or run under xvfb-run) to open the game window");
            return 1;
        }
        window.ShowAds(adStage);

        if (opts.Scene != null)
        {
            TestScenes[opts.Scene](engine.Scenes);
            engine.LoadSceneNow(0);
        }
        else
        {
            GameScenes.Register(engine.Scenes);
            engine.LoadSceneNow(GameScenes.Splash);
        }
        // Start-up routines that run once the first scene has loaded.
        AdsUtilities.Initialize();
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
        window.Run();
        return 0;
    }
}
