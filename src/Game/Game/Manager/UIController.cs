/*
 * Drives a level from start to finish around the player's menus and popups. Start shows the game
 * menu and may open a new-chapter notice; EndGame records a win or loss, then ActiveBtnBar updates
 * the play screen and, on a win, opens the win panel, from which NextLevel loads what follows.
 * Progress lives in PrefManager and the running map in MapController, so this class changes their
 * fields before it calls LoadMap. Menus, popups and the chapter settings panel each place their
 * own hold on the shared PlayGate, and play resumes only when none remains.
 */
using System.Collections;
using System.Globalization;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

/// <summary>The screen controller: menus, popups, level start, replay and next, and the end of a level.</summary>
public class UIController : SingletonBehaviour<UIController>
{
    /// <summary>Upper bound of a level typed into the test tool.</summary>
    public const int MaxPickLevel = 99999;

    public MapController? mapCon;
    public GameObject? HUIShow;
    public InputField? input;
    public GameObject[] BtnCreative = Array.Empty<GameObject>();
    public SettingPopup? setting;
    public MainPopup? mainMenu;
    public GamePopup? gamePlay;
    public WinPop? winPanel;
    public TryAgainPop? againPop;
    public bool HideUI;
    public GameObject[] HUIHide = Array.Empty<GameObject>();
    /// <summary>Who holds play; <see cref="playing"/> and <see cref="pausing"/> read it.</summary>
    public PlayGate Play { get; } = new();

    /// <summary>A level is being played and nothing holds it.</summary>
    public bool playing => Play.Playing;

    /// <summary>A new-chapter notice holds the play.</summary>
    public bool pausing
    {
        get => Play.IsHeld(PlayHold.Notice);
        set => Play.Set(PlayHold.Notice, value);
    }
    public bool firstOpen = true;
    public bool canInteract = true;
    public bool testMode;
    public GameObject? btnHideUI;
    public GameObject? toggleBG;
    public ParticleSystem[] winEffects = Array.Empty<ParticleSystem>();
    public ChapterPopup? ChapterPopup;
    public RewardChapterPop? rewardChapterPop;
    public Animator? animChapSetting;
    public GameObject? settChapPanel;
    /// <summary>Covers the screen under the chapter settings panel while it is open.</summary>
    public GameObject? settChapBlocker;
    public NotiChapPop? notiChapPop;
    public SpriteRenderer? erase;
    public Sprite?[] eraseSpr = Array.Empty<Sprite?>();
    public NativeAdContent? nativeAdFull;
    public NativeAdContent? normalNative;
    public NativeAdContent? collapNative;
    public bool doneChapter;
    public bool isShow;
    /// <summary>
    /// Follows the chapter settings panel, not the Setting popup: OpenSettingChap sets it, and
    /// CloseSettingChap and HideChapterPanel clear it.
    /// </summary>
    public bool SettingOpen;
    /// <summary>
    /// Holds a chapter step after a chapter win and a level number after a normal win; EndGame
    /// leaves it unchanged on a loss.
    /// </summary>
    public int winLevel;
    public SpriteRenderer[] background = Array.Empty<SpriteRenderer>();
    bool offBG;
    public Text? togTxtBG;
    public Text? togTxtHide;

    /// <summary>
    /// Non-null only while a delayed hide of the chapter settings panel is pending.
    /// </summary>
    Coroutine? hidePanel;
    /// <summary>
    /// Both handlers are kept so that EndGame can unsubscribe the same delegate instances it added;
    /// a newly written lambda would not match the old one.
    /// </summary>
    Action? countDownHandler;
    Action? reviveHandler;

    static PrefManager Pref => PrefManager.instance!;

    public int Hint
    {
        get => Prefs.GetInt("Hint", 0);
        set => Prefs.SetInt("Hint", value);
    }

    /// <summary>
    /// Without a play screen this reads false and a write is dropped, so callers need no null check
    /// of their own.
    /// </summary>
    public virtual bool reloadMap
    {
        get => gamePlay != null && gamePlay.ReloadMap;
        set { if (gamePlay != null) gamePlay.ReloadMap = value; }
    }

    public bool fromNoti
    {
        get => gamePlay != null && gamePlay.fromNoti;
        set { if (gamePlay != null) gamePlay.fromNoti = value; }
    }

    public Slider? chapterPross => gamePlay?.ChapterProcess;
    public GameObject[] starsChapter => gamePlay?.starsChapter ?? Array.Empty<GameObject>();

    public bool specialNoti
    {
        get => notiChapPop != null && notiChapPop.SpecialNoti;
        set { if (notiChapPop != null) notiChapPop.SpecialNoti = value; }
    }

    public bool notiLevel
    {
        get => notiChapPop != null && notiChapPop.NotiLevel;
        set { if (notiChapPop != null) notiChapPop.NotiLevel = value; }
    }

    protected override void Start()
    {
        if (testMode)
        {
            if (HUIShow != null) HUIShow.SetActive(true);
            if (btnHideUI != null)
            {
                btnHideUI.SetActive(true);
                btnHideUI.GetComponent<Button>()?.onClick.AddListener(ToggleHideUI);
            }
            if (toggleBG != null)
            {
                toggleBG.SetActive(true);
                toggleBG.GetComponent<Button>()?.onClick.AddListener(ToggleBlueBG);
            }
        }
        firstOpen = true;
        HideUI = false;
        SwitchMenu(Popup.GamePlay);
        CheckHintCount();
        // A map that is already in chapter mode starts without a new-chapter notice.
        if (mapCon != null && mapCon.isChapterMode) return;
        StartNoticeRule();
    }

    // Bounded by every list it reads, so a stored list longer than this run's chapters cannot reach past them.
    void StartNoticeRule()
    {
        var pref = Pref;
        int level = pref.CurrentLevel;
        // Until LoadData has filled the lists they are empty, so the count is 0 and no notice
        // appears.
        int count = Math.Min(Math.Min(pref.curProcChapter.Count, pref.maxChapter), Math.Min(pref.chapterReq.Count, pref.chapterUnlocked.Count));
        for (int i = 0; i < count; i++)
        {
            // Offers the first chapter that is still locked and whose requirement the level has
            // passed. With requirements 4, 7 and 10, level 4 offers nothing and level 5 offers
            // chapter 0; once that is unlocked, level 8 offers chapter 1.
            if (level > pref.chapterReq[i] && pref.chapterUnlocked[i] == 0 && !isShow && level >= 3)
            {
                // SwitchPopup does not touch the Notice hold, so play stays held after the popup
                // changes until pausing is set to false.
                pausing = true;
                notiLevel = false;
                SwitchPopup(Popup.NotiChap);
                notiChapPop?.ShowChapter(i);
                return;
            }
        }
    }

    public void SwitchMenu(Popup popMenu)
    {
        Play.Set(PlayHold.Menu, popMenu == Popup.MainMenu);
        mainMenu?.Show(popMenu == Popup.MainMenu);
        gamePlay?.Show(popMenu == Popup.GamePlay);
    }

    /// <summary>
    /// Shows at most one of these four popups. A value that names none of them closes all four and
    /// releases the Settings and Popup holds. The win and try-again panels are outside this switch
    /// and are shown separately.
    /// </summary>
    public virtual void SwitchPopup(Popup pop)
    {
        Play.Set(PlayHold.Settings, pop == Popup.Setting);
        Play.Set(PlayHold.Popup, pop is Popup.Chapter or Popup.Reward or Popup.NotiChap);
        setting?.Show(pop == Popup.Setting);
        ChapterPopup?.Show(pop == Popup.Chapter);
        rewardChapterPop?.Show(pop == Popup.Reward);
        notiChapPop?.Show(pop == Popup.NotiChap);
    }

    public virtual void ShowChapter(int chapter) => notiChapPop?.ShowChapter(chapter);

    public void switchPopup(bool show) => notiChapPop?.switchPopup(show);

    public void OpenSetting()
    {
        if (!canInteract) return;
        Pref.PlayBtn();
        if (mapCon != null && mapCon.isChapterMode)
        {
            // The chapter panel has to go before the Setting popup opens, otherwise its blocker
            // and its own hold on play would remain underneath.
            animChapSetting?.Play("SettChapter");
            HideChapterPanel();
        }
        SwitchPopup(Popup.Setting);
    }

    public void OpenSettingChap()
    {
        // Tested before canInteract, so an open panel can still be closed while interaction is
        // off.
        if (SettingOpen)
        {
            CloseSettingChap(false);
            return;
        }
        if (!canInteract) return;
        Play.Hold(PlayHold.ChapterPanel);
        Pref.PlayBtn();
        // When the panel is reopened within half a second of closing, the pending hide would
        // switch it off again under the player.
        CancelPanelHide();
        if (settChapPanel != null) settChapPanel.SetActive(true);
        if (settChapBlocker != null) settChapBlocker.SetActive(true);
        animChapSetting?.SetTrigger("Open");
        SettingOpen = true;
    }

    public void CloseSettingChap(bool outChap)
    {
        Play.Release(PlayHold.ChapterPanel);
        if (Pref.isPlayStory)
        {
            if (mapCon != null)
            {
                mapCon.lose = false;
                mapCon.noLose = -1;
            }
            reloadMap = false;
        }
        Pref.PlayBtn();
        animChapSetting?.SetTrigger("Close");
        // Drops an earlier pending hide, so that a single one runs and hidePanel refers to it.
        CancelPanelHide();
        if (settChapBlocker != null) settChapBlocker.SetActive(false);
        // The panel stays active for another half second so the Close animation can be seen; the
        // blocker above goes at once.
        hidePanel = StartCoroutine(HidePanelLater());
        if (outChap)
        {
            FirebaseManager.TrackEvent(Pref.isPlaySpecial ? "CLOSE_LEVEL_CHRISTMAS_2024" : "CLOSE_LEVEL_CHAPTER_" + (mapCon?.curChapter ?? 0));
            fromNoti = false;
            // Play stays held when the player leaves for the chapter list: the ChapterPanel hold
            // was released above, and this call sets the Popup hold.
            SwitchPopup(Popup.Chapter);
        }
        SettingOpen = false;
    }

    /// <summary>Closes the chapter settings panel at once, without sound or events: a load or the settings took over.</summary>
    public void HideChapterPanel()
    {
        CancelPanelHide();
        if (settChapPanel != null && settChapPanel.activeSelf) settChapPanel.SetActive(false);
        if (settChapBlocker != null && settChapBlocker.activeSelf) settChapBlocker.SetActive(false);
        SettingOpen = false;
        Play.Release(PlayHold.ChapterPanel);
    }

    IEnumerator HidePanelLater()
    {
        yield return new WaitForSeconds(0.5f);
        // Cleared on finishing, so a later CancelPanelHide does not try to stop a coroutine that
        // has already run.
        hidePanel = null;
        if (settChapPanel != null) settChapPanel.SetActive(false);
    }

    void CancelPanelHide()
    {
        if (hidePanel == null) return;
        StopCoroutine(hidePanel);
        hidePanel = null;
    }

    public void OpenChapter()
    {
        if (!canInteract) return;
        SwitchPopup(Popup.Chapter);
    }

    /// <summary>
    /// Reloads the current level. With openGame true, as the revive handler passes it, no replay
    /// event is sent.
    /// </summary>
    public void ResetLevel(bool openGame)
    {
        if (!openGame)
        {
            var pref = Pref;
            if (mapCon != null && mapCon.isChapterMode)
            {
                // Stored steps count from 0 and events from 1: a stored 2 is reported as step 3.
                // An index outside the list reads as 0 and is reported as step 1.
                int step = SafeAt(pref.curProcChapter, mapCon.curChapter) + 1;
                FirebaseManager.TrackEvent(pref.isPlaySpecial
                    ? "REPLAY_LEVEL_CHRISTMAS_2024_LEVEL_" + step
                    : "REPLAY_CHAPTER_" + mapCon.curChapter + "_" + step);
            }
            else
            {
                // Padded to three digits, so level 7 is sent as REPLAY_LEVEL007.
                FirebaseManager.TrackEvent("REPLAY_LEVEL" + pref.CurrentLevel.ToString("d3", CultureInfo.InvariantCulture));
                FirebaseManager.TrackEvent("REPLAY_MAP" + pref.CurrentMap.ToString("d3", CultureInfo.InvariantCulture));
            }
        }
        LoadLevel(openGame);
    }

    static int SafeAt(List<int> list, int i) => i >= 0 && i < list.Count ? list[i] : 0;

    void LoadLevel(bool openGame)
    {
        // Mode and chapter are taken from the map controller itself, so a caller that wants
        // another chapter must change them there first, as NextLevel does.
        mapCon?.LoadMap(mapCon.isChapterMode, mapCon.curChapter, false, openGame, false);
        foreach (var b in BtnCreative) if (b != null) b.SetActive(false);
    }

    public void NextLevel()
    {
        winPanel?.Show(false);
        if (mapCon != null && mapCon.isChapterMode && doneChapter)
        {
            var pref = Pref;
            int next = mapCon.curChapter + 1;
            // Leaves chapter mode after the last chapter, when the next one is locked or has no
            // record, or when play came from a notice. With three chapters, finishing chapter 2
            // returns to the normal levels, while finishing chapter 0 moves to 1 if that is
            // unlocked. The length test must precede the index into chapterUnlocked.
            if (mapCon.curChapter >= pref.maxChapter - 1 || next >= pref.chapterUnlocked.Count
                || pref.chapterUnlocked[next] <= 0 || fromNoti || pref.NumToName(next) == null)
            {
                mapCon.isChapterMode = false;
                fromNoti = false;
            }
            else mapCon.curChapter = next;
        }
        LoadLevel(false);
    }

    /// <summary>Test tool: jumps to the typed level; anything but a whole number from 1 to the bound is ignored.</summary>
    public void PickLevel()
    {
        var text = input != null ? input.text : "";
        // Surrounding spaces and a leading sign are accepted, so " 12 " picks level 12; empty text
        // fails the parse and leaves progress alone.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxPickLevel) return;
        var pref = Pref;
        pref.CurrentLevel = n;
        pref.CurrentMap = n;
        Log.Error(pref.CurrentLevel);
        mapCon?.LoadMap(false, 0, false, false, true);
    }

    /// <summary>
    /// Records the result first and updates the screen after. It needs mapCon and gamePlay to be
    /// set, unlike most methods here, which skip a missing object. A loss outside Story changes no
    /// progress, so the same level is played again.
    /// </summary>
    public virtual void EndGame(bool win, bool canReward)
    {
        var pref = Pref;
        var map = mapCon!;
        if (win && map.isChapterMode)
        {
            int c = map.curChapter;
            // The win already stored the step; a finished chapter is back at its start.
            winLevel = map.wonStep;
            var record = pref.NumToName(c);
            if (record != null && winLevel == record.TotalLevel)
            {
                // A record was found, so c is below maxChapter, and LoadData pads this list to at
                // least that length; the index therefore holds.
                pref.curProcChapter[c] = 0;
                pref.SaveCurrentChapterProcess();
                doneChapter = true;
                if (canReward) SwitchPopup(Popup.Reward);
            }
        }
        else if (win)
        {
            // Taken before the increase, because CurrentLevel then names the next level: winning
            // level 12 leaves winLevel at 12 and CurrentLevel at 13.
            winLevel = pref.CurrentLevel;
            // The getter caps the level at one below the largest int, so adding 1 cannot overflow.
            pref.CurrentLevel = pref.CurrentLevel + 1;
        }
        else if (pref.GameType == GamePlay.Story)
        {
            int c = map.curChapter;
            if (AdsController.hasReward(AdKeys.REWARD_REVIVE) && againPop != null)
            {
                // Each loss builds new handlers. If the old ones stayed subscribed, one countdown
                // or revive would run the actions of earlier losses too.
                if (countDownHandler != null) againPop.CountDownFinish -= countDownHandler;
                if (reviveHandler != null) againPop.ReviceAction -= reviveHandler;
                // Captures c, so the chapter that was lost goes back to its start even if
                // curChapter has changed when the countdown ends.
                countDownHandler = () => { if (c < pref.curProcChapter.Count) pref.curProcChapter[c] = 0; };
                reviveHandler = () => ResetLevel(true);
                againPop.CountDownFinish += countDownHandler;
                againPop.ReviceAction += reviveHandler;
                againPop.Show(true);
            }
            else if (c < pref.curProcChapter.Count) pref.curProcChapter[c] = 0;
        }
        ActiveBtnBar(win, false);
        map.trackEvent(win);
    }

    /// <summary>
    /// The parameter reloadMap hides the property of the same name; inside this method the bare
    /// name is the argument, not the play screen's flag.
    /// </summary>
    public virtual void ActiveBtnBar(bool win, bool reloadMap)
    {
        var hud = gamePlay!;
        hud.ShowHideUIlose(reloadMap);
        hud.ShowHideText(true);
        hud.switchGamePlay(Pref.GameType, reloadMap, win);
        if (win)
        {
            hud.ShowHideText(false);
            // The win panel opens in the callback handed to the ad call, not straight away, so
            // code after ActiveBtnBar cannot count on it being visible.
            AdsController.ShowInterNext(true, nativeAdFull, () =>
            {
                winPanel?.Show(true);
                AdsController.CheckShowAdsResult(normalNative, collapNative);
            });
            return;
        }
        if (reloadMap) mapCon?.ShowEffect(false);
    }

    public virtual void ShowWinEffect()
    {
        foreach (var p in winEffects) if (p != null) p.Play();
    }

    public virtual void changedSprErase()
    {
        int i = (int)Pref.GameType;
        // The game type's numeric value is the index into eraseSpr; a type beyond the end of the
        // array keeps the present sprite.
        if (erase != null && i < eraseSpr.Length) erase.sprite = eraseSpr[i];
    }

    void ToggleHideUI()
    {
        HideUI = !HideUI;
        foreach (var o in HUIHide) if (o != null) o.SetActive(HideUI);
        if (togTxtHide != null) togTxtHide.text = "off-UI: " + (HideUI ? "True" : "False");
    }

    public void ToggleBlueBG()
    {
        offBG = !offBG;
        // The colour tints the sprite: white shows its own colours, and blue lets only its blue
        // channel through.
        foreach (var r in background) if (r != null) r.color = offBG ? new Color(0, 0, 1, 1) : new Color(1, 1, 1, 1);
        if (togTxtBG != null) togTxtBG.text = "off-BG: " + (offBG ? "True" : "False");
    }

    public virtual void HideShowEnd() => gamePlay?.showEndGame();
    public void showEndGame() => gamePlay?.showEndGame();
    public void ShowHideText(bool show) => gamePlay?.ShowHideText(show);
    public void CheckHintCount() => gamePlay?.CheckHintCount();
    public virtual void showChooseBtn(bool value) => gamePlay?.showChooseBtn(value);
    public virtual void changeSprite() => gamePlay?.changeSprite();
    public virtual void storyPrecessUpdate(int i) => gamePlay?.storyPrecessUpdate(i);
    public virtual void gamePopUpChangeTextLevel() => gamePlay?.changeTextLevel();
}
