using Erasewise.Engine;
using Erasewise.Platform;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.App;

/// <summary>
/// Work of the start-up done on worker threads while the main thread opens the window (which waits on the
/// display for over 100 ms): the JSON readers of the settings files (built by reflection on first use, about
/// 80 ms on the main thread; cached by the serializer and safe to build from any thread). Nothing here touches
/// the engine; the main thread reads the files as before. Pictures need no decoding ahead: a loaded picture is
/// decoded when it is first drawn.
/// </summary>
static class StartupWarmup
{
    public static void Start(string? contentRoot, bool splashFirst)
    {
        Task.Run(ReadersOfSettings);
    }

    static void ReadersOfSettings()
    {
        ServicesConfig.Parse("{}");
        // The same calls as the real reads, on empty records: the options stay exactly as the first read leaves them.
        JsonRecords.Read<AdvertisementSettings>("{}");
        JsonRecords.Read<FirebaseSettings>("{}");
    }
}
