/*
 * Runs the HUD of the play screen: binds its buttons, starts hints, and sets which texts, buttons
 * and progress marks show for the current mode. Start wires presses to the screen controller and
 * the map controller, whose state is read at the time of the press. The first Show settles the
 * mode and resets the level; later ones only have the map controller check its mode. ShowHideText
 * and switchGamePlay switch some of the same objects, so the later call decides what is seen.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>The game screen: the HUD over the level being played.</summary>
public class GamePopup : ControlUI
{
    public UIController? uicon;
    public MapController? mapCon;
    public Button?[] hints = new Button?[2];
    public Button? chapterBtn;
    public Button? settingChapter;
    public GameObject? updatePanel;
    public GameObject? StoryProcess;
    public GameObject? btnContain;
    public GameObject? btnLose;
    public List<GameObject> UILose = new();
    public Text? level;
    public Text?[] levelReq = new Text?[2];
    public GameObject[] starsChapter = Array.Empty<GameObject>();
    public Slider? ChapterProcess;
    public Image? story1, story2, story3;
    public Sprite? unCompStory, CompStory;
    public Button? choose1, choose2;
    public Button?[] resetBtn = Array.Empty<Button?>();
    public Button?[] settings = Array.Empty<Button?>();
    public Image? image1, image2;
    public GameObject[] adHintContain = Array.Empty<GameObject>();
    public GameObject[] adsHint = Array.Empty<GameObject>();
    public GameObject[] countHint = Array.Empty<GameObject>();
    /// <summary>
    /// Set at the first opening when the current game is not the normal one. On Special screens it
    /// puts settings[3] in place of the chapter settings button.
    /// </summary>
    public bool fromNoti;
    string levelNo = "";
    public Color normal = Color.white;
    public Color special = Color.white;
    public bool ReloadMap;

    /// <summary>How long after a load the replay buttons ignore presses: the time a player needs to see the new level.</summary>
    public const float ReplayGuardSeconds = 0.4f;

    static PrefManager Pref => PrefManager.instance!;
    Sprite? choose1spr => mapCon?.curMap?.choose1;
    Sprite? choose2spr => mapCon?.curMap?.choose2;
    string leveltxt => Pref.Translate(nameof(languageNames.Level), LanguageData.LangUI);
    string levelReqTxt => Pref.Translate(levelNo, mapCon != null && mapCon.isChapterMode ? LanguageData.LangChap : LanguageData.Lang);
    Outline? levelOutline => level != null ? level.GetComponent<Outline>() : null;

    /// <summary>The translation key of the request text on screen.</summary>
    public string LevelNo => levelNo;

    protected override void Start()
    {
        foreach (var h in hints) h?.onClick.AddListener(HintBtn);
        choose1?.onClick.AddListener(() => mapCon?.ChooseFunc(chooseType.choose1));
        choose2?.onClick.AddListener(() => mapCon?.ChooseFunc(chooseType.choose2));
        chapterBtn?.onClick.AddListener(() =>
        {
            Pref.PlayBtn();
            if (uicon == null || !uicon.canInteract) return;
            uicon.SwitchPopup(Popup.Chapter);
        });
        settingChapter?.onClick.AddListener(() => uicon?.OpenSettingChap());
        // The guard runs on the unscaled clock, so a changed time scale does not stretch it: a
        // press 0.3 seconds after loadedAt does nothing, one at 0.5 seconds resets the level.
        foreach (var b in resetBtn)
            b?.onClick.AddListener(() =>
            {
                // Presses that land before the reloaded level can be seen count as the press that reloaded it.
                if (mapCon != null && Time.unscaledTime - mapCon.loadedAt < ReplayGuardSeconds) return;
                Pref.PlayBtn();
                uicon?.ResetLevel(false);
            });
        foreach (var b in settings) b?.onClick.AddListener(() => uicon?.OpenSetting());
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        if (uicon != null && uicon.firstOpen)
        {
            // Cleared before ResetLevel runs, so a Show reached from inside the reset would not
            // enter this block again. The chapter mode below is likewise set before the reset.
            uicon.firstOpen = false;
            if (!Pref.isCurGameNormal)
            {
                fromNoti = true;
                if (mapCon != null) mapCon.isChapterMode = true;
            }
            if (!Prefs.HasKey("DeepLinkActive")) Prefs.SetString("DeepLinkActive", "true");
            uicon.ResetLevel(true);
        }
        mapCon?.CheckMode();
    }

    public void HintBtn()
    {
        var ui = uicon;
        var map = mapCon;
        if (ui == null || map == null) return;
        // A press while a hint is showing would charge again and start a second blink.
        if (!ui.playing || !ui.canInteract || scratch.moving || Pref.GameType == GamePlay.Story || map.hinting) return;
        // A template without hint parts has nothing to show; the button is hidden on it.
        if (!map.HasHint) return;
        Pref.PlayBtn();
        // Without a configured hint reward this block is skipped: the hint is free and the stock
        // stays as it is.
        if (AdsController.hasReward(AdKeys.REWARD_HINT))
        {
            if (!ui.testMode && ui.Hint <= 0)
            {
                AdsController.ShowRewarded(AdKeys.REWARD_HINT, () =>
                {
                    // The callback comes later than the press, when another hint may already be
                    // running, and a second one would overlap it.
                    if (map.hinting) return;
                    map.hinting = true;
                    StartCoroutine(map.HintShow());
                });
                return;
            }
            // Test mode can get here with an empty stock, so the check keeps the count from
            // dropping to -1.
            if (ui.Hint > 0) ui.Hint--;
        }
        map.hinting = true;
        StartCoroutine(map.HintShow());
    }

    /// <summary>
    /// With the reward configured and test mode off, a stock of 0 shows the ad mark and hides the
    /// count, while a stock of 3 does the reverse. A missing screen controller counts as a stock of
    /// 0.
    /// </summary>
    public virtual void CheckHintCount()
    {
        bool configured = AdsController.hasReward(AdKeys.REWARD_HINT);
        int stock = uicon?.Hint ?? 0;
        foreach (var o in adHintContain) if (o != null) o.SetActive(configured);
        // The watch-an-ad mark only where a hint costs an ad: on the free path it would promise a price that is never asked.
        bool costsAd = configured && !(uicon != null && uicon.testMode) && stock <= 0;
        foreach (var o in adsHint) if (o != null) o.SetActive(costsAd);
        foreach (var o in countHint)
        {
            if (o == null) continue;
            o.SetActive(stock > 0);
            var t = o.GetComponentInChildren<Text>(true);
            if (t != null) t.text = stock.ToString();
        }
    }

    public void changeTextLevel()
    {
        var pref = Pref;
        bool chapter = mapCon != null && mapCon.isChapterMode;
        int c = mapCon?.curChapter ?? 0;
        // Chapter progress counts from 0, so a stored 0 reads as level 1, while CurrentLevel is
        // shown unchanged. In chapter mode c must be a valid index into the progress and name
        // lists.
        int n = chapter ? pref.curProcChapter[c] + 1 : pref.CurrentLevel;
        if (level != null) level.text = leveltxt + " " + n;
        var mapNo = mapCon?.curMap != null ? mapCon.curMap.no : 0;
        // levelReqTxt looks up this key, so it has to be set before the loop below fills the
        // request texts. Map 12 gives "12" in normal mode, and the chapter name, a space and 12 in
        // chapter mode; with no map the number is 0.
        levelNo = chapter ? pref.chapterNames[c] + " " + mapNo : mapNo.ToString();
        bool evt = pref.GameType == GamePlay.Special;
        if (level != null) level.color = evt ? special : normal;
        if (levelOutline is { } o) o.enabled = !evt;
        foreach (var t in levelReq)
        {
            if (t == null) continue;
            t.text = levelReqTxt;
            fixFontLanguage(t);
        }
        if (level != null) fixFontLanguage(level);
    }

    /// <summary>
    /// Vietnamese comes first, even on a Special level, then the Special font, then the default.
    /// With only two fonts a Special level in another language falls back to fonts[0]; with none
    /// the text keeps the font it has.
    /// </summary>
    void fixFontLanguage(Text t)
    {
        var pref = Pref;
        var fonts = pref.fonts;
        if (pref.language == LanguageName.Vietnamese && fonts.Length >= 2) t.font = fonts[1];
        else if (pref.GameType == GamePlay.Special && fonts.Length >= 3) t.font = fonts[2];
        else if (fonts.Length > 0) t.font = fonts[0];
    }

    /// <summary>
    /// The two request texts are alternatives: slot 1 on Special levels, slot 0 on the others. The
    /// progress objects follow show alone, whatever the mode, and switchGamePlay is what narrows
    /// them to it.
    /// </summary>
    public void ShowHideText(bool show)
    {
        bool evt = Pref.GameType == GamePlay.Special;
        if (level != null) level.gameObject.SetActive(show);
        if (levelReq.Length > 0 && levelReq[0] != null) levelReq[0]!.gameObject.SetActive(show && !evt);
        if (levelReq.Length > 1 && levelReq[1] != null) levelReq[1]!.gameObject.SetActive(show && evt);
        if (ChapterProcess != null) ChapterProcess.gameObject.SetActive(show);
        if (StoryProcess != null) StoryProcess.SetActive(show);
    }

    public void ShowHideUIlose(bool show)
    {
        foreach (var o in UILose) if (o != null) o.SetActive(show);
    }

    /// <summary>
    /// A false reloadMap takes the hint and settings buttons away; a true one lets the mode choose
    /// among them. Each branch also switches off the buttons of the other, which an earlier level
    /// may have left on.
    /// </summary>
    public void switchGamePlay(GamePlay gp, bool reloadMap, bool win)
    {
        var pref = Pref;
        bool chapter = mapCon != null && mapCon.isChapterMode;
        bool hasHint = mapCon != null && mapCon.HasHint;
        if (gp == GamePlay.Special)
        {
            SetActive(At(hints, 0), false);
            SetActive(At(hints, 1), reloadMap && hasHint);
            SetActive(At(levelReq, 0), false);
            SetActive(At(settings, 0), false);
            SetActive(At(settings, 3), reloadMap && fromNoti);
            SetActive(settingChapter, reloadMap && !fromNoti);
        }
        else
        {
            // Appears from level 4 on, so with CurrentLevel 3 it stays hidden even if the map has
            // a hint. A map without hint parts hides it too, since HintBtn would ignore the press.
            SetActive(At(hints, 0), gp == GamePlay.KAV && reloadMap && pref.CurrentLevel >= 4 && pref.GameType != GamePlay.Story && hasHint);
            SetActive(At(hints, 1), false);
            SetActive(At(levelReq, 0), true);
            SetActive(At(settings, 0), reloadMap && !chapter);
            SetActive(At(settings, 3), false);
            SetActive(settingChapter, reloadMap && chapter);
        }
        if (ChapterProcess != null) ChapterProcess.gameObject.SetActive(gp == GamePlay.KAV && chapter);
        if (btnLose != null) btnLose.SetActive(!reloadMap && !win);
        bool story = gp == GamePlay.Story && chapter;
        if (StoryProcess != null) StoryProcess.SetActive(story);
        if (btnContain != null) btnContain.SetActive(story);
    }

    /// <summary>
    /// A missing slot gives null, which SetActive skips, so an array may hold fewer buttons than
    /// the indexes used here.
    /// </summary>
    static T? At<T>(T?[] a, int i) where T : class => i < a.Length ? a[i] : null;

    static void SetActive(Component? c, bool v)
    {
        if (c != null) c.gameObject.SetActive(v);
    }

    public virtual void showEndGame()
    {
        ShowHideUIlose(false);
        foreach (var h in hints) SetActive(h, false);
        if (btnContain != null) btnContain.SetActive(false);
    }

    /// <summary>
    /// Under ReloadMap only the winning choice is offered: a chooseWin of choose2 shows that button
    /// alone. With no map the winner is None, and then neither shows.
    /// </summary>
    public void showChooseBtn(bool value)
    {
        var win = mapCon?.curMap?.chooseWin ?? chooseType.None;
        if (ReloadMap)
        {
            SetActive(choose1, value && win == chooseType.choose1);
            SetActive(choose2, value && win == chooseType.choose2);
            return;
        }
        SetActive(choose1, value);
        SetActive(choose2, value);
    }

    public void changeSprite()
    {
        if (choose1spr != null && image1 != null) image1.sprite = choose1spr;
        if (choose2spr != null && image2 != null) image2.sprite = choose2spr;
    }

    public virtual void storyPrecessUpdate(int i)
    {
        // A step outside 1 to 3 counts as none: 2 completes the first two marks, while 0, 4 and -1
        // turn all three back to incomplete.
        int reached = i is >= 1 and <= 3 ? i : 0;
        var marks = new[] { story1, story2, story3 };
        for (int k = 0; k < marks.Length; k++)
            if (marks[k] != null) marks[k]!.sprite = k < reached ? CompStory : unCompStory;
    }
}
