/*
 * Builds the test bed for the services tests: a headless engine, a template loader that counts
 * loads and can refuse them, fakes put into the static platform slots, and a tagged main camera. A
 * test changes the fakes first, then calls StartHost, which creates the services host and runs one
 * frame so its start step happens. The slots are static, so a later fixture overwrites what an
 * earlier one set.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.JavaBridge;
using Erasewise.Platform.Network;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;
using Orvane.Services;

namespace Erasewise.Game.Tests.AppServices;

/// <summary>A headless engine with the overlay templates, counted template loads and scripted platform fakes.</summary>
sealed class ServicesFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeAppUpdateClient Updates { get; } = new();
    public FakeInstallReferrer Referrer { get; } = new();
    public FakeNetworkStatus Network { get; } = new();
    public FakeVibrator Vibrator { get; } = new();
    public FakeSystemSettings Settings { get; } = new();
    public Dictionary<string, int> Loads { get; } = new();
    /// <summary>Template paths that load as missing.</summary>
    public HashSet<string> Missing { get; } = new();
    public Camera Camera { get; }

    public ServicesFixture(IContentSource? content = null)
    {
        Host = new HeadlessHost(content ?? new MemoryContentSource());
        Resources.RegisterLoader<GameObject>(path =>
        {
            // Counted before the missing check, so a refused load adds one too: two refusals and
            // one success leave 3.
            Loads[path] = Loads.GetValueOrDefault(path) + 1;
            return Missing.Contains(path) ? null : OverlayTemplates.Load(path);
        });
        // The factory hands back the same fake on every call, so a test can script it and read its
        // recorded calls.
        AppUpdatePlatform.CreateClient = () => Updates;
        ReferrerPlatform.Source = Referrer;
        NetworkPlatform.Source = Network;
        JavaBridgePlatform.Vibrator = () => Vibrator;
        JavaBridgePlatform.Settings = Settings;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
    }

    /// <summary>A services host that has run its start step.</summary>
    public ServicesManager StartHost()
    {
        var host = AppServicesSetup.CreateServicesHost();
        Host.RunFrames(1);
        return host;
    }

    public IReadOnlyList<LogEntry> Log => Host.Log.Entries;

    public IEnumerable<string> Lines(LogLevel? level = null) => Host.Log.Lines(level);

    public void Dispose() => Host.Dispose();
}
