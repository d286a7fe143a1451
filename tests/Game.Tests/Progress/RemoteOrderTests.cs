/*
 * Runs the progress store against the real remote-config getter, with a scripted client as the
 * server. Run wires both together, lets the store subscribe, then starts the fetch and hands back
 * the host and the loaded store. The cases combine a fetch result, in-app defaults and a server
 * order, and expect either the server's order or the store's default.
 */
using Erasewise.Game.Tests.Analytics;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Progress;

/// <summary>The store against the real remote-config store and a scripted client.</summary>
[Collection("engine")]
public class RemoteOrderTests
{
    public enum Fetch { Succeeded, Failed }

    private static (FirebaseTestHost, PrefManager) Run(Fetch fetch, (string, string)[] settings, Dictionary<string, string> server)
    {
        var t = new FirebaseTestHost(FirebaseTestHost.Settings(settings));
        // RemoteString is static and StoreHost replaces it with a scripted getter, so the real one
        // is set here for each run.
        PrefManager.RemoteString = FirebaseManager.GetRemoteConfigStringValue;
        foreach (var (k, v) in server) t.Config.ServerValues[k] = v;
        // Server values stay in place on failure, so the failed case with "5,8,2,9,4,7" shows that
        // they are not used.
        if (fetch == Fetch.Failed) t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        var store = StoreHost.CreateOn(t.Host.Engine, p => p.defMap = "1,2,3,4,5,6");
        // One frame runs the store's Start, which subscribes to the fetch events. It has to come
        // before the fetch, or the event would find no listener.
        t.Host.RunFrames(1);
        Assert.False(store.dataLoaded);
        t.StartAndSettle();
        Assert.True(store.dataLoaded);
        return (t, store);
    }

    public static TheoryData<Fetch, bool, string?, int[], string[]> Cases => new()
    {
        // fetch, keys in the settings asset (level "", chapters "A,B"), server level order, expected order and chapters
        { Fetch.Succeeded, true, "5,8,2,9,4,7", new[] { 5, 8, 2, 9, 4, 7 }, new[] { "A", "B" } },
        { Fetch.Succeeded, true, "5,8,", new[] { 5, 8 }, new[] { "A", "B" } },
        { Fetch.Succeeded, true, null, new[] { 1, 2, 3, 4, 5, 6 }, new[] { "A", "B" } },
        { Fetch.Failed, true, "5,8,2,9,4,7", new[] { 1, 2, 3, 4, 5, 6 }, new[] { "A", "B" } },
        // No default for either key: the getter raises its format error, the store goes on with its defaults.
        { Fetch.Failed, false, null, new[] { 1, 2, 3, 4, 5, 6 }, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fetch_event_loads_the_order_from_the_remote_value_or_the_default(Fetch fetch, bool keysInSettings, string? serverOrder, int[] order, string[] chapters)
    {
        // An empty default and a missing key take different paths: the first returns "", the
        // second makes the getter throw. Both end with the default level order.
        var settings = keysInSettings
            ? new[] { (RemoteKeys.Level_QM, ""), (RemoteKeys.Level_Chapter_QM, "A,B") }
            : Array.Empty<(string, string)>();
        var server = new Dictionary<string, string>();
        if (serverOrder != null) server[RemoteKeys.Level_QM] = serverOrder;
        var (t, store) = Run(fetch, settings, server);
        // Run passes ownership of the host to its caller, so it is disposed here, after the store
        // has been inspected.
        using (t)
        {
            Assert.Equal(order, store.levelDes);
            Assert.Equal(chapters, store.chapterNames);
            Assert.Equal(chapters.Length, store.procChapter.Count);
        }
    }
}
