using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform.AppEvents;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.SolarEngine;
using Orvane.Services;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

/// <summary>A headless engine with scripted Firebase, app-events and SolarEngine clients.</summary>
sealed class FirebaseTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public FakeFirebaseDependencies Dependencies { get; } = new();
    public FakeRemoteConfig Config { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public FakeMessaging Messaging { get; } = new();
    public RecordingFacebookAppEvents AppEvents { get; } = new();
    public RecordingSolarEngine SolarEngine { get; } = new();

    /// <summary>The services host that the activation hands the update check to.</summary>
    public ServicesManager ServicesHost { get; }

    /// <param name="settingsJson">The "FirebaseSettings" asset, or null for none.</param>
    /// <param name="inlineWorker">Run the dependency continuation at once instead of on a pool thread.</param>
    public FirebaseTestHost(string? settingsJson, bool inlineWorker = true)
    {
        var content = new MemoryContentSource();
        if (settingsJson != null) content.Add("Resources/FirebaseSettings.json", settingsJson);
        Host = new HeadlessHost(content);
        FirebaseManager.ResetState();
        FirebasePlatform.Dependencies = Dependencies;
        FirebasePlatform.RemoteConfig = Config;
        FirebasePlatform.Analytics = Analytics;
        FirebasePlatform.Messaging = Messaging;
        AppEventsPlatform.Client = AppEvents;
        SolarEnginePlatform.Client = SolarEngine;
        if (inlineWorker) FirebaseManager.WorkerScheduler = new InlineScheduler();
        OverlayTemplates.Register();
        ServicesHost = new GameObject("Services").AddComponent<ServicesManager>();
    }

    /// <summary>An asset with the three built-in entries and the given game entries.</summary>
    public static string Settings(params (string Key, string Value)[] entries) => Settings(false, entries);

    public static string Settings(bool getToken, params (string Key, string Value)[] entries) =>
        JsonRecords.Write(new FirebaseSettings
        {
            getTokenFirebase = getToken,
            listRequest = entries.Select(e => new RemoteConfigRequest(e.Key, e.Key, e.Value)).ToList(),
        });

    /// <summary>Starts Firebase and runs frames until the cycle has had time to end.</summary>
    public void StartAndSettle()
    {
        FirebaseManager.Initialize();
        Settle();
    }

    public void Settle() => Host.RunFrames(6);

    public IEnumerable<string> Lines(LogLevel? level = null) => Host.Log.Lines(level);

    public void Dispose() => Host.Dispose();
}

/// <summary>Runs each task at once on the thread that queued it.</summary>
sealed class InlineScheduler : TaskScheduler
{
    protected override void QueueTask(Task task) => TryExecuteTask(task);

    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => TryExecuteTask(task);

    protected override IEnumerable<Task>? GetScheduledTasks() => null;
}
