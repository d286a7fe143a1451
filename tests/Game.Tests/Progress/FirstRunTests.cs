/*
 * Checks what the store does while it is created and in its first frame, before any LoadData call.
 * A missing marker key makes a run the first one: the version and date are written, and level, map
 * and rating flag are reset. The tests keep one preference store across hosts to imitate a second
 * launch, and replace the app's version and clock with fixed values.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class FirstRunTests
{
    private static RecordingAppFacts App(int y, int m, int d) => new() { Version = "2.4.1", FixedNow = new DateTime(y, m, d, 9, 5, 0) };

    /// <summary>
    /// The date is written without leading zeros, so March 7 gives "2026,3,7" and not "2026,03,07".
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 7, "2026,3,7")]
    [InlineData(2026, 12, 25, "2026,12,25")]
    [InlineData(2027, 1, 1, "2027,1,1")]
    public void First_run_marks_itself_and_resets_progress(int y, int m, int d, string date)
    {
        var prefs = new MemoryPreferenceStore();
        // Leftovers from before the marker existed: the first run must set level and map to 1 and
        // remove the rating key.
        prefs.SetString("FirstRate", "1");
        prefs.SetInt("CurrentLevel", 9);
        prefs.SetInt("CurrentMap", 4);
        using var s = new StoreHost(prefs, App(y, m, d));
        var store = s.Create();

        Assert.True(store.firstPlay);
        Assert.True(prefs.TryGetString("player_data", out var version) && version == "2.4.1");
        Assert.True(prefs.TryGetString("First_Open_Time", out var stamp));
        Assert.Equal(date, stamp);
        Assert.Equal(1, store.CurrentLevel);
        Assert.Equal(1, store.CurrentMap);
        Assert.False(prefs.HasKey("FirstRate"));
    }

    [Fact]
    public void Later_run_writes_none_of_it_and_is_not_a_first_play()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new StoreHost(prefs, App(2026, 3, 7)))
            Assert.True(first.Create().firstPlay);

        prefs.SetInt("CurrentLevel", 12);
        prefs.SetInt("CurrentMap", 33);
        prefs.SetString("FirstRate", "done");
        using var later = new StoreHost(prefs, App(2026, 5, 1));
        // A different version and a later date, so an overwritten marker or stamp would be
        // noticed.
        later.Host.App.Version = "3.0.0";
        var store = later.Create();

        Assert.False(store.firstPlay);
        Assert.True(prefs.TryGetString("player_data", out var v) && v == "2.4.1");
        Assert.True(prefs.TryGetString("First_Open_Time", out var stamp) && stamp == "2026,3,7");
        Assert.Equal(12, store.CurrentLevel);
        Assert.Equal(33, store.CurrentMap);
        Assert.True(prefs.HasKey("FirstRate"));
    }

    /// <summary>
    /// The preferences already hold "player_data", but the component is set to look for
    /// "profile_v2". That key is missing, so the run counts as the first and the new key is
    /// written.
    /// </summary>
    [Fact]
    public void The_marker_key_is_the_scene_value()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("player_data", "1.0.0");
        using var s = new StoreHost(prefs);
        var store = s.Create(p => p.PlayerData = "profile_v2");
        Assert.True(store.firstPlay);
        Assert.True(prefs.HasKey("profile_v2"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Log_switch_follows_the_scene_flag(bool logEnable, bool expected)
    {
        using var s = new StoreHost();
        s.Create(p => p.LogEnable = logEnable);
        Assert.Equal(expected, Log.Enabled);
    }

    /// <summary>
    /// Mode 1 has its own track, while 0 and the unlisted 5 both give "BG". Each pass uses new
    /// preferences and a new host, so music from one mode cannot show up in the next.
    /// </summary>
    [Fact]
    public void Start_asks_for_60_fps_and_plays_music_by_stored_game_mode()
    {
        foreach (var (mode, music) in new[] { (0, "BG"), (1, "Chrismas"), (5, "BG") })
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("GameMode", mode);
            using var s = new StoreHost(prefs);
            s.CreateAudio();
            s.Create();
            // Creating the store plays nothing yet; the music starts with the first frame, so the
            // audio object must exist before that.
            Assert.Empty(s.Music());
            s.Host.RunFrames(1);
            Assert.Equal(60, Application.targetFrameRate);
            Assert.Equal(new[] { music }, s.Music());
        }
    }
}
