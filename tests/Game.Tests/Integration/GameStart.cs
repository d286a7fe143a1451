using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Game.Scenes;
using Erasewise.Platform;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Integration;

/// <summary>The program's start-up on a data folder, headless: stored progress, services.json, splash, game screen.</summary>
internal static class GameStart
{
    public static readonly string ContentRoot = Engine.ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    public static string ShippedServicesFile => Path.Combine(ContentRoot, ServicesConfig.DefaultFileName);

    /// <summary>
    /// A host on the file store, with the desktop stand-ins installed from the services file as the program does;
    /// the game's scenes unless others are given.
    /// </summary>
    /// <param name="adjust">Changes a test makes to what the services file says.</param>
    public static HeadlessHost Host(MemoryPreferenceStore store, string dataDir, string? servicesFile = null,
        Func<ServicesConfig, ServicesConfig>? adjust = null, Action<SceneRegistry>? scenes = null)
    {
        var host = new HeadlessHost(new DirectoryContentSource(ContentRoot), prefs: store);
        FirebaseManager.ResetState();
        FirebaseManager.WorkerScheduler = new Analytics.InlineScheduler();
        var services = ServicesConfig.Load(servicesFile ?? ShippedServicesFile, m => Log.Error(m));
        if (adjust != null) services = adjust(services);
        DesktopFirebaseServices.Install(services, dataDir, t => EngineTask.Delay((int)t.TotalMilliseconds), Log.Error);
        AppServicesSetup.InstallDesktop(services);
        // The desktop connectivity stand-in, told that the machine is online whatever the test machine says.
        NetworkPlatform.Source = new DesktopNetworkStatus(services.Connectivity, () => true);
        OverlayTemplates.Register();
        (scenes ?? GameScenes.Register)(host.Engine.Scenes);
        return host;
    }

    /// <summary>Splash, start-up routines, then frames until the game screen shows; false when it never did.</summary>
    public static bool ToGameScreen(HeadlessHost host, Action? eachFrame = null, float maxSeconds = 10)
    {
        host.LoadScene(GameScenes.Splash);
        NetworkManager.Initialize();
        FirebaseManager.Initialize();
        bool reached = host.RunUntil(() => { eachFrame?.Invoke(); return SceneManager.GetActiveScene().buildIndex == GameScenes.GameScene; }, maxSeconds);
        for (int i = 0; i < 2; i++) { host.RunFrames(1); eachFrame?.Invoke(); }
        return reached;
    }
}
