/*
 * Takes a level from choice to play. LoadMap wipes the previous level's state, settles a map
 * number, finds and instantiates its template, updates the chapter display, arms the cells and
 * opens play through uicon.Play. Progress, the level order and the random pool live in
 * PrefManager, which GetMapForCurrentLevel and FindMap both read and change. Routines started by
 * an older level compare loadGeneration with the value they began with and stop when it differs.
 * If no template can be loaded, curMap stays null and the play gate is cleared.
 */
using System.Globalization;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

/// <summary>The level controller: chooses, loads and arms the current level; the verdicts and end sequences live in the other parts of this class.</summary>
public partial class MapController : SingletonBehaviour<MapController>
{
    public UIController? uicon;
    public Map? curMap;
    /// <summary>
    /// The position in this array is the link to the patterns: cell i takes value i of each list.
    /// Entries may be null and still hold their place.
    /// </summary>
    public BoxCheck[] boxesMap = Array.Empty<BoxCheck>();
    public GameObject? objContain;
    public GameObject? scratching;
    public GameObject?[] effectsWin = Array.Empty<GameObject?>();
    public scratch? scr;
    public bool hinting;
    public bool erasedSth;
    /// <summary>
    /// Latch of CheckEndGame: the first call sets it and later calls leave at once, until a load
    /// clears it.
    /// </summary>
    public bool drawnOne;
    public List<int> loseEvent = new();
    public List<int> capEvent = new();
    public bool activePhysicMap;
    public Sprite?[] emojis = Array.Empty<Sprite?>();
    /// <summary>
    /// Seconds left before the physics verdict; it runs down only while the level is in play, so a
    /// popup stops it.
    /// </summary>
    public float countdown;
    /// <summary>
    /// Set by ActiveMap on multi-draw maps once two cells of status 1 are touched, so that
    /// ActiveCap is called for one stroke per load only.
    /// </summary>
    public bool activeMap;
    public bool isChapterMode;
    public int curChapter;
    public GameObject? Tick;
    public Image? iconBonus;
    public NativeAdContent? normalNative;
    public NativeAdContent? collapNative;
    /// <summary>
    /// Chapter progress at the recorded story loss; -1 means that none is recorded.
    /// </summary>
    public int noLose = -1;
    /// <summary>
    /// LoadMap leaves this as it was, because ChapterState reads the old value to recognise a retry
    /// of a lost story step.
    /// </summary>
    public bool lose;
    public bool isShowNoti;
    public bool outOfChap;
    /// <summary>The chapter of the story loss recorded in <see cref="noLose"/>.</summary>
    public int noLoseChapter = -1;

    /// <summary>The chapter step (1-based) that the last win reached, before a finished chapter went back to its start; 0 outside chapters.</summary>
    public int wonStep { get; private set; }

    // The progress slider's tween of the last win; a load stops it.
    Tweener? progressTween;

    /// <summary>Unscaled time of the last load, so the HUD can tell a level the player has not seen yet.</summary>
    public float loadedAt { get; private set; } = float.NegativeInfinity;

    /// <summary>Bumped by every load; a level routine of an older load ends without acting.</summary>
    public int loadGeneration { get; private set; }

    /// <summary>
    /// Set when the random list ran empty during this load; FindMap then stops drawing
    /// replacements, which would otherwise keep refilling the list.
    /// </summary>
    private bool refilledThisLoad;

    /// <summary>
    /// Throws instead of returning null, so callers can use the result without a check.
    /// </summary>
    static PrefManager Pref => PrefManager.instance is { } p && p != null ? p : throw new InvalidOperationException("The progress store is not in the scene");

    protected override void Awake()
    {
        base.Awake();
        LevelTemplates.Register();
    }

    protected override void Start() => RandomIconBonus();

    protected override void Update()
    {
        // Only story levels ask for the choice buttons, and the flag stays false until the main
        // animation reaches its idle state.
        if (curMap != null && uicon != null && PrefManager.instance is { isPlayStory: true }) uicon.showChooseBtn(isStarted);
    }

    /// <summary>
    /// Padded to four digits: level 7 gives "Level 0007". The invariant culture keeps the resource
    /// name the same on every device.
    /// </summary>
    public static string MainPath(int level) => "Level " + level.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Progress counts finished steps from 0 while the names count from 1, so progress 2 gives
    /// "Level 3", without padding.
    /// </summary>
    public static string ChapterPath(string chapterName, int progress) => "Bonus/" + chapterName + "/Level " + (progress + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// With pickLevel the caller has already stored the wanted number in pref.CurrentMap; otherwise
    /// it is worked out here. The flag reloadPhys marks a retry, which is not tracked as a new
    /// play, and opengame adds one more tracking event.
    /// </summary>
    public void LoadMap(bool isChapter, int chapter, bool reloadPhys, bool opengame, bool pickLevel)
    {
        // Read before anything changes: if the store is missing, the throw leaves the current
        // level and its generation untouched.
        var pref = Pref;
        loadGeneration++;
        loadedAt = Time.unscaledTime;
        // Timed work of the older level ends here.
        progressTween?.Kill();
        progressTween = null;
        wonStep = 0;
        refilledThisLoad = false;
        AdsController.LevelCount++;
        AdsController.CheckShowAdsPlay(normalNative, collapNative);

        isChapterMode = isChapter;
        if (uicon != null) uicon.doneChapter = false;
        pref.isCurGameNormal = true;
        curChapter = chapter;
        activeMap = activePhysicMap = erasedSth = drawnOne = false;
        if (uicon != null) uicon.canInteract = true;
        hinting = false;
        if (scr != null) scr.ResetErase();
        // A load ends whatever held the old level: the chapter panel closes with it.
        if (uicon != null) uicon.HideChapterPanel();

        if (curMap != null) Destroy(curMap.gameObject);
        // Cleared at once, so that the early returns below leave no reference to the destroyed
        // level; CheckDone and ActiveMap do nothing while it is null.
        curMap = null;

        if (!pickLevel) pref.CurrentMap = GetMapForCurrentLevel();
        // FindMap may replace pref.CurrentMap while it looks for a template, so read the number
        // again after this call. The fallback does not touch it.
        var template = FindMap(pref.CurrentMap, isChapter, chapter) ?? FallbackTemplate();
        if (template == null)
        {
            if (uicon != null) uicon.Play.Clear();
            return;
        }
        var inst = Instantiate(template, objContain != null ? objContain.transform : null);
        curMap = inst.GetComponent<Map>();
        if (curMap == null)
        {
            Log.Error("Level template has no Map component: " + template.name);
            // The copy is already in the scene, so it has to be removed before giving up.
            Destroy(inst);
            if (uicon != null) uicon.Play.Clear();
            return;
        }

        pref.gamePlay = curMap.gamePlay;
        if (uicon != null) { uicon.ActiveBtnBar(false, true); uicon.changedSprErase(); }

        UpdateBonusIcon(pref);
        ChapterState(pref, isChapter, chapter);
        if (!reloadPhys) TrackPlay(pref, isChapter, opengame);

        curMap.transform.localScale = new System.Numerics.Vector3(0.9f);
        // Needs the curMap set above. Story levels have no drawing verdict to arm.
        if (!pref.isPlayStory) ArmGrid();
        if (uicon != null) uicon.gamePopUpChangeTextLevel();

        if (Tick != null) Tick.SetActive(false);
        // Begin only marks the level undecided. Holds survive it, so a level loaded while
        // something holds play waits until the last hold is released.
        if (uicon != null) uicon.Play.Begin();
        ResetBoxes(false, pref.isPlayStory);
        if (scratching != null) scratching.SetActive(!pref.isPlayStory);
    }

    /// <summary>The map number of the current level: the main sequence, then random draws.</summary>
    public int GetMapForCurrentLevel()
    {
        var pref = Pref;
        // Levels count from 1: with 40 entries, level 40 reads index 39 and level 41 goes on to
        // the random draw.
        if (pref.CurrentLevel <= pref.levelDes.Count) return pref.levelDes[Math.Max(0, pref.CurrentLevel - 1)];
        if (pref.listCur.Count == 0) { pref.CheckNewListLevel(); refilledThisLoad = true; }
        // One refill can leave the list empty, so a second is tried before falling back to the
        // level order.
        if (pref.listCur.Count == 0) pref.CheckNewListLevel();
        if (pref.listCur.Count == 0)
        {
            Log.Error("Random level list is empty after refilling from both pools; drawing from the level order");
            var order = pref.levelDes.Count > 0 ? pref.levelDes : ParseList(pref.defMap, "defMap");
            return order.Count > 0 ? order[Rand.Range(0, order.Count)] : 1;
        }
        int i = Rand.Range(0, pref.listCur.Count);
        int map = pref.listCur[i];
        // Drawing uses the entry up, so past the main sequence this method is not a plain getter:
        // a second call draws again.
        pref.listCur.RemoveAt(i);
        return map;
    }

    /// <summary>
    /// A chapter path depends on the chapter's progress and ignores the level number. An index out
    /// of range gives an empty name and step 1.
    /// </summary>
    string PathFor(int level, bool isChapter, int chapter)
    {
        var pref = Pref;
        if (!isChapter) return MainPath(level);
        string name = chapter >= 0 && chapter < pref.chapterNames.Count ? pref.chapterNames[chapter] : "";
        int p = chapter >= 0 && chapter < pref.curProcChapter.Count ? pref.curProcChapter[chapter] : 0;
        return ChapterPath(name, p);
    }

    /// <summary>Loads the level template; a missing one is chosen again while that can give another path.</summary>
    public GameObject? FindMap(int level, bool isChapter, int chapter)
    {
        var path = PathFor(level, isChapter, chapter);
        // A second bound on the retries, beside the refill check and the test for an unchanged
        // path.
        for (int tries = 0; tries < 64; tries++)
        {
            var t = Resources.Load<GameObject>(path);
            if (t != null) return t;
            // No new choice once the random list was refilled in this load: that bounds the retries.
            if (refilledThisLoad) break;
            // Within the main sequence this gives the level's own number, so a picked map without
            // a template is replaced by the current level's map.
            int again = GetMapForCurrentLevel();
            Pref.CurrentMap = again;
            var next = PathFor(again, isChapter, chapter);
            // The same path would fail again. For a chapter this ends the search after the first
            // miss, since a new number does not alter its path.
            if (next == path) break;
            path = next;
        }
        Log.Error("Level template not found: " + path);
        return null;
    }

    /// <summary>The first map of the level order, loaded without changing progress.</summary>
    GameObject? FallbackTemplate()
    {
        var pref = Pref;
        // The default list stands in when the level order is empty; if that is empty too, the load
        // ends without a level.
        var order = pref.levelDes.Count > 0 ? pref.levelDes : ParseList(pref.defMap, "defMap");
        if (order.Count == 0) return null;
        var path = MainPath(order[0]);
        var t = Resources.Load<GameObject>(path);
        if (t == null) Log.Error("Level template not found: " + path);
        return t;
    }

    /// <summary>
    /// A new icon is drawn only when the button goes from hidden to shown, so it stays the same
    /// from level to level. It is hidden below level 3 and in chapters.
    /// </summary>
    void UpdateBonusIcon(PrefManager pref)
    {
        if (iconBonus == null) return;
        var go = iconBonus.gameObject;
        if (pref.CurrentLevel < 3 || isChapterMode) { if (go.activeSelf) go.SetActive(false); }
        else if (!go.activeSelf) { go.SetActive(true); RandomIconBonus(); }
    }

    /// <summary>Shows the icon of a random chapter; hidden when there is no chapter or no record for it.</summary>
    public void RandomIconBonus()
    {
        var pref = PrefManager.instance;
        if (iconBonus == null || pref == null) return;
        // With no chapters the draw is skipped, and the missing record hides the icon.
        var rec = pref.maxChapter > 0 ? pref.NumToName(Rand.Range(0, pref.maxChapter)) : null;
        if (rec == null) { iconBonus.gameObject.SetActive(false); return; }
        iconBonus.sprite = rec.iconChap;
    }

    void ChapterState(PrefManager pref, bool isChapter, int chapter)
    {
        if (!isChapter)
        {
            // The three lists are read by one index, so the shortest sets the limit.
            int n = Math.Min(pref.chapterNames.Count, Math.Min(pref.chapterReq.Count, pref.chapterUnlocked.Count));
            for (int i = 0; i < n; i++)
            {
                // The requirement is a count of passed levels: a value of 10 raises the notice on
                // level 11, if the chapter is still locked. Only the first match is shown.
                if (pref.CurrentLevel - 1 == pref.chapterReq[i] && !isShowNoti && pref.chapterUnlocked[i] == 0 && pref.CurrentLevel >= 3)
                {
                    if (uicon != null) { uicon.pausing = true; uicon.SwitchPopup(Popup.NotiChap); uicon.ShowChapter(i); }
                    break;
                }
            }
            return;
        }
        int p = Progress(pref, chapter);
        if (pref.isPlayStory)
        {
            if (uicon == null) return;
            uicon.changeSprite();
            uicon.storyPrecessUpdate(p);
            // Loading the very step and chapter of the recorded loss, with lose still set, marks a
            // retry. Another step ends the retry state and forgets the record.
            if (Progress(pref, curChapter) == noLose && lose && curChapter == noLoseChapter) uicon.reloadMap = true;
            else if (uicon.reloadMap) { uicon.reloadMap = false; noLose = -1; noLoseChapter = -1; }
            return;
        }
        if (uicon == null) return;
        // The bar is full at five steps: progress 2 gives 0.4. The float divisor matters, as
        // integer division would give 0.
        if (uicon.chapterPross != null) uicon.chapterPross.value = p / 5f;
        UpdateStars(Progress(pref, curChapter));
    }

    void UpdateStars(int progress)
    {
        if (uicon == null) return;
        for (int j = 0; j < uicon.starsChapter.Length; j++)
        {
            var star = uicon.starsChapter[j];
            // Progress 3 lights stars 0, 1 and 2. SetActive is called only on a star whose state
            // differs.
            if (star != null && star.activeSelf != (j < progress)) star.SetActive(j < progress);
        }
    }

    /// <summary>
    /// An index outside the list counts as progress 0, so callers need no range check.
    /// </summary>
    static int Progress(PrefManager pref, int chapter) => chapter >= 0 && chapter < pref.curProcChapter.Count ? pref.curProcChapter[chapter] : 0;

    void TrackPlay(PrefManager pref, bool isChapter, bool opengame)
    {
        // Sent in addition to the play events below, not instead of them. Chapter events report
        // the step from 1, so progress 0 is sent as 1.
        if (opengame) FirebaseManager.TrackEvent("OPEN_GAME_IN_LEVEL_" + D3(pref.CurrentLevel));
        if (!isChapter)
        {
            FirebaseManager.TrackEvent("PLAY_LEVEL_" + D3(pref.CurrentLevel));
            FirebaseManager.TrackEvent("PLAY_MAP_" + D3(pref.CurrentMap));
        }
        else if (pref.isPlaySpecial)
            FirebaseManager.TrackEvent("PLAY_LEVEL_CHRISTMAS_2024_LEVEL_" + (Progress(pref, curChapter) + 1));
        else
            FirebaseManager.TrackEvent("PLAY_CHAPTER_" + curChapter + "_" + (Progress(pref, curChapter) + 1));
    }

    /// <summary>
    /// Pads to at least three digits: 7 gives "007", while 1234 stays whole.
    /// </summary>
    static string D3(int v) => v.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Collects the cells' statuses for the map-making tool.</summary>
    public void SaveMap()
    {
        var list = new List<int>(boxesMap.Length);
        // A null cell is written as 0 instead of being left out, since skipping it would shift the
        // later values onto the wrong cells.
        foreach (var b in boxesMap) list.Add(b != null ? b.status : 0);
        Pref.FixMap(Pref.CurrentLevel, list);
    }

    bool isStarted => curMap != null && curMap.AnimMain != null && curMap.AnimMain.CurrentStateName == "idle";

    /// <summary>Parses a comma list of integers; a bad piece counts as 0 and is logged.</summary>
    internal static List<int> ParseList(string? text, string what)
    {
        var list = new List<int>();
        // No text gives an empty list without an error; the arming code takes a count of 0 to mean
        // that the map has no such pattern.
        if (string.IsNullOrEmpty(text)) return list;
        bool bad = false;
        foreach (var piece in text.Split(','))
        {
            // A bad piece keeps its place as 0 so that later values stay on their cells: "1,x,2"
            // gives 1, 0, 2. A trailing comma also adds a 0 and is logged.
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) list.Add(v);
            else { list.Add(0); bad = true; }
        }
        if (bad) Log.Error($"Pattern {what} holds a value that is not a number: \"{text}\"");
        return list;
    }
}
