using Erasewise.Engine;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.App;

/// <summary>
/// Work of the start-up done on worker threads beside the game's build (see Program): the JSON readers of the
/// ads and Firebase settings (built by reflection on first use, tens of milliseconds; cached by the serializer
/// and safe to build from any thread) and the splash's chapter pictures. Nothing here touches the engine; the
/// build reads the files as before. services.json is read on a worker of its own.
/// </summary>
static class StartupWarmup
{
    public static void Start(string? contentRoot, bool splashFirst)
    {
        if (contentRoot != null && splashFirst) Resources.DecodeAhead(new DirectoryContentSource(contentRoot), PrefManagerScene.ChapterArt);
        Task.Run(ReadersOfSettings);
    }

    static void ReadersOfSettings()
    {
        // The same calls as the real reads, on empty records: the options stay exactly as the first read leaves them.
        JsonRecords.Read<AdvertisementSettings>("{}");
        JsonRecords.Read<FirebaseSettings>("{}");
    }
}
