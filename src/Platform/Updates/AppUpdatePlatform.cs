namespace Erasewise.Platform.Updates;

/// <summary>Makes the in-app update client; the app installs the desktop store, tests a fake.</summary>
public static class AppUpdatePlatform
{
    public static Func<IAppUpdateClient> CreateClient { get; set; } = null!;

    static AppUpdatePlatform()
    {
        Reset();
        Engine.GameEngine.RegisterStaticReset(Reset);
    }

    public static void Reset() => CreateClient = () => new FakeAppUpdateClient();
}
