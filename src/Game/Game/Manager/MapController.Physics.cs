using System.Collections;
using Erasewise.Engine;

// Physics maps: the physics start at finger lift and the countdown verdict.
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
                foreach (var child in Children(map.objContain)) WakeMultiDraw(child, map.no);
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
            var joint = map.no == 20 ? HeldFixture(map) : null;
            foreach (var o in map.ObjCanMove)
            {
                if (o == null) continue;
                if (joint != null) Layer13Rule(o, joint);
                AddKitCollider(o);
                WakeSingleDraw(o, map.no);
            }
            foreach (var o in map.ObjCanErase)
            {
                if (o == null) continue;
                AddKitCollider(o);
                if (map.ObjEraseCanMove) WakeSingleDraw(o, map.no);
            }
            foreach (var child in Children(map.objContain))
            {
                if (map.ObjEraseCanMove && joint != null) Layer13Rule(child, joint);
                AddKitCollider(child);
                if (map.ObjEraseCanMove) WakeSingleDraw(child, map.no);
            }
        }
        StartCoroutine(CheckEndGame());
    }

    /// <summary>Erasable sprites get a splitter at load; their pieces go under the template's piece parent.</summary>
    partial void AddSplitters(Map map)
    {
        foreach (var o in map.ObjCanErase)
        {
            if (o == null || o.GetComponent<DestructibleSplitter>() != null) continue;
            var sp = o.AddComponent<DestructibleSplitter>();
            if (map.objContain != null) sp.piecesParent = map.objContain.transform;
        }
    }

    // A snapshot: waking bodies may not change the children, but a destroyed piece must not break the walk.
    static List<GameObject> Children(GameObject? parent)
    {
        var list = new List<GameObject>();
        if (parent == null) return list;
        foreach (var c in parent.transform) if (c != null) list.Add(c.gameObject);
        return list;
    }

    static void AddKitCollider(GameObject go)
    {
        if (go.GetComponent<DestructibleSprite>() != null && go.GetComponent<DestructibleCollider>() == null)
            go.AddComponent<DestructibleCollider>();
    }

    /// <summary>Map 20: the joint on jointObj; without it the rule is skipped with an error (a content fault).</summary>
    static FixtureJoint? HeldFixture(Map map)
    {
        var joint = map.jointObj != null ? map.jointObj.GetComponent<FixtureJoint>() : null;
        if (joint == null)
            Log.Error(map.jointObj == null ? "Map 20 has no jointObj; the layer 13 rule is skipped" : $"Map 20: jointObj {map.jointObj.name} has no FixtureJoint; the layer 13 rule is skipped");
        return joint;
    }

    /// <summary>An object the joint does not hold sends its first child to layer 13.</summary>
    static void Layer13Rule(GameObject go, FixtureJoint joint)
    {
        var own = go.GetComponentInChildren<Fixture>(true);
        if (ReferenceEquals(joint.connectedFixture, own) || go.transform.childCount == 0) return;
        go.transform.GetChild(0).gameObject.layer = LevelGrid.Layer13;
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

    // Multi-draw wakes only frozen or non-dynamic bodies that hold no fixture.
    static void WakeMultiDraw(GameObject go, int no)
    {
        AddKitCollider(go);
        var body = go.GetComponent<Rigidbody2D>();
        if (body == null) { go.AddComponent<Rigidbody2D>(); return; }
        if ((body.constraints == RigidbodyConstraints2D.FreezeAll || body.bodyType != RigidbodyType2D.Dynamic) && go.GetComponentInChildren<Fixture>(true) == null)
            LevelBodies.MakeDynamic(body, no);
    }

    // Single-draw wakes every body except those of a fixture group.
    static void WakeSingleDraw(GameObject go, int no)
    {
        var body = go.GetComponent<Rigidbody2D>();
        if (body == null) go.AddComponent<Rigidbody2D>();
        else if (go.GetComponent<FixtureGroup>() == null) LevelBodies.MakeDynamic(body, no);
    }

    /// <summary>The countdown after physics starts, once per level: then a lose check reached or a win check missed loses.</summary>
    public IEnumerator CheckEndGame()
    {
        int gen = loadGeneration;
        if (drawnOne) yield break;
        drawnOne = true;
        countdown = curMap != null && curMap.no == 10 ? 3f : 5f;
        yield return Countdown(gen);
        if (gen != loadGeneration || uicon == null || !uicon.playing || curMap == null) yield break;
        if (scr != null) scr.ResetErase();
        hinting = false;
        lose = false;
        SetLoseObjectCheck(curMap.ObjLose, false);
        SetLoseObjectCheck(curMap.ObjWin, true);
        if (lose) LoseLevel(); else WinLevel();
    }

    // Runs down while the level is in play, stands still while something holds it, ends at a verdict or a load.
    IEnumerator Countdown(int gen)
    {
        while (uicon != null && uicon.Play.Undecided && countdown > 0 && gen == loadGeneration)
        {
            if (uicon.playing) countdown -= Time.deltaTime;
            yield return new WaitForFixedUpdate();
        }
        while (uicon != null && uicon.Play.Undecided && !uicon.playing && gen == loadGeneration) yield return null;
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
        yield return Countdown(gen);
        if (gen != loadGeneration || uicon == null || !uicon.playing) yield break;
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
