using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;
using Orvane.Services;

namespace Erasewise.Game.Tests.Integration;

/// <summary>The game started as the program starts it, on a prefs.json that a crash, a full disk or a person left in a bad state.</summary>
public sealed class DamagedProgressTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-progress-");
    readonly CapturingLogSink startLog = new();
    HeadlessHost? host;
    FilePreferenceStore? store;

    string PrefsFile => Path.Combine(data.FullName, "prefs.json");

    public void Dispose()
    {
        host?.Dispose();
        Log.RemoveSink(startLog);
        data.Delete(true);
    }

    /// <summary>Opens the stored progress as the program does, then runs splash to game screen.</summary>
    HeadlessHost Start()
    {
        Log.AddSink(startLog); // the store reads its file before the host takes over the log
        store = new FilePreferenceStore(PrefsFile);
        host = GameStart.Host(store, data.FullName);
        Assert.True(GameStart.ToGameScreen(host, Watch));
        return host;
    }

    // Every toast copy seen on screen during the run, each once.
    readonly List<(GameObject copy, string text)> toastsSeen = new();

    void Watch()
    {
        var t = ServicesManager.instance?.transform;
        if (t == null) return;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (go.activeInHierarchy && go.GetComponent<Text>() is { } text && !toastsSeen.Exists(s => s.copy == go)) toastsSeen.Add((go, text.text));
        }
    }

    void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60 - 1e-3f);
        for (int i = 0; i < frames; i++) { host!.RunFrames(1); Watch(); }
    }

    List<string> ToldSoFar() => toastsSeen.ConvertAll(s => s.text);

    IEnumerable<string> Lines() => startLog.Lines().Concat(host!.Log.Lines());

    // The toasts on screen now: copies of the toast template under the services host.
    static List<string> Toasts()
    {
        var t = ServicesManager.instance!.transform;
        var shown = new List<string>();
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<Text>() is { } text && t.GetChild(i).gameObject.activeInHierarchy) shown.Add(text.text);
        return shown;
    }

    (int map, string hud) Playing() => (MapController.instance!.curMap!.no, UIController.instance!.gamePlay!.level!.text);

    [Fact]
    public void One_wrong_entry_and_a_byte_order_mark_cost_only_that_entry_and_the_player_goes_on_at_their_level()
    {
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. """
            {"ints":{"CurrentLevel":9,"Hint":8.5,"music":1,"cmp_accept":1,"first_open":1},"floats":{},
             "strings":{"player_data":"1.0.0","First_Open_Time":"2026,3,7","GetCurList":null}}
            """u8]);
        Start();

        Assert.Equal((9, "Level 9"), Playing());
        Assert.True(store!.TryGetString("First_Open_Time", out var first) && first == "2026,3,7"); // not a first run
        Assert.Contains(Lines(), l => l.Contains("entry \"Hint\" of \"ints\" dropped, not a whole number: 8.5"));
        Assert.Contains(Lines(), l => l.Contains("entry \"GetCurList\" of \"strings\" dropped, not a text: null"));
        Assert.Empty(Directory.GetFiles(data.FullName, "prefs.json.corrupt-*"));
        Assert.Empty(ToldSoFar()); // nothing was lost that the player must hear of
    }

    [Fact]
    public void A_file_that_is_not_json_is_kept_aside_and_the_player_is_told_once_on_screen()
    {
        File.WriteAllBytes(PrefsFile, [0x00, 0x9F, 0x92, 0x96, 0x0A, 0xFF, 0x7B]);
        Start();

        Assert.Equal((1, "Level 1"), Playing());
        var aside = Assert.Single(Directory.GetFiles(data.FullName, "prefs.json.corrupt-*"));
        Assert.Equal(7, new FileInfo(aside).Length);
        Run(5);
        Assert.Equal(new[] { PrefManager.ProgressNotReadMessage }, ToldSoFar());
        Assert.Empty(Toasts()); // it went away after its time
        Assert.Contains(Lines(), l => l.Contains("kept aside as " + aside));
    }

    [Fact]
    public void Progress_that_cannot_be_saved_is_told_once_per_run_and_saved_when_the_disk_lets_it()
    {
        Directory.CreateDirectory(PrefsFile); // no file can take its place
        Start();

        // Every later save tries again, without a word more on screen.
        PrefManager.instance!.CurrentLevel = 4;
        Run(5);
        Assert.Equal(new[] { PrefManager.ProgressNotSavedMessage }, ToldSoFar());
        Assert.Empty(Toasts());
        Assert.True(store!.Dirty);
        Assert.Single(Lines(), l => l.StartsWith("Preferences could not be written", StringComparison.Ordinal));

        // Room again: the next change is saved at the end of its frame.
        Directory.Delete(PrefsFile);
        PrefManager.instance!.CurrentLevel = 5;
        Run(1 / 60f);
        Assert.False(store.Dirty);
        Assert.True(new FilePreferenceStore(PrefsFile).TryGetInt("CurrentLevel", out var level) && level == 5);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    public static TheoryData<int, int, string, string?> StoredLevels => new()
    {
        // stored, level shown, where it comes from, the log line
        { 0, 1, "order", "Stored CurrentLevel 0 is not a level; read as 1" },
        { -3, 1, "order", "Stored CurrentLevel -3 is not a level; read as 1" },
        { 100_000, 100_000, "pool", null },
        { int.MaxValue, int.MaxValue - 1, "pool", "Stored CurrentLevel 2147483647 is not a level; read as 2147483646" },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void An_out_of_range_stored_level_plays_as_the_nearest_sound_one(int stored, int shown, string from, string? logged)
    {
        var seed = new FilePreferenceStore(PrefsFile);
        seed.SetString("player_data", "1.0.0");
        seed.SetInt("CurrentLevel", stored);
        seed.SetInt("Lang", 42);
        seed.Save();
        Start();

        var pref = PrefManager.instance!;
        var (map, hud) = Playing();
        Assert.Equal("Level " + shown, hud);
        if (from == "order") Assert.Equal(pref.levelDes[0], map);
        else Assert.Contains(map, pref.listRan1.Concat(pref.listRan2));
        if (logged != null) Assert.Single(Lines(), l => l == logged);
        else Assert.DoesNotContain(Lines(), l => l.StartsWith("Stored CurrentLevel", StringComparison.Ordinal));
        Assert.Equal(shown, Prefs.GetInt("CurrentLevel"));
        Assert.Equal(LanguageName.English, pref.language); // the device language, set again at start
    }
}
