namespace Erasewise.Platform.Firebase;

/// <summary>The Firebase clients the game talks to; the host installs desktop ones, tests install fakes.</summary>
public static class FirebasePlatform
{
    public static IFirebaseDependencies Dependencies { get; set; } = null!;

    /// <summary>The remote-config client's default instance.</summary>
    public static IRemoteConfig RemoteConfig { get; set; } = null!;

    public static IAnalytics Analytics { get; set; } = null!;

    public static IMessaging Messaging { get; set; } = null!;

    static FirebasePlatform()
    {
        Reset();
        Engine.GameEngine.RegisterStaticReset(Reset);
    }

    /// <summary>Back to in-memory clients that answer at once and write no file.</summary>
    public static void Reset()
    {
        Dependencies = new FakeFirebaseDependencies();
        RemoteConfig = new FakeRemoteConfig();
        Analytics = new RecordingAnalytics();
        Messaging = new FakeMessaging();
    }
}
