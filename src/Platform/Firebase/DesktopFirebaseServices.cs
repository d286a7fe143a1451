using Erasewise.Platform.AppEvents;
using Erasewise.Platform.SolarEngine;

namespace Erasewise.Platform.Firebase;

/// <summary>Installs the desktop Firebase, app-events and SolarEngine stand-ins, sharing one analytics journal.</summary>
public static class DesktopFirebaseServices
{
    /// <param name="dataFolder">Where analytics.jsonl goes; null keeps the journal in memory.</param>
    /// <param name="delay">Waits on the game's real-time clock; fetch answers come through it.</param>
    public static AnalyticsJournal Install(ServicesConfig config, string? dataFolder, Func<TimeSpan, Task> delay, Action<string> reportError)
    {
        var journal = dataFolder == null
            ? new AnalyticsJournal(null)
            : AnalyticsJournal.InFolder(dataFolder, reportError);
        journal.Touch();
        FirebasePlatform.Dependencies = new DesktopFirebaseDependencies(ParseStatus(config.Firebase.DependencyStatus, reportError));
        FirebasePlatform.RemoteConfig = new DesktopRemoteConfig(config.RemoteConfig, delay, null, reportError);
        FirebasePlatform.Analytics = new DesktopAnalytics(journal);
        FirebasePlatform.Messaging = new DesktopMessaging();
        AppEventsPlatform.Client = new DesktopFacebookAppEvents(journal);
        SolarEnginePlatform.Client = new DesktopSolarEngine(journal);
        return journal;
    }

    static DependencyStatus ParseStatus(string? text, Action<string> reportError)
    {
        if (string.IsNullOrEmpty(text)) return DependencyStatus.Available;
        if (char.IsLetter(text[0]) && !text.Contains(',') && Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status)) return status;
        reportError("services.json: unknown firebase dependencyStatus \"" + text + "\"; answering UnavailableOther");
        return DependencyStatus.UnavailableOther;
    }
}
