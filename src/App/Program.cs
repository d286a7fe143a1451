using Erasewise.Engine;
using Erasewise.Engine.Typography;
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

        // raylib's start-up notes stay out of the output from its first call on, the sound device's included.
        var display = WindowHost.DisplayAvailable;
        if (display) Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The sound device opens on a worker from the start (probing for sound cards takes a while); the build
        // waits for it before the first scene, and says then when there is none.
        var audio = display ? new Engine.Window.Audio.RaylibAudio() : null;
        var audioOpened = audio != null ? Task.Run(audio.OpenDevice) : Task.CompletedTask;

        // services.json is read from the start on a worker (its reader is built by reflection, the longest step
        // before the first scene); what it finds wrong is logged later, in the order of old.
        var contentRoot = ContentRoot.Find();
        var servicesRead = ReadServices(opts, contentRoot);

        if (!display)
        {
            using var logs = OpenLogs(dataDir, contentRoot);
            using var headless = Build(opts, dataDir, contentRoot, servicesRead, null, audioOpened).Engine;
            Log.Error("No display: set DISPLAY (or run under xvfb-run) to open the game window");
            return 1;
        }

        var windowOptions = new WindowOptions
        {
            Frames = opts.Frames,
            Width = opts.WindowWidth,
            Height = opts.WindowHeight,
            ScreenshotPath = opts.Screenshot,
            ReportMemory = opts.ReportMemory,
            DataPath = dataDir,
        };
        // Opening the window keeps the main thread busy in the window system and GL for over 100 ms; the game
        // is built on another thread meanwhile, from the logs on (nothing logs on this thread before the first
        // frame). Nothing of the game touches the window before the first frame, which runs here once both are done.
        var building = Building<Built>.Start(() =>
        {
            var logs = OpenLogs(dataDir, contentRoot);
            try
            {
                var (engine, adStage, fonts) = Build(opts, dataDir, contentRoot, servicesRead, audio, audioOpened);
                return new Built(logs, engine, adStage, fonts);
            }
            catch
            {
                logs.Dispose();
                throw;
            }
        });
        Built game;
        try
        {
            WindowHost.OpenDisplay(windowOptions);
            // Spare time while the build finishes readies the GL side of the first frame.
            WindowHost.PrepareDrawing(() => building.Done);
            game = building.Join();
        }
        catch
        {
            WindowHost.CloseDisplay();
            throw;
        }
        using var fileLog = game.Logs;
        using var engine = game.Engine;
        using var window = new WindowHost(engine, windowOptions, game.Fonts);
        window.Open();
        window.ShowAds(game.AdStage);
        window.Run();
        return 0;
    }

    sealed record Built(FileLogSink Logs, GameEngine Engine, Erasewise.Platform.Ads.AdStage AdStage, FontLibrary? Fonts);

    /// <summary>The log on the console and in the data folder's log.txt.</summary>
    static FileLogSink OpenLogs(string dataDir, string? contentRoot)
    {
        Log.AddSink(new ConsoleLogSink());
        var fileLog = new FileLogSink(Path.Combine(dataDir, "log.txt"));
        Log.AddSink(fileLog);
        if (contentRoot == null) Log.Error("content/ folder not found next to the program; running without game data");
        return fileLog;
    }

    /// <summary>The stand-in services' settings, read on a worker: what they do comes from services.json (or --services FILE).</summary>
    static Task<(ServicesConfig Config, List<string> Problems)> ReadServices(Options opts, string? contentRoot)
    {
        var path = opts.ServicesFile ?? (contentRoot != null ? Path.Combine(contentRoot, ServicesConfig.DefaultFileName) : null);
        return Task.Run(() =>
        {
            var problems = new List<string>();
            var config = path != null ? ServicesConfig.Load(path, problems.Add) : new ServicesConfig();
            return (config, problems);
        });
    }

    /// <summary>The engine, the stand-in services and the first scene with its start-up routines.</summary>
    static (GameEngine Engine, Erasewise.Platform.Ads.AdStage AdStage, FontLibrary? Fonts) Build(Options opts, string dataDir, string? contentRoot,
        Task<(ServicesConfig Config, List<string> Problems)> servicesRead, Engine.Window.Audio.RaylibAudio? audio, Task audioOpened)
    {
        bool withWindow = audio != null;
        _ = Task.Run(StartupWarmup.Start);
        var content = contentRoot != null ? new DirectoryContentSource(contentRoot) : (IContentSource)new MemoryContentSource();

        // Texts are laid out with the window's default font from the first scene on; its chain is read beside the engine.
        if (withWindow && Font.Default.files.Count == 0) Font.Default = WindowHost.DefaultFont();
        var fonts = withWindow ? WindowHost.Fonts(content) : null;
        var fontsRead = fonts != null ? Task.Run(() => WindowHost.ReadFonts(fonts, null)) : Task.CompletedTask;

        var app = new DesktopAppFacts
        {
            DataPath = dataDir,
            Language = DesktopAppFacts.LanguageFromCode(opts.Lang ?? Environment.GetEnvironmentVariable("LANG")),
        };
        GameEngine engine;
        try
        {
            engine = new GameEngine(new EngineOptions
            {
                Prefs = new FilePreferenceStore(Path.Combine(dataDir, "prefs.json")),
                Content = content,
                App = app,
                Seed = opts.Seed,
                Audio = audio,
            });
        }
        catch
        {
            Task.WaitAll(servicesRead, audioOpened, fontsRead);
            throw;
        }
        try
        {
            // The sound device is open before anything of a scene can play.
            audioOpened.Wait();
            audio?.Start();

            // The stand-in services.
            var (services, problems) = servicesRead.Result;
            foreach (var m in problems) Log.Error(m);
            DesktopFirebaseServices.Install(services, dataDir, t => EngineTask.Delay((int)t.TotalMilliseconds), m => Log.Error(m));
            AppServicesSetup.InstallDesktop(services);
            var adStage = Erasewise.Platform.Ads.DesktopAds.Install(services, unattended: opts.Frames > 0, m => Log.Error(m));
            OverlayTemplates.Register();
            if (!withWindow) return (engine, adStage, null);
            // The scenes are built for the window's shape; a window given another size fits them again before the first frame.
            engine.FitScreenTo(opts.WindowWidth, opts.WindowHeight);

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
            fontsRead.Wait();
            WindowHost.ReadFonts(fonts!, engine);
            return (engine, adStage, fonts);
        }
        catch
        {
            Task.WaitAll(servicesRead, audioOpened, fontsRead);
            engine.Dispose();
            throw;
        }
    }
}
