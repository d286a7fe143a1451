/*
 * Turns the comma lists on a level template into one target value per cell, and later compares the
 * cells with those targets. ArmGrid needs curMap set and runs during a load, before ResetBoxes
 * puts the cells' active flags in their starting state. CheckDone then reads status, status2 and
 * loseEvent as arming left them. On a drawing map it ends in a win, a loss or a reset for another
 * try; on a physics map it goes by the lose objects instead of the cells.
 */
using Erasewise.Engine;

// Check grid: arming from the template's patterns, reset and the drawing-map verdict.
public partial class MapController
{
    void ArmGrid()
    {
        var map = curMap!;
        var win = ParseList(map.dataMapWin, "dataMapWin of map " + map.no);
        // A fresh list drops the previous map's lose pattern; an empty one tells CheckDone that
        // this map cannot be lost by drawing.
        loseEvent = new List<int>();
        if (map.dataMapLose != "") loseEvent = ParseList(map.dataMapLose, "dataMapLose of map " + map.no);
        if (map.PhysicalMap)
        {
            capEvent = new List<int>();
            if (map.dataCap != "") capEvent = ParseList(map.dataCap, "dataCap of map " + map.no);
        }
        if (map.TutorialObj != null) map.TutorialObj.SetActive(!(uicon != null && uicon.testMode));
        if (map.PhysicalMap)
        {
            // Without a cap pattern the cells keep their old statuses, and ActiveMap skips its cap
            // checks because it tests the same count.
            if (capEvent.Count > 0)
            {
                WarnShort(capEvent, "dataCap", map.no);
                for (int i = 0; i < boxesMap.Length; i++)
                {
                    if (boxesMap[i] == null) continue;
                    boxesMap[i].status = At(capEvent, i);
                    boxesMap[i].active = false;
                }
            }
            AddSplitters(map);
            return;
        }
        WarnShort(win, "dataMapWin", map.no);
        if (loseEvent.Count > 0) WarnShort(loseEvent, "dataMapLose", map.no);
        for (int i = 0; i < boxesMap.Length; i++)
        {
            var b = boxesMap[i];
            if (b == null) continue;
            b.status = At(win, i);
            // The 0 is only a filler: CheckDone resets before it reads status2 when loseEvent is
            // empty.
            b.status2 = loseEvent.Count > 0 ? At(loseEvent, i) : 0;
            b.active = false;
        }
    }

    /// <summary>
    /// With three values, cell 5 gets 0 instead of an index error.
    /// </summary>
    static int At(List<int> list, int i) => i < list.Count ? list[i] : 0;

    void WarnShort(List<int> list, string what, int no)
    {
        if (list.Count < boxesMap.Length)
            Log.Error($"Pattern {what} of map {no} has {list.Count} values for {boxesMap.Length} cells; the rest count as 0");
    }

    /// <summary>Hook for the destructible-sprite kit's splitter on erasable objects.</summary>
    partial void AddSplitters(Map map);

    /// <summary>Every cell gets its play look.</summary>
    public void CheckMode()
    {
        foreach (var b in boxesMap) if (b != null) b.ChangeMode();
    }

    void ResetBoxes(bool lost, bool storyMode)
    {
        if (scr != null) scr.OffMask(lost);
        // The tutorial comes back only after a failed try, not on the load itself, which passes
        // lost as false.
        if (lost && !storyMode && !(uicon != null && uicon.testMode) && curMap != null && curMap.TutorialObj != null && !curMap.TutorialObj.activeSelf)
            curMap.TutorialObj.SetActive(true);
        // Story levels skip ArmGrid, so their cells start active; on other levels they start
        // untouched.
        foreach (var b in boxesMap) if (b != null) b.active = storyMode;
    }

    /// <summary>The verdict of a finished stroke (drawing map) or of a touch (physics map).</summary>
    public void CheckDone()
    {
        if (curMap == null) return;
        bool win;
        if (!curMap.PhysicalMap)
        {
            bool wrong = false;
            // Null cells are skipped, so a grid with no usable cells counts as a win.
            foreach (var b in boxesMap) if (b != null && b.IsWrong(b.status)) { wrong = true; break; }
            if (!wrong) win = true;
            else
            {
                if (loseEvent.Count == 0) { ResetBoxes(true, false); return; }
                // A loss needs every cell to fit the lose pattern; one misfit means the stroke
                // matched neither pattern, and the player tries again.
                foreach (var b in boxesMap)
                    if (b != null && b.IsWrong(b.status2)) { ResetBoxes(true, false); return; }
                win = false;
            }
        }
        else
        {
            win = true;
            // Map 50 ignores its lose objects here, so win stays true.
            if (curMap.no != 50)
                foreach (var c in curMap.ObjLose)
                    if (c != null && c.active) { win = false; break; }
        }
        // The resets above return before this gate, so an unmatched stroke is cleared even while
        // play is held; a verdict goes on only in play.
        if (uicon == null || !uicon.playing) return;
        if (scr != null) scr.ResetErase();
        hinting = false;
        if (MapRules.In(MapRules.HintHiddenAtVerdict, curMap.no))
            foreach (var p in curMap.partHint) if (p != null) p.SetActive(false);
        if (curMap.no == 93)
            foreach (var p in curMap.partHint)
                if (p != null && p.GetComponent<MeshRenderer>() is { } mr) mr.enabled = true;
        if (win) WinLevel(); else LoseLevel();
    }
}
