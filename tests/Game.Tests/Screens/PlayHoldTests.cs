using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Screens;

/// <summary>Who holds play, pressed through the screens: the settings popup, the chapter panel and a verdict, in every order.</summary>
public sealed class PlayHoldTests : IDisposable
{
    public enum Kind { Normal, EraseChapter, StoryChapter }

    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    // S opens the settings (the HUD gear, or the panel's gear in a chapter), s closes them,
    // P opens the chapter panel, p closes it (a press where its toggle lies), W is a verdict arriving.
    sealed record Model(bool Settings, bool Panel, bool Decided)
    {
        public bool Playing => !Settings && !Panel && !Decided;
    }

    static Model? Step(Model m, char op, bool chapter) => op switch
    {
        'S' when !m.Settings && (chapter ? m.Panel : true) => m with { Settings = true, Panel = false },
        's' when m.Settings => m with { Settings = false },
        'P' when chapter && !m.Panel && !m.Settings => m with { Panel = true },
        'p' when m.Panel => m with { Panel = false },
        'W' when !m.Settings => m with { Decided = m.Decided || m.Playing },
        _ => null,
    };

    /// <summary>Every order of openers, closers and verdicts up to four steps that the screens allow.</summary>
    public static TheoryData<Kind, string> Orders()
    {
        var data = new TheoryData<Kind, string>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            bool chapter = kind != Kind.Normal;
            var seen = new List<string>();
            void Walk(Model m, string path)
            {
                if (path.Length > 0) seen.Add(path);
                if (path.Length == 4) return;
                foreach (var op in "SsPpW")
                    if (Step(m, op, chapter) is { } next) Walk(next, path + op);
            }
            Walk(new Model(false, false, false), "");
            foreach (var s in seen) data.Add(kind, s);
        }
        return data;
    }

    void Start(Kind kind)
    {
        kit.Dispose();
        // A returning player past every chapter's requirement with each chapter announced: no notice opens.
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 12); p.SetString("ChapterUnlocked", "1,1,1"); });
        kit.Open();
        if (kind != Kind.Normal)
        {
            kit.Map.LoadMap(true, kind == Kind.EraseChapter ? 0 : 1, false, false, false);
            kit.Host.RunFrames(2);
        }
        Assert.True(kit.Ui.playing);
    }

    void Apply(char op, Kind kind)
    {
        var ui = kit.Ui;
        switch (op)
        {
            case 'S':
                if (kind == Kind.Normal) kit.Tap(kit.Hud.settings[0]!);
                else kit.Tap(ui.settChapPanel!.transform.Find("Settings")!.GetComponent<Button>()!);
                break;
            case 's': kit.Tap(ui.setting!.CloseBtn!); break;
            case 'P': case 'p': kit.Tap(kit.Hud.settingChapter!); break;
            case 'W': kit.Map.WinLevel(); break;
        }
        // Long enough for a popup or the panel to pop in before the next press, short of the win sequence's end.
        kit.Host.RunSeconds(0.6f);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Play_resumes_exactly_when_nothing_holds_it_and_a_verdict_stays(Kind kind, string order)
    {
        Start(kind);
        bool chapter = kind != Kind.Normal;
        var m = new Model(false, false, false);
        foreach (var op in order)
        {
            m = Step(m, op, chapter)!;
            Apply(op, kind);
            Assert.Equal(m.Playing, kit.Ui.playing);
            Assert.Equal(m.Settings, kit.Ui.setting!.gameObject.activeSelf);
            Assert.Equal(m.Panel, kit.Ui.SettingOpen);
        }
        // Close whatever is still open, then see that the level answers exactly when it is undecided.
        if (m.Settings) { Apply('s', kind); m = m with { Settings = false }; }
        if (m.Panel) { Apply('p', kind); m = m with { Panel = false }; }
        Assert.Equal(!m.Decided, kit.Ui.playing);
        int wins = Wins();
        if (m.Decided)
        {
            kit.Host.RunSeconds(3.2f);
            Assert.Equal(1, Wins());
            kit.Map.WinLevel();
            kit.Host.RunSeconds(3.2f);
            Assert.Equal(1, Wins());
            if (chapter) Assert.Equal(1, kit.Pref.curProcChapter[kind == Kind.EraseChapter ? 0 : 1]);
            return;
        }
        Assert.Equal(0, wins);
        if (kind == Kind.StoryChapter) PickAndWin();
        else
        {
            Assert.True(BrushDraws());
            kit.Hud.HintBtn();
            Assert.True(kit.Map.hinting || kit.Map.curMap!.partHint.All(p => p == null));
        }
    }

    int Wins() => kit.Events.Count(e => e.StartsWith("WIN_") && !e.StartsWith("WIN_MAP_"));

    bool BrushDraws()
    {
        kit.Host.Press(GameKit.ToScreen(new Vector2(-1.5f, 0.5f)));
        kit.Host.DragTo(GameKit.ToScreen(new Vector2(1.5f, 0.5f)), 12);
        bool drew = kit.Map.scr!.usingMask.Count > 0;
        kit.Host.Release();
        return drew;
    }

    // The shipped first story step: the umbrella (the second card) wins.
    void PickAndWin()
    {
        Assert.True(kit.Host.RunUntil(() => kit.Hud.choose2!.isActiveAndEnabled, 5));
        kit.Tap(kit.Hud.choose2!);
        kit.Host.RunSeconds(2.5f);
        kit.Host.RunSeconds(3.3f);
        Assert.Contains("WIN_CHAPTER_1_LEVEL_1", kit.Events);
    }

    // the chapter list opened from the HUD or from the chapter panel's back button
    [Theory]
    [InlineData(Kind.Normal, false)]
    [InlineData(Kind.EraseChapter, false)]
    [InlineData(Kind.EraseChapter, true)]
    [InlineData(Kind.StoryChapter, true)]
    public void The_chapter_list_holds_play_and_its_close_plays_the_level_it_loads(Kind kind, bool fromPanel)
    {
        Start(kind);
        if (fromPanel)
        {
            kit.Tap(kit.Hud.settingChapter!);
            kit.Host.RunSeconds(0.3f);
            kit.Tap(kit.Ui.settChapPanel!.transform.Find("BackToChapters")!.GetComponent<Button>()!);
        }
        else kit.Tap(kit.Hud.chapterBtn!);
        kit.Host.RunSeconds(0.6f);
        var list = kit.Ui.ChapterPopup!;
        Assert.True(list.gameObject.activeSelf);
        Assert.False(kit.Ui.playing);
        Assert.Equal(PlayHold.Popup, kit.Ui.Play.Holds);
        Assert.False(BrushDraws());
        kit.Tap(list.GetComponentsInChildren<Button>().First(b => b.name == "Close"));
        kit.Host.RunFrames(2);
        Assert.False(list.gameObject.activeSelf);
        Assert.False(kit.Map.isChapterMode);
        Assert.True(kit.Ui.playing);
        Assert.True(BrushDraws());
    }

    // device language -> the chapter panel's label
    [Theory]
    [InlineData(SystemLanguage.English, "Chapters")]
    [InlineData(SystemLanguage.French, "Chapitres")]
    [InlineData(SystemLanguage.Russian, "Главы")]
    [InlineData(SystemLanguage.Vietnamese, "Các chương")]
    public void The_chapter_panel_label_reads_in_the_players_language(SystemLanguage language, string label)
    {
        kit.Dispose();
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 12); p.SetString("ChapterUnlocked", "1,1,1"); });
        kit.Host.App.Language = language;
        kit.Open();
        kit.Map.LoadMap(true, 0, false, false, false);
        kit.Host.RunFrames(2);
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(0.3f);
        var text = kit.Ui.settChapPanel!.transform.Find("Hint")!.GetComponent<Text>()!;
        Assert.True(text.isActiveAndEnabled);
        Assert.Equal(label, text.text);
    }

    [Fact]
    public void The_chapter_panel_is_modal_and_a_load_closes_it()
    {
        Start(Kind.StoryChapter);
        Assert.True(kit.Host.RunUntil(() => kit.Hud.choose2!.isActiveAndEnabled, 5));
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(0.3f);
        Assert.True(kit.Ui.SettingOpen);
        int plays = kit.Events.Count(e => e.StartsWith("PLAY_"));
        // A choice, the replay and the chapter list beneath the panel take no press; the press closes the panel.
        var choice = kit.Hud.choose2!;
        kit.Tap(choice);
        Assert.False(kit.Ui.SettingOpen);
        Assert.Equal("idle", kit.Map.curMap!.AnimMain!.CurrentStateName);
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(0.3f);
        kit.Tap(kit.Hud.resetBtn[0]!);
        kit.Host.RunSeconds(0.6f);
        Assert.Equal(plays, kit.Events.Count(e => e.StartsWith("PLAY_")));
        Assert.DoesNotContain(kit.Events, e => e.StartsWith("REPLAY_"));
        Assert.False(kit.Ui.ChapterPopup!.gameObject.activeSelf);

        // A load while the panel is open (a revive, the reward's replay) closes it and plays the new level.
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(0.3f);
        kit.Ui.ResetLevel(false);
        kit.Host.RunFrames(2);
        Assert.False(kit.Ui.SettingOpen);
        Assert.False(kit.Ui.settChapPanel!.activeSelf);
        Assert.False(kit.Ui.settChapBlocker!.activeSelf);
        Assert.True(kit.Ui.playing);
        PickAndWin();
    }

    [Fact]
    public void A_story_verdict_reached_under_the_chapter_panel_lands_once_the_panel_closes()
    {
        Start(Kind.StoryChapter);
        Assert.True(kit.Host.RunUntil(() => kit.Hud.choose2!.isActiveAndEnabled, 5));
        kit.Tap(kit.Hud.choose2!);
        kit.Host.RunSeconds(0.2f);
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(4f); // the pick animation ends under the panel
        Assert.DoesNotContain(kit.Events, e => e.StartsWith("WIN_"));
        kit.Tap(kit.Hud.settingChapter!);
        kit.Host.RunSeconds(3.3f);
        Assert.Contains("WIN_CHAPTER_1_LEVEL_1", kit.Events);
        Assert.True(kit.Ui.winPanel!.gameObject.activeSelf);
        Assert.Equal(1, kit.Pref.curProcChapter[1]);
    }
}
