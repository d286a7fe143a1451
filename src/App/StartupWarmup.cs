using Erasewise.Engine;
using Erasewise.Platform;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.App;

/// <summary>
/// Builds the JSON readers of the start-up's settings files on a worker thread while the main thread opens the
/// window (which waits on the display for over 100 ms). Built by reflection on first use, they cost about 80 ms
/// of the start on the main thread. The readers are cached by the serializer and safe to build from any thread;
/// nothing here touches the engine, and the main thread reads the files as before.
/// </summary>
static class StartupWarmup
{
    public static void Start() => Task.Run(() =>
    {
        ServicesConfig.Parse("{}");
        // The same calls as the real reads, on empty records: the options stay exactly as the first read leaves them.
        JsonRecords.Read<AdvertisementSettings>("{}");
        JsonRecords.Read<FirebaseSettings>("{}");
    });
}
