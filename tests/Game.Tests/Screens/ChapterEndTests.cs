using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The end of a chapter against quits and loads: its stored step never points past its last one.</summary>
public sealed class ChapterEndTests : IDisposable
{
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("erasewise-chapter-end-");
    GameKit? kit;

    string PrefsFile => Path.Combine(data.FullName, "prefs.json");

    public void Dispose()
    {
        kit?.Dispose();
        data.Delete(true);
    }

    GameKit Start(Action<MemoryPreferenceStore>? prefs = null)
    {
        kit?.Dispose();
        var store = new FilePreferenceStore(PrefsFile);
        kit = new GameKit(prefs, store: store);
        kit.Open();
        return kit;
    }

    static void Returning(MemoryPreferenceStore p, string current)
    {
        p.SetInt("CurrentLevel", 12);
        p.SetString("ChapterUnlocked", "1,1,1");
        p.SetString("CurrentChapter", current);
    }

    // Seconds after the winning stroke of the garden's last step at which the app is quit: in the first
    // frames, before and after the brush hides, through the slider tween, after the win popup shows and after Next.
    public static TheoryData<float> Moments => new() { 0f, 0.05f, 0.3f, 0.65f, 1.2f, 2.5f, 3.05f, 3.3f, 5f, -1f };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Quitting_at_any_moment_of_the_last_win_leaves_the_chapter_at_its_first_step(float moment)
    {
        var k = Start(p => Returning(p, "4,0,0"));
        k.Map.LoadMap(true, 0, false, false, false);
        k.Host.RunFrames(2);
        Assert.Equal("Level 5", k.Hud.level!.text);
        k.PlaySolution("Bonus/Garden/Level 5", "win");
        Assert.False(k.Ui.playing);
        if (moment >= 0) k.Host.RunSeconds(moment);
        else
        {
            k.Host.RunSeconds(3.3f);
            k.Tap(k.Ui.rewardChapterPop!.getBtn!);
            k.Host.RunFrames(2);
        }
        k.Host.RunFrames(1);
        Assert.NotEqual("5", Prefs.GetString("CurrentChapter", "").Split(',')[0]);

        // The app stops here; the next start reads the same preference file.
        var again = Start();
        Assert.Equal(0, again.Pref.curProcChapter[0]);
        Assert.Equal(5, again.Pref.procChapter[0]);
        again.Map.LoadMap(true, 0, false, false, false);
        again.Host.RunFrames(2);
        Assert.Equal("Level 1", again.Hud.level!.text);
        Assert.DoesNotContain(again.Host.Errors, e => e.Contains("Level template not found"));
        again.PlaySolution("Bonus/Garden/Level 1", "win");
        again.Host.RunSeconds(3.3f);
        Assert.Contains("WIN_CHAPTER_0_LEVEL_1", again.Events);
    }

    [Fact]
    public void A_store_already_past_the_last_step_is_read_as_the_chapter_start()
    {
        var k = Start(p => Returning(p, "5,3,9"));
        Assert.Equal(new[] { 0, 3, 0 }, k.Pref.curProcChapter);
        k.Map.LoadMap(true, 0, false, false, false);
        k.Host.RunFrames(2);
        Assert.Equal("Level 1", k.Hud.level!.text);
        Assert.DoesNotContain(k.Host.Errors, e => e.Contains("Level template not found"));
        Assert.Contains("PLAY_CHAPTER_0_1", k.Events);
    }

    [Fact]
    public void A_load_during_a_win_stops_its_progress_tween()
    {
        var k = Start(p => Returning(p, "1,0,0"));
        k.Map.LoadMap(true, 0, false, false, false);
        k.Host.RunFrames(2);
        k.PlaySolution("Bonus/Garden/Level 2", "win");
        k.Host.RunSeconds(0.65f); // the slider has started towards two fifths, over one second
        // Out through the chapter panel to the list, into the event chapter at its start, before the slider arrives.
        k.Tap(k.Hud.settingChapter!);
        k.Host.RunSeconds(0.3f);
        k.Tap(k.Ui.settChapPanel!.transform.Find("BackToChapters")!.GetComponent<Button>()!);
        k.Host.RunSeconds(0.2f);
        var list = k.Ui.ChapterPopup!;
        Assert.True(list.gameObject.activeSelf);
        k.Tap(list.listChapter[2].playBtn[1]!);
        Assert.True(k.Map.curChapter == 2 && k.Ui.playing);
        Assert.True(k.Ui.chapterPross!.value < 0.4f);
        k.Host.RunSeconds(2f);
        Assert.Equal(0f, k.Ui.chapterPross!.value);
        Assert.All(k.Ui.starsChapter, s => Assert.False(s.activeSelf));
        Assert.Equal(new[] { 2, 0, 0 }, k.Pref.curProcChapter);
    }
}
