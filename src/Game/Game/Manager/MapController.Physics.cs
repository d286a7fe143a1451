using System.Collections;
using Erasewise.Engine;

// Physics maps: the physics start at finger lift and the countdown verdict.
// The destructible-sprite parts (kit colliders, fixtures, splitters, the map 20 layer rule) come with the kit.
public partial class MapController
{
    /// <summary>Hands the stroke of a physics map to physics.</summary>
    public void ActiveMap()
    {
        var map = curMap;
        if (map == null || !map.PhysicalMap) return;
        bool marked = map.objCheckErased != null && map.objCheckErased.activeSelf;
        if (!marked && !erasedSth) return;
        if (uicon != null) uicon.canInteract = false;
        if (map.CanDrawMultiply)
        {
            if (!activeMap && capEvent.Count > 0 && ActiveCount(1) >= 2)
            {
                activeMap = true;
                foreach (var o in map.ObjCanMove)
                    if (o != null && o.GetComponent<ObjectMove>() is { } mv) mv.ActiveCap();
            }
            if (map.ObjEraseCanMove)
            {
                if (map.objContain != null)
                    foreach (var child in map.objContain.transform) WakeMultiDraw(child.gameObject, map.no);
                foreach (var o in map.ObjCanErase) if (o != null) WakeMultiDraw(o, map.no);
            }
        }
        else
        {
            erasedSth = false;
            if (capEvent.Count > 0 && CapBroken(map.no))
            {
                LoadMap(isChapterMode, curChapter, true, false, false);
                return;
            }
            activePhysicMap = true;
            foreach (var j in map.needRecheckJoints) if (j != null) j.CheckJoint();
            foreach (var o in map.ObjCanMove) if (o != null) WakeSingleDraw(o, map.no);
            if (map.ObjEraseCanMove)
            {
                foreach (var o in map.ObjCanErase) if (o != null) WakeSingleDraw(o, map.no);
                if (map.objContain != null)
                    foreach (var child in map.objContain.transform) WakeSingleDraw(child.gameObject, map.no);
            }
        }
        StartCoroutine(CheckEndGame());
    }

    int ActiveCount(int status)
    {
        int n = 0;
        foreach (var b in boxesMap) if (b != null && b.status == status && b.active) n++;
        return n;
    }

    bool CapBroken(int no)
    {
        bool anyForbidden = false, anyOneTouched = false, anyOneUntouched = false;
        foreach (var b in boxesMap)
        {
            if (b == null) continue;
            if (b.status == 2 && b.active) anyForbidden = true;
            if (b.status == 1) { if (b.active) anyOneTouched = true; else anyOneUntouched = true; }
        }
        if (anyForbidden) return true;
        return no == 16 ? !anyOneTouched : !anyOneUntouched;
    }

    static void WakeMultiDraw(GameObject go, int no)
    {
        var body = go.GetComponent<Rigidbody2D>();
        if (body == null) { go.AddComponent<Rigidbody2D>(); return; }
        if (body.constraints == RigidbodyConstraints2D.FreezeAll || body.bodyType != RigidbodyType2D.Dynamic) LevelBodies.MakeDynamic(body, no);
    }

    static void WakeSingleDraw(GameObject go, int no)
    {
        var body = go.GetComponent<Rigidbody2D>();
        if (body == null) go.AddComponent<Rigidbody2D>();
        else LevelBodies.MakeDynamic(body, no);
    }

    /// <summary>The countdown after physics starts, once per level: then a lose check reached or a win check missed loses.</summary>
    public IEnumerator CheckEndGame()
    {
        int gen = loadGeneration;
        if (drawnOne) yield break;
        drawnOne = true;
        countdown = curMap != null && curMap.no == 10 ? 3f : 5f;
        while (uicon != null && uicon.playing && countdown > 0)
        {
            countdown -= Time.deltaTime;
            yield return new WaitForFixedUpdate();
            if (gen != loadGeneration) yield break;
        }
        if (uicon == null || !uicon.playing || curMap == null) yield break;
        if (scr != null) scr.ResetErase();
        hinting = false;
        lose = false;
        SetLoseObjectCheck(curMap.ObjLose, false);
        SetLoseObjectCheck(curMap.ObjWin, true);
        if (lose) LoseLevel(); else WinLevel();
    }

    void SetLoseObjectCheck(ObjectCheck?[] objectChecks, bool win)
    {
        foreach (var c in objectChecks)
        {
            if (c == null) continue;
            if (win ? !c.active : c.active) { lose = true; return; }
        }
    }

    /// <summary>A plain 3 s countdown that loses; kept for maps that use it.</summary>
    public IEnumerator CheckEndMap()
    {
        int gen = loadGeneration;
        countdown = 3f;
        while (uicon != null && uicon.playing && countdown > 0)
        {
            countdown -= Time.deltaTime;
            yield return new WaitForFixedUpdate();
            if (gen != loadGeneration) yield break;
        }
        if (uicon == null || !uicon.playing) yield break;
        if (scr != null) scr.ResetErase();
        hinting = false;
        LoseLevel();
    }

    public void CheckObject()
    {
        if (drawnOne || curMap == null) return;
        foreach (var o in curMap.ObjCanMove)
            if (o != null && o.GetComponent<ObjectMove>() is { } mv && (mv.active || mv.ForceActive)) { StartCoroutine(CheckEndGame()); return; }
    }
}
