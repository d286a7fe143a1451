using System.Net.NetworkInformation;
using Erasewise.Engine;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.App;

/// <summary>
/// Work of the start-up done on worker threads beside the game's build (see Program): the JSON readers of the
/// progress, translation, ads and Firebase records (built by reflection on first use, tens of milliseconds;
/// cached by the serializer and safe to build from any thread) and a first look at the machine's network (the
/// network watcher's code loads meanwhile). Nothing here touches the engine or changes what the build reads.
/// Pictures need no decoding ahead: a loaded picture is decoded when it is first drawn.
/// </summary>
static class StartupWarmup
{
    public static void Start()
    {
        // One type each: the readers are built side by side, the first scene's (progress, translations) first.
        // The same calls as the real reads, on empty records: the options stay exactly as the first read leaves them.
        Task.Run(() => JsonRecords.Read<ListMapLanguage>("{}"));
        Task.Run(() => JsonRecords.Read<ListMaps>("{}"));
        Task.Run(() => JsonRecords.Read<AdvertisementSettings>("{}"));
        Task.Run(() => JsonRecords.Read<FirebaseSettings>("{}"));
        Task.Run(NetworkInterface.GetIsNetworkAvailable);
    }
}
