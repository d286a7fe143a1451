/*
 * Ends a level: WinLevel and LoseLevel stop the play and start a coroutine that plays the
 * animations and effects, then hands over to uicon.EndGame. A story choice reaches the same two
 * methods through CheckDoneStory once its animation has ended. The coroutines copy loadGeneration
 * at their start and compare it after each wait, so a sequence that outlives its level stops
 * without touching the next one. RecordChapterWin leaves the step just won in wonStep for the rest
 * of the win sequence. Hints and event tracking read the same map and progress.
 */
using System.Collections;
using Erasewise.Engine;
using Orvane.Services.Firebase;

// Win and lose sequences, hints and the story choice.
public partial class MapController
{
    public void WinLevel()
    {
        // Decide is the gate to the verdict: when it returns false, nothing on the map is changed
        // and no sequence starts.
        if (uicon == null || !uicon.Play.Decide()) return;
        var map = curMap;
        if (map != null)
        {
            if (!uicon.testMode && map.TutorialObj != null && map.TutorialObj.activeSelf) map.TutorialObj.SetActive(false);
            FreezePieces(map);
            foreach (var p in map.partHideWin) if (p != null) p.SetActive(false);
        }
        ResetBoxes(false, false);
        StartCoroutine(delayWin());
    }

    public void LoseLevel()
    {
        if (uicon == null || !uicon.Play.Decide()) return;
        var map = curMap;
        if (map != null)
        {
            FreezePieces(map);
            foreach (var p in map.partHideLose) if (p != null) p.SetActive(false);
        }
        ResetBoxes(false, false);
        StartCoroutine(delayLose());
    }

    /// <summary>
    /// Makes the bodies of the pieces under objContain static, so gravity and collisions no longer
    /// move them during the end sequence. Only maps with both PhysicalMap and ObjEraseCanMove are
    /// affected, and a piece without a body is skipped.
    /// </summary>
    static void FreezePieces(Map map)
    {
        if (!map.PhysicalMap || !map.ObjEraseCanMove || map.objContain == null) return;
        foreach (var child in map.objContain.transform)
            if (child.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Static;
    }

    IEnumerator delayWin()
    {
        // Any new wait added below needs the same comparison after it; without it, the old
        // sequence would go on to end the level loaded meanwhile.
        int gen = loadGeneration;
        var pref = Pref;
        var map = curMap;
        if (map == null) yield break;
        // The step is won at the verdict: its progress is stored now, so quitting inside the sequence loses nothing
        // and a finished chapter is stored back at its start at once.
        bool reward = RecordChapterWin(pref);
        foreach (var a in map.animWin)
        {
            if (a == null) { Log.Error($"Map {map.no}: an animWin entry is missing"); continue; }
            a.SetActive(true);
            if (a.GetComponent<Animator>() is { } an) an.SetTrigger("Win");
        }
        // RecordChapterWin has already moved curProcChapter, back to 0 after a last step, so the
        // step shown comes from wonStep. The fallback serves wins where no step was recorded.
        if (pref.isPlayStory && uicon!.gamePlay != null) uicon.gamePlay.storyPrecessUpdate(wonStep > 0 ? wonStep : Progress(pref, curChapter) + 1);
        if (Tick != null) Tick.SetActive(true);
        if (uicon!.gamePlay != null) uicon.gamePlay.showEndGame();
        pref.PlaySound(pref.isPlaySpecial ? AudioNames.Win_Chrismas : AudioNames.Win);
        uicon.ShowWinEffect();
        ShowUnmasked(map.partShowWin);
        yield return new WaitForSeconds(0.1f);
        if (gen != loadGeneration) yield break;
        foreach (var p in map.partHideAfterWin) if (p != null) p.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        if (gen != loadGeneration) yield break;
        if (scratching != null) scratching.SetActive(false);
        if (map.waitAfterWin)
        {
            yield return new WaitForSeconds(map.waitingTime);
            if (gen != loadGeneration) yield break;
        }
        if (map.partHideAfterWin2 != null) map.partHideAfterWin2.SetActive(false);
        if (map.animShowAfterWin != null) map.animShowAfterWin.sortingOrder = map.layer;
        if (map.changeLayerAfterWin != null) map.changeLayerAfterWin.sortingOrder = map.layer;
        ShowEffect(true);
        if (wonStep > 0)
        {
            // The local copy keeps the value for the tween's callback, because the next win resets
            // the field. Step 3 moves the slider to 3 / 5 = 0.6 in one second, and the stars
            // follow when it arrives, or at once if there is no slider.
            int progress = wonStep;
            var slider = uicon.chapterPross;
            if (slider != null)
                progressTween = Tween.Float(slider.value, progress / 5f, 1f, v => slider.value = v, slider).SetEase(Ease.Linear)
                    .OnComplete(() => UpdateStars(progress));
            else UpdateStars(progress);
        }
        // Leaves time for the one-second slider tween to finish before the end screen. The waits
        // add up to 0.1 + 0.5 + 2.5 = 3.1 seconds, plus waitingTime when the map asks for it.
        yield return new WaitForSeconds(2.5f);
        if (gen != loadGeneration) yield break;
        uicon.EndGame(true, reward);
    }

    /// <summary>Advances and stores the chapter step just won; true when it raised the chapter's best progress.</summary>
    bool RecordChapterWin(PrefManager pref)
    {
        // Cleared before the early return, so a win outside chapter mode leaves 0 and delayWin
        // skips the slider and stars.
        wonStep = 0;
        if (!isChapterMode || curChapter < 0 || curChapter >= pref.curProcChapter.Count) return false;
        int c = curChapter;
        int progress = pref.curProcChapter[c] + 1;
        wonStep = progress;
        bool reward = false;
        while (pref.procChapter.Count <= c) pref.procChapter.Add(0);
        // Replaying an earlier step gives no reward: with a best of 4 and a current 1, progress is
        // 2 and the best stays. With both at 2, progress is 3, which is stored as the new best and
        // returns true.
        if (pref.procChapter[c] < progress)
        {
            pref.procChapter[c] = progress;
            pref.SaveChapterProcess();
            reward = true;
        }
        // A finished chapter goes back to its start in memory too: a load inside the sequence plays its first step.
        pref.curProcChapter[c] = pref.IsPastLastStep(c, progress) ? 0 : progress;
        pref.SaveCurrentChapterProcess();
        return reward;
    }

    /// <summary>
    /// Unlike delayWin, this stores no chapter progress, so the lost step remains the current one.
    /// Missing animations or emoji parts are logged and the sequence still goes on to EndGame.
    /// </summary>
    IEnumerator delayLose()
    {
        int gen = loadGeneration;
        var pref = Pref;
        var map = curMap;
        if (map == null) yield break;
        if (pref.isPlayStory)
        {
            noLose = Progress(pref, curChapter);
            noLoseChapter = curChapter;
            lose = true;
        }
        foreach (var a in map.animLose)
        {
            if (a == null) { Log.Error($"Map {map.no}: an animLose entry is missing"); continue; }
            a.SetActive(true);
            if (a.GetComponent<Animator>() is { } an) an.SetTrigger("Lose");
            else Log.Error($"Map {map.no}: animLose object '{a.name}' has no animator");
        }
        if (map.LoseEmoji == null) Log.Error($"Map {map.no}: LoseEmoji is not set");
        else
        {
            map.LoseEmoji.SetActive(true);
            // Empty slots are dropped before the draw, so the random index cannot land on a
            // missing picture.
            var pics = emojis.Where(e => e != null).ToArray();
            if (pics.Length == 0) Log.Error("No emoji pictures are set");
            else if (map.LoseEmoji.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = pics[Rand.Range(0, pics.Length)];
            else Log.Error($"Map {map.no}: LoseEmoji has no sprite renderer");
        }
        if (uicon!.gamePlay != null) uicon.gamePlay.showEndGame();
        ShowUnmasked(map.partShowLose);
        yield return new WaitForSeconds(0.5f);
        if (gen != loadGeneration) yield break;
        if (scratching != null) scratching.SetActive(false);
        uicon.EndGame(false, false);
    }

    /// <summary>
    /// Turning mask interaction off draws the sprite whole, whatever sprite masks lie over it.
    /// Parts without a sprite renderer are only activated.
    /// </summary>
    static void ShowUnmasked(GameObject?[] parts)
    {
        foreach (var p in parts)
        {
            if (p == null) continue;
            p.SetActive(true);
            if (p.GetComponent<SpriteRenderer>() is { } sr) sr.maskInteraction = SpriteMaskInteraction.None;
        }
    }

    public void ShowEffect(bool win)
    {
        foreach (var e in effectsWin) if (e != null) e.SetActive(win);
    }

    /// <summary>Reports the finished level; numbers are read as they stand now.</summary>
    public void trackEvent(bool win)
    {
        var pref = Pref;
        string head = win ? "WIN_" : "LOSE_";
        if (!isChapterMode)
        {
            FirebaseManager.TrackEvent(head + "LEVEL_" + D3(pref.CurrentLevel));
            FirebaseManager.TrackEvent(head + "MAP_" + D3(pref.CurrentMap));
            return;
        }
        // A loss does not advance the progress, so 1 is added to name the step being played: with
        // Progress at 2, a loss reports 3.
        int n = Progress(pref, curChapter) + (win ? 0 : 1);
        if (pref.GameType == GamePlay.Special) FirebaseManager.TrackEvent(head + "LEVEL_CHRISTMAS_2024_LEVEL_" + n);
        else FirebaseManager.TrackEvent(head + "CHAPTER_" + curChapter + "_LEVEL_" + n);
    }

    /// <summary>The level on screen has hint parts to show.</summary>
    public bool HasHint => curMap != null && curMap.partHint.Any(p => p != null);

    /// <summary>Shows and blinks the hint parts while the hint lasts; hosted by the HUD.</summary>
    public IEnumerator HintShow()
    {
        var pref = Pref;
        Log.Info("hint");
        if (isChapterMode && pref.isPlaySpecial) FirebaseManager.TrackEvent("TIPS_LEVEL_CHRISTMAS_2024_LEVEL_" + (Progress(pref, curChapter) + 1));
        else if (isChapterMode) FirebaseManager.TrackEvent("TIPS_CHAPTER_" + curChapter + "_" + (Progress(pref, curChapter) + 1));
        else
        {
            FirebaseManager.TrackEvent("TIPS_LEVEL_" + D3(pref.CurrentLevel));
            FirebaseManager.TrackEvent("TIPS_MAP_" + D3(pref.CurrentMap));
        }
        if (uicon != null && uicon.gamePlay != null) uicon.gamePlay.CheckHintCount();
        var map = curMap;
        // Nothing to blink: the hint ends at once instead of holding the button for the rest of the level.
        if (map == null || !HasHint) { hinting = false; yield break; }
        if (map.PhysicalMap || MapRules.In(MapRules.HintShownOnDrawingMap, map.no))
            foreach (var p in map.partHint) if (p != null) p.SetActive(true);
        // The map was taken once before the loop, so the blinking stays with that level's parts.
        // Clearing hinting ends it at the next pass, up to one second later.
        while (hinting && map != null)
        {
            bool fade = !pref.isPlaySpecial && MapRules.In(MapRules.HintFades, map.no);
            foreach (var p in map.partHint)
            {
                if (p == null) continue;
                var sr = p.GetComponent<SpriteRenderer>();
                // On a fading map only parts with a sprite renderer blink. Elsewhere the first
                // match decides: sprite, then mesh on map 93, then skeleton.
                if (fade)
                {
                    if (sr != null) Tween.Color(sr, new Color(1, 1, 1, 0.25f), 0.5f).OnComplete(() => Tween.Color(sr, Color.white, 0.5f));
                }
                else if (sr != null) Tween.Color(sr, new Color(0.5f, 0.5f, 0.5f, 1), 0.25f).OnComplete(() => Tween.Color(sr, Color.white, 0.25f));
                else if (map.no == 93 && p.GetComponent<MeshRenderer>() is { } mr) mr.enabled = !mr.enabled;
                else if (p.GetComponent<Skeleton>() is { } sk)
                {
                    var c = sk.color;
                    // Squared distance from opaque white, with a small tolerance for float error.
                    // White gives 0 and turns dark; grey at 0.5 gives 3 * 0.25 = 0.75 and turns
                    // white again, so each pass flips the colour.
                    float diff = (c.r - 1) * (c.r - 1) + (c.g - 1) * (c.g - 1) + (c.b - 1) * (c.b - 1) + (c.a - 1) * (c.a - 1);
                    float d = map.no == 103 ? 0f : 0.5f;
                    sk.color = diff < 1e-10f ? new Color(d, d, d, 1) : Color.white;
                }
            }
            // Equals one full sprite blink, 0.5 + 0.5 or 0.25 + 0.25 seconds, so a new tween
            // starts only when the last pair is due to be over.
            yield return new WaitForSeconds(fade ? 1f : 0.5f);
        }
    }

    /// <summary>A story choice: plays the chosen animation and decides when it reaches its end state.</summary>
    public void ChooseFunc(chooseType chooseType)
    {
        if (!isStarted || curMap == null || uicon == null || !uicon.playing) return;
        string trigger = chooseType switch { chooseType.choose1 => "Choose1", chooseType.choose2 => "Choose2", _ => "" };
        if (curMap.Anim != null)
            foreach (var a in curMap.Anim)
            {
                if (a == null) { Log.Error($"Map {curMap.no}: an Anim entry is missing"); continue; }
                a.gameObject.SetActive(true);
                a.SetTrigger(trigger);
            }
        if (uicon != null) uicon.HideShowEnd();
        // The verdict is fixed here by comparing the choice with chooseWin, but is applied only
        // after the animation.
        StartCoroutine(CheckDoneStory(chooseType == curMap.chooseWin));
    }

    /// <summary>
    /// Polls once per frame until the animation has ended and play is running; a change of
    /// loadGeneration drops the verdict.
    /// </summary>
    IEnumerator CheckDoneStory(bool win)
    {
        int gen = loadGeneration;
        // A verdict reached while something holds play waits for play to resume.
        while (!isEnd || uicon == null || !uicon.playing)
        {
            yield return null;
            if (gen != loadGeneration) yield break;
        }
        if (win) WinLevel(); else LoseLevel();
    }

    /// <summary>
    /// Tells only that the main animator has reached an end state, not who won: a losing choice is
    /// also held until one of these names appears. The animator's states must keep these exact
    /// names.
    /// </summary>
    bool isEnd
    {
        get
        {
            if (curMap == null || curMap.Anim == null || curMap.AnimMain == null) return false;
            var s = curMap.AnimMain.CurrentStateName;
            return s == "Win Loop 1" || s == "Win Loop 2";
        }
    }
}
