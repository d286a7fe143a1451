/*
 * Checks the store's settings: the level kind with its music, sounds, the game mode flag, numeric
 * progress and the grid data. Each test creates a store through StoreHost, uses a property or
 * method, and compares the result with the recorded sounds, the preferences or the log. Numbers
 * outside their range are repaired on reading and written back, so the order of reads matters to
 * what is logged. Preferences that creation itself writes, such as the language, are set after the
 * store exists.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class StoreSettingsTests : IDisposable
{
    private readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Level_kind_change_switches_music_and_an_equal_value_plays_nothing()
    {
        s.CreateAudio();
        var store = s.Create();
        // Drops whatever was recorded during creation, so the assertions see the setter's own
        // music.
        s.Host.Audio.Clear();

        // A new store already has the KAV kind, so this is an assignment of an equal value.
        store.gamePlay = GamePlay.KAV;
        Assert.Empty(s.Music());

        // Each kind differs from the one before it. Going from Story to KAV starts BG again, since
        // the change of kind counts and not the change of clip.
        var steps = new[] { (GamePlay.Special, "Chrismas"), (GamePlay.Story, "BG"), (GamePlay.KAV, "BG"), (GamePlay.Special, "Chrismas") };
        foreach (var (kind, music) in steps)
        {
            s.Host.Audio.Clear();
            store.gamePlay = kind;
            Assert.Equal(kind, store.GameType);
            Assert.Equal(new[] { music }, s.Music());
            // The second, equal assignment must leave the recorded count at one.
            store.gamePlay = kind;
            Assert.Single(s.Music());
        }
        Assert.True(store.isPlaySpecial);
        Assert.False(store.isPlayStory);
    }

    [Fact]
    public void Button_and_named_sounds_play_at_full_volume()
    {
        s.CreateAudio();
        var store = s.Create();
        s.Host.Audio.Clear();
        store.PlayBtn();
        store.PlaySound("Win");
        Assert.Equal(new[] { "Button", "Win" }, s.Sounds());
        Assert.All(s.Host.PlayedSounds, p => Assert.Equal(1f, p.Volume));
    }

    [Fact]
    public void Store_works_without_an_audio_manager()
    {
        var store = s.Create();
        // Setting the kind would start music and PlayBtn a sound, so both have to cope with no
        // manager being present.
        store.gamePlay = GamePlay.Special;
        store.PlayBtn();
        s.Host.RunFrames(1);
        Assert.Equal(GamePlay.Special, store.GameType);
        Assert.Empty(s.Host.Errors);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-5, true)]
    public void Normal_game_flag_reads_game_mode(int? stored, bool normal)
    {
        // A null case leaves the key absent, which reads as the normal game just like 0.
        if (stored is int v) s.Prefs.SetInt("GameMode", v);
        Assert.Equal(normal, s.Create().isCurGameNormal);
        // A number the game never writes is read as the normal game, logged and written back.
        if (stored is int w && w is not (0 or 1))
        {
            // The creation and read above must come first, as they do the repair. A stored 2 or -5
            // is then found as 0, and -1 would mean the key is missing.
            Assert.Equal(0, s.Prefs.TryGetInt("GameMode", out var back) ? back : -1);
            Assert.Contains(s.Host.Errors, l => l.StartsWith("Stored GameMode " + w));
        }
    }

    [Fact]
    public void Normal_game_flag_writes_zero_or_one()
    {
        var store = s.Create();
        store.isCurGameNormal = false;
        // The stored number is the inverse of the flag: not normal is 1, normal is 0, matching
        // GameMode.Creative and GameMode.Normal.
        Assert.True(s.Prefs.TryGetInt("GameMode", out var v) && v == 1);
        store.isCurGameNormal = true;
        Assert.True(s.Prefs.TryGetInt("GameMode", out v) && v == 0);
    }

    [Fact]
    public void Progress_properties_use_their_preferences_and_defaults()
    {
        s.Prefs.SetString("player_data", "1.0.0"); // a later run: nothing is reset
        var store = s.Create();
        Assert.Equal(1, store.CurrentLevel);
        Assert.Equal(1, store.CurrentMap);
        Assert.Equal(0, store.CurListTier);

        store.CurrentLevel = 14;
        store.CurrentMap = 27;
        store.CurListTier = 2;
        store.Language = 6;
        Assert.True(s.Prefs.TryGetInt("CurrentLevel", out var l) && l == 14);
        Assert.True(s.Prefs.TryGetInt("CurrentMap", out var m) && m == 27);
        Assert.True(s.Prefs.TryGetInt("CurListTier", out var t) && t == 2);
        Assert.True(s.Prefs.TryGetInt("Lang", out var g) && g == 6);
        Assert.Equal(s.Host.App.Version, store.VersionApp);
    }

    /// <summary>
    /// Levels and maps below 1 read as 1, and unknown languages as English. The highest int reads
    /// as one less, so adding one to the value read cannot overflow. In-range numbers, even 5000,
    /// pass unchanged and unlogged.
    /// </summary>
    [Theory]
    [InlineData("CurrentLevel", 0, 1, "Stored CurrentLevel 0 is not a level; read as 1")]
    [InlineData("CurrentLevel", -40, 1, "Stored CurrentLevel -40 is not a level; read as 1")]
    [InlineData("CurrentLevel", int.MaxValue, int.MaxValue - 1, "Stored CurrentLevel 2147483647 is not a level; read as 2147483646")]
    [InlineData("CurrentLevel", 5000, 5000, null)]
    [InlineData("CurrentMap", 0, 1, "Stored CurrentMap 0 is not a map; read as 1")]
    [InlineData("CurrentMap", -7, 1, "Stored CurrentMap -7 is not a map; read as 1")]
    [InlineData("CurrentMap", 161, 161, null)]
    [InlineData("Lang", 42, 1, "Stored Lang 42 is a language the game does not know; read as 1")]
    [InlineData("Lang", 0, 1, "Stored Lang 0 is a language the game does not know; read as 1")]
    [InlineData("Lang", 11, 11, null)]
    public void An_out_of_range_stored_number_reads_as_the_nearest_sound_one_told_once_and_stored_back(string key, int stored, int read, string? logged)
    {
        s.Prefs.SetString("player_data", "1.0.0");
        var store = s.Create();
        s.Prefs.SetInt(key, stored); // as a person or an older build left it
        s.Host.Log.Clear();
        // The first read logs and writes the repaired number back, and the next two find a valid
        // one. A CurrentMap of -7 thus gives 1 three times but a single error line.
        for (int i = 0; i < 3; i++)
        {
            int value = key switch { "CurrentLevel" => store.CurrentLevel, "CurrentMap" => store.CurrentMap, _ => store.Language };
            Assert.Equal(read, value);
        }
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, s.Host.Log.Lines(LogLevel.Error));
        Assert.True(s.Prefs.TryGetInt(key, out var kept) && kept == read);
    }

    [Fact]
    public void A_language_number_the_game_does_not_know_translates_as_english()
    {
        var store = s.Create(p => p.langUIFile = StoreHost.Table("Play"));
        // Creation overwrites Lang with the device language, so the unknown number has to be
        // stored afterwards.
        s.Prefs.SetInt("Lang", 99);
        Assert.Equal("en:Play", store.Translate("Play", LanguageData.LangUI));
    }

    [Fact]
    public void Grid_data_reads_the_record_of_the_current_level()
    {
        // ReadMap picks the record whose "no" equals CurrentLevel, and ReadData must have parsed
        // the asset first.
        var store = s.Create(p => p.dataMap = new TextAsset("grid", "{\"listMap\":[{\"no\":1,\"dataMap\":[1,2,3]},{\"no\":2,\"dataMap\":[4]}]}"));
        store.ReadData();
        Assert.Equal(new[] { 1, 2, 3 }, store.ReadMap());
        store.CurrentLevel = 2;
        Assert.Equal(new[] { 4 }, store.ReadMap());
        // No record has number 3, so the result is a zero-filled array of 120 cells and not null.
        store.CurrentLevel = 3;
        var empty = store.ReadMap();
        Assert.Equal(120, empty.Length);
        Assert.All(empty, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Broken_grid_data_is_logged_and_read_as_empty()
    {
        var store = s.Create(p => p.dataMap = new TextAsset("grid", "{ not json"));
        store.ReadData();
        // After a parse failure the list is empty but not null, so ReadMap takes the same path as
        // for a level without a record.
        Assert.Empty(store.MapDatas.listMap);
        Assert.Equal(120, store.ReadMap().Length);
        Assert.Contains(s.Host.Errors, e => e.Contains("Grid data"));
    }
}
