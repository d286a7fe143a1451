using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

/// <summary>Minimal stand-in of the level controller: loads templates by path, lays out the screen and ends levels.</summary>
public class MapController : SingletonBehaviour<MapController>
{
    public UIController? uicon;
    public Map? curMap;
    public GameObject? objContain;
    public GameObject[] effectsWin = Array.Empty<GameObject>();
    public bool hinting;
    public bool isChapterMode;
    public int curChapter;
    public GameObject? Tick;
    public NativeAdContent? normalNative;
    public NativeAdContent? collapNative;
    public int noLose = -1;
    public bool lose;
    public bool isShowNoti;

    static PrefManager Pref => PrefManager.instance!;

    public void LoadMap(bool isChapter, int chapter, bool reloadPhys, bool opengame, bool pickLevel)
    {
        var pref = Pref;
        AdsController.LevelCount++;
        AdsController.CheckShowAdsPlay(normalNative, collapNative);
        isChapterMode = isChapter;
        uicon!.doneChapter = false;
        pref.isCurGameNormal = true;
        curChapter = chapter;
        uicon.canInteract = true;
        hinting = false;
        if (curMap != null) Destroy(curMap.gameObject);
        if (!pickLevel) pref.CurrentMap = pref.CurrentLevel;
        curMap = FindMap(pref.CurrentMap, isChapter, chapter);
        pref.gamePlay = curMap.gamePlay;
        uicon.ActiveBtnBar(false, true);
        if (!isChapter)
        {
            for (int i = 0; i < pref.chapterNames.Count && i < pref.chapterReq.Count && i < pref.chapterUnlocked.Count; i++)
            {
                if (pref.CurrentLevel - 1 == pref.chapterReq[i] && !isShowNoti && pref.chapterUnlocked[i] == 0 && pref.CurrentLevel >= 3)
                {
                    uicon.pausing = true;
                    uicon.SwitchPopup(Popup.NotiChap);
                    uicon.ShowChapter(i);
                    break;
                }
            }
        }
        else if (pref.isPlayStory)
        {
            uicon.changeSprite();
            uicon.storyPrecessUpdate(pref.curProcChapter[chapter]);
            if (pref.curProcChapter[curChapter] == noLose && lose) uicon.reloadMap = true;
            else if (uicon.reloadMap) { uicon.reloadMap = false; noLose = -1; }
        }
        if (!reloadPhys)
        {
            if (opengame) FirebaseManager.TrackEvent("OPEN_GAME_IN_LEVEL_" + pref.CurrentLevel.ToString("d3"));
            if (!isChapter)
            {
                FirebaseManager.TrackEvent("PLAY_LEVEL_" + pref.CurrentLevel.ToString("d3"));
                FirebaseManager.TrackEvent("PLAY_MAP_" + pref.CurrentMap.ToString("d3"));
            }
            else if (pref.isPlaySpecial) FirebaseManager.TrackEvent("PLAY_LEVEL_CHRISTMAS_2024_LEVEL_" + (pref.curProcChapter[curChapter] + 1));
            else FirebaseManager.TrackEvent("PLAY_CHAPTER_" + curChapter + "_" + (pref.curProcChapter[curChapter] + 1));
        }
        curMap.transform.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        uicon.gamePopUpChangeTextLevel();
        if (Tick != null) Tick.SetActive(false);
        uicon.playing = true;
    }

    Map FindMap(int level, bool isChapter, int chapter)
    {
        var path = isChapter ? "Bonus/" + Pref.chapterNames[chapter] + "/Level " + (Pref.curProcChapter[chapter] + 1) : "Level " + level.ToString("d4");
        var template = Resources.Load<GameObject>(path);
        GameObject go;
        if (template != null) go = Instantiate(template, objContain != null ? objContain.transform : null);
        else
        {
            go = new GameObject(path);
            if (objContain != null) go.transform.SetParent(objContain.transform, false);
            go.AddComponent<Map>().no = level;
        }
        return go.GetComponent<Map>() ?? go.AddComponent<Map>();
    }

    public void CheckMode()
    {
    }

    public void ChooseFunc(chooseType chooseType)
    {
        if (curMap == null || uicon == null || !uicon.playing) return;
        uicon.HideShowEnd();
        if (chooseType == curMap.chooseWin) WinLevel();
        else LoseLevel();
    }

    public IEnumerator HintShow()
    {
        Log.Info("hint");
        uicon?.CheckHintCount();
        while (hinting) yield return new WaitForSeconds(0.5f);
    }

    public void WinLevel()
    {
        if (uicon == null || !uicon.playing) return;
        uicon.playing = false;
        hinting = false;
        StartCoroutine(delayWin());
    }

    public void LoseLevel()
    {
        if (uicon == null) return;
        uicon.playing = false;
        hinting = false;
        StartCoroutine(delayLose());
    }

    IEnumerator delayWin()
    {
        var pref = Pref;
        if (pref.isPlayStory) uicon!.storyPrecessUpdate(pref.curProcChapter[curChapter] + 1);
        if (Tick != null) Tick.SetActive(true);
        uicon!.gamePlay?.showEndGame();
        pref.PlaySound(pref.isPlaySpecial ? AudioNames.Win_Chrismas : AudioNames.Win);
        uicon.ShowWinEffect();
        yield return new WaitForSeconds(0.6f);
        bool reward = false;
        ShowEffect(true);
        if (isChapterMode)
        {
            pref.curProcChapter[curChapter]++;
            if (pref.procChapter[curChapter] < pref.curProcChapter[curChapter])
            {
                pref.procChapter[curChapter] = pref.curProcChapter[curChapter];
                pref.SaveChapterProcess();
                reward = true;
            }
            if (uicon.chapterPross is Slider s) s.value = pref.curProcChapter[curChapter] / 5f;
            pref.SaveCurrentChapterProcess();
        }
        yield return new WaitForSeconds(2.5f);
        uicon.EndGame(true, reward);
    }

    IEnumerator delayLose()
    {
        var pref = Pref;
        if (pref.isPlayStory)
        {
            noLose = pref.curProcChapter[curChapter];
            lose = true;
        }
        uicon!.gamePlay?.showEndGame();
        yield return new WaitForSeconds(0.5f);
        uicon.EndGame(false, false);
    }

    public void ShowEffect(bool win)
    {
        foreach (var e in effectsWin) if (e != null) e.SetActive(win);
    }

    public void trackEvent(bool win)
    {
        var pref = Pref;
        var w = win ? "WIN_" : "LOSE_";
        if (!isChapterMode)
        {
            FirebaseManager.TrackEvent(w + "LEVEL_" + pref.CurrentLevel.ToString("d3"));
            FirebaseManager.TrackEvent(w + "MAP_" + pref.CurrentMap.ToString("d3"));
            return;
        }
        int n = pref.curProcChapter[curChapter] + (win ? 0 : 1);
        FirebaseManager.TrackEvent(pref.isPlaySpecial ? w + "LEVEL_CHRISTMAS_2024_LEVEL_" + n : w + "CHAPTER_" + curChapter + "_LEVEL_" + n);
    }
}
