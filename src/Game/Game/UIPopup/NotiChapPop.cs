/*
 * Announces a chapter and lets the player enter it at once or dismiss the notice. ShowChapter
 * fills in the pictures and texts and decides whether the chapter is ad-locked, keeping that
 * decision only as the ad icon's visibility. ChoosedChapter later reads the icon to choose between
 * entering directly and asking for a rewarded ad first. The play and dismiss paths both clear the
 * map's notice flag and the pause before the popup is switched off.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Firebase;

/// <summary>The new-chapter notice: Play now (through an ad while the chapter is ad-locked) or Got it.</summary>
public class NotiChapPop : ControlUI
{
    public UIController? uicon;
    public MapController? map;
    public Text? notiTxt, chapTxt;
    public Transform? popup;
    public GameObject? adsIcon;
    public Image? iconChap, chapImg;
    public bool SpecialNoti;
    public bool NotiLevel;
    public GameObject? Popup1, Popup2;
    public Button? PlayNow, GotIt;
    int curChapterShow;

    static PrefManager Pref => PrefManager.instance!;

    /// <summary>The chapter announced.</summary>
    public int CurChapterShow => curChapterShow;

    protected override void Start()
    {
        PlayNow?.onClick.AddListener(ChoosedChapter);
        GotIt?.onClick.AddListener(GotItFunc);
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value)
        {
            if (uicon != null) uicon.isShow = false;
            return;
        }
        if (popup != null)
        {
            popup.localScale = Vector3.Zero;
            Tween.Scale(popup, Vector3.One, 0.75f);
        }
    }

    public void ShowChapter(int chapter)
    {
        var pref = Pref;
        switchPopup(true);
        var record = pref.NumToName(chapter);
        if (record == null)
        {
            Log.Warning("No chapter record for chapter " + chapter + "; notice closed");
            // Leaving early must also lift the pause, or play would stay held behind a closed
            // notice.
            uicon?.SwitchPopup(Popup.None);
            if (uicon != null) uicon.pausing = false;
            return;
        }
        if (iconChap != null && record.iconChap != null) iconChap.sprite = record.iconChap;
        if (chapImg != null && record.ChapImage != null) chapImg.sprite = record.ChapImage;
        curChapterShow = chapter;
        // A chapter beyond the end of the list counts as state 0. A state of 0 or less may need an
        // ad, 1 is open, and 2 is set once Play now has gone through.
        int state = chapter < pref.chapterUnlocked.Count ? pref.chapterUnlocked[chapter] : 0;
        if (AdsController.hasReward(AdKeys.REWARD_CHAPTER) && state <= 0)
        {
            if (adsIcon != null) adsIcon.SetActive(true);
        }
        else
        {
            if (adsIcon != null) adsIcon.SetActive(false);
            // Math.Max opens a locked chapter without lowering a higher state: 0 becomes 1, while
            // 2 stays 2.
            if (chapter < pref.chapterUnlocked.Count) pref.chapterUnlocked[chapter] = Math.Max(state, 1);
            pref.SaveChapterUnlocked();
        }
        if (notiTxt != null)
        {
            notiTxt.text = pref.Translate(nameof(languageNames.Noti), LanguageData.LangUI);
            fixFontLanguage(notiTxt);
        }
        if (chapTxt != null)
        {
            chapTxt.text = pref.Translate(pref.chapterNames[chapter], LanguageData.LangTitle);
            fixFontLanguage(chapTxt);
        }
    }

    public void switchPopup(bool show)
    {
        if (Popup1 != null) Popup1.SetActive(show);
        if (Popup2 != null) Popup2.SetActive(!show);
    }

    public void ChoosedChapter()
    {
        // A missing or hidden icon means no ad; activeInHierarchy also reads false while a parent
        // is hidden.
        if (adsIcon == null || !adsIcon.activeInHierarchy) ChooseChapterAct();
        else AdsController.ShowRewarded(AdKeys.REWARD_CHAPTER, ChooseChapterAct);
    }

    void ChooseChapterAct()
    {
        var pref = Pref;
        if (map != null) map.isShowNoti = false;
        if (uicon != null) uicon.pausing = false;
        // State 2 is stored before LoadMap runs, so the map loading already sees the chapter as
        // taken.
        if (curChapterShow < pref.chapterUnlocked.Count) pref.chapterUnlocked[curChapterShow] = 2;
        pref.SaveChapterUnlocked();
        pref.PlayBtn();
        FirebaseManager.TrackEvent("PLAY_POPUP_CHAPTER_" + pref.CurrentLevel + "_LEVEL");
        map?.LoadMap(true, curChapterShow, false, false, false);
        uicon?.SwitchPopup(Popup.None);
    }

    public void GotItFunc()
    {
        Pref.PlayBtn();
        Close();
    }

    public void CloseChapter()
    {
        Close();
        Pref.PlayBtn();
    }

    void Close()
    {
        // Cleared before the null check, so the map is released even when there is no controller.
        if (map != null) map.isShowNoti = false;
        if (uicon == null) return;
        uicon.pausing = false;
        uicon.SwitchPopup(Popup.None);
    }

    void fixFontLanguage(Text t)
    {
        var pref = Pref;
        if (pref.fonts.Length == 0) return;
        // The second font serves Vietnamese; with a single font every language uses the first.
        t.font = pref.language == LanguageName.Vietnamese && pref.fonts.Length >= 2 ? pref.fonts[1] : pref.fonts[0];
    }
}
