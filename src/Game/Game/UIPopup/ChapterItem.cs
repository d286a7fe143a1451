/*
 * Drives a single chapter row, from filling in its fixed texts to starting the chapter on a press.
 * ChapterPopup sets noChapter, calls firstLoad once, then calls LoadChapter at each opening of the
 * list to refresh lock state and progress. Whether the chapter reward ad is configured decides how
 * a row unlocks: by its saved unlock state, or by the player's level. Both play routes end in
 * PlayChapter, which loads the map and closes the list.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Firebase;

/// <summary>One row of the chapter list: picture, number, title, lock state, progress and play.</summary>
public class ChapterItem : MonoBehaviour
{
    public GameObject? lockPanel;
    public GameObject? unlockPanel;
    public int noChapter;
    public Image? chapterImg;
    public Text? chapTxt, titleTxt, reqTxt, procTxt;
    public LanguageUpdate? playTxt;
    public Button?[] playBtn = Array.Empty<Button?>();
    public Button? playAdsBtn;
    public bool unlocked;
    bool bound;

    static PrefManager Pref => PrefManager.instance!;
    /// <summary>
    /// A chapter with no listed requirement gets int.MaxValue, which no level can exceed, so on the
    /// level path it stays locked.
    /// </summary>
    int levelReq => noChapter < Pref.chapterReq.Count ? Pref.chapterReq[noChapter] : int.MaxValue;
    public string transTitle => Pref.Translate(Pref.chapterNames[noChapter], LanguageData.LangTitle);
    public string reqLevel => Pref.Translate(nameof(languageNames.reqChapter), LanguageData.LangUI);
    public string chapter => Pref.Translate(nameof(languageNames.Chapter), LanguageData.LangUI);
    public string special => Pref.Translate(nameof(languageNames.Special), LanguageData.LangUI);
    static bool Configured => AdsController.hasReward(AdKeys.REWARD_CHAPTER);
    Button? MainPlay => playBtn.Length > 1 ? playBtn[1] : null;

    protected override void Start() => Bind();

    // Rows are made and filled before their first frame; binding on first use keeps a click from being lost.
    void Bind()
    {
        // Start and firstLoad both come through here; without the flag each press would run its
        // handler twice.
        if (bound) return;
        bound = true;
        foreach (var b in playBtn) b?.onClick.AddListener(() => PlayChapter(false));
        playAdsBtn?.onClick.AddListener(CallReward);
    }

    /// <summary>
    /// Needs noChapter set beforehand, since title, picture and requirement are looked up by it.
    /// The argument is only the number shown, and 0 marks a special: if chapter 1 is special,
    /// chapters 0, 1 and 2 read 1, Special and 2.
    /// </summary>
    public void firstLoad(int i)
    {
        Bind();
        var record = Pref.NumToName(noChapter);
        if (chapTxt != null)
        {
            chapTxt.text = i != 0 ? chapter + " " + i : special;
            fixFontLanguage(chapTxt);
        }
        if (chapterImg != null && record?.ChapImage != null) chapterImg.sprite = record.ChapImage;
        if (Configured)
        {
            if (reqTxt != null) reqTxt.gameObject.SetActive(false);
            if (MainPlay != null)
            {
                // Stays hidden until LoadChapter finds the row unlocked and turns it back on.
                MainPlay.gameObject.SetActive(false);
                MainPlay.interactable = false;
            }
        }
        else
        {
            if (reqTxt != null)
            {
                reqTxt.text = reqLevel + " " + levelReq;
                fixFontLanguage(reqTxt);
            }
            if (playAdsBtn != null) playAdsBtn.gameObject.SetActive(false);
        }
        if (titleTxt != null)
        {
            titleTxt.text = transTitle;
            fixFontLanguage(titleTxt);
        }
    }

    public void LoadChapter()
    {
        var pref = Pref;
        var record = pref.NumToName(noChapter);
        if (record == null) return;
        int state = noChapter < pref.chapterUnlocked.Count ? pref.chapterUnlocked[noChapter] : 0;
        // The level must pass the requirement, not just meet it: with levelReq 10 the row opens at
        // level 11.
        unlocked = Configured ? state > 0 : pref.CurrentLevel > levelReq;
        int best = noChapter < pref.procChapter.Count ? pref.procChapter[noChapter] : 0;
        int cur = noChapter < pref.curProcChapter.Count ? pref.curProcChapter[noChapter] : 0;
        if (procTxt != null) procTxt.text = best + "/" + record.TotalLevel;
        if (playTxt != null)
        {
            // Replay needs a full best count and no run in progress: 5 of 5 with cur 0 gives
            // Replay, 5 of 5 with cur 2 gives Play.
            playTxt.language = best == record.TotalLevel && cur == 0 ? languageNames.Replay : languageNames.Play;
            playTxt.OnChanged();
        }
        if (lockPanel != null) lockPanel.SetActive(!unlocked);
        if (unlockPanel != null) unlockPanel.SetActive(unlocked);
        if (!unlocked) return;
        if (playAdsBtn != null) playAdsBtn.gameObject.SetActive(false);
        if (MainPlay != null)
        {
            MainPlay.gameObject.SetActive(true);
            MainPlay.interactable = true;
        }
        // A state of 0 gets this far only on the level path, because with the ad configured an
        // unlocked row already has a state above 0. Saving 1 keeps the chapter open if the ad is
        // configured later.
        if (state <= 0 && noChapter < pref.chapterUnlocked.Count)
        {
            pref.chapterUnlocked[noChapter] = 1;
            pref.SaveChapterUnlocked();
        }
    }

    void CallReward()
    {
        Pref.PlayBtn();
        AdsController.ShowRewarded(AdKeys.REWARD_CHAPTER, () => PlayChapter(true));
    }

    void PlayChapter(bool ads)
    {
        var pref = Pref;
        // The reward callback records 2, where a level unlock records 1, and sets unlocked itself
        // because LoadChapter runs again only when the list is next shown.
        if (ads)
        {
            if (noChapter < pref.chapterUnlocked.Count) pref.chapterUnlocked[noChapter] = 2;
            pref.SaveChapterUnlocked();
            unlocked = true;
        }
        else if (!unlocked)
        {
            // A locked row starts nothing and records nothing, whichever way it is locked.
            return;
        }
        FirebaseManager.TrackEvent(pref.SpecialsNum.Contains(noChapter) ? "PLAY_BTN_LEVEL_CHRISTMAS_2024" : "PLAY_BTN_CHAPTER_" + noChapter);
        MapController.instance?.LoadMap(true, noChapter, false, false, false);
        UIController.instance?.ChapterPopup?.ChoosedChapter();
    }

    void fixFontLanguage(Text t)
    {
        var pref = Pref;
        if (pref.fonts.Length == 0) return;
        t.font = pref.language == LanguageName.Vietnamese && pref.fonts.Length >= 2 ? pref.fonts[1] : pref.fonts[0];
    }
}
