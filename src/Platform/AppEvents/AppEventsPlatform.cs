namespace Erasewise.Platform.AppEvents;

/// <summary>The Facebook app-events client the game talks to.</summary>
public static class AppEventsPlatform
{
    public static IFacebookAppEvents Client { get; set; } = new RecordingFacebookAppEvents();

    static AppEventsPlatform() => Engine.GameEngine.RegisterStaticReset(Reset);

    public static void Reset() => Client = new RecordingFacebookAppEvents();
}
