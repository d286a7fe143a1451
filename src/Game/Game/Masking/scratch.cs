using System.Numerics;
using Erasewise.Engine;
using Orvane.Services.Audio;

/// <summary>Kit operation the brush uses on physics maps: cut the configured shape at a world point.</summary>
public interface IEraseStamp
{
    void Stamp(Vector2 worldPoint);
}

/// <summary>The brush's stamp through the kit's repeat-stamp component.</summary>
public sealed class KitEraseStamp : IEraseStamp
{
    public readonly DestructibleStamp stamp;
    public KitEraseStamp(DestructibleStamp stamp) { this.stamp = stamp; }
    public void Stamp(Vector2 worldPoint) { if (stamp != null) stamp.Stamp(worldPoint); }
}

#pragma warning disable CS8981 // the brush keeps its own lower-case name
/// <summary>The erase brush: follows the finger, places pooled masks along the stroke and hands the stroke to the level controller.</summary>
public class scratch : MonoBehaviour
{
    public GameObject? mask;
    public UIController? uicon;
    public MapController? map;
    public GameObject? erase;
    public bool pressed;
    public GameObject? maskGroup;
    public List<GameObject> usingMask = new();
    public List<GameObject> waitMask = new();
    public Vector2 posCur;
    public Vector2 endPos;
    public static bool moving;
    public GameObject? extraErase;
    public extraErase? targetErase;
    public int maskDraw;
    public int maskDel;
    public int maskErase;
    public int maskPhyObj;
    public IEraseStamp? stamp;
    public Collider2D? hit;

    const float MinMoveSq = 9.99999944e-11f;

    static scratch() { GameEngine.RegisterStaticReset(() => moving = false); }

    protected override void Update()
    {
        if (!GateOpen())
        {
            // A stroke still open when the gate closed ends here without a verdict.
            if (pressed) CloseStroke();
            return;
        }
        var finger = Finger();
        if (pressed)
        {
            if (Vector2.DistanceSquared(finger, posCur) >= MinMoveSq) { endPos = finger; moving = true; }
            hit = Physics2D.OverlapCircle(finger, 0.025f, maskErase);
            if (hit == null) SetShown(erase, false);
            else
            {
                ShowCursor(finger);
                var cur = CurMap;
                if (!(uicon != null && uicon.testMode) && cur != null && cur.TutorialObj != null && cur.TutorialObj.activeSelf)
                    cur.TutorialObj.SetActive(false);
                if (moving) changePos();
            }
        }
        if (Input.GetMouseButtonDown(0) && !pressed) Press(finger);
        if (Input.GetMouseButtonUp(0) && pressed) Lift();
    }

    bool GateOpen()
    {
        if (uicon == null || !uicon.playing || uicon.pausing) return false;
        // The services screens block the buttons beneath them; the brush must not reach the level either.
        if (Orvane.Services.ServicesManager.instance is { } services && services && services.OverlayShown) return false;
        if (map != null && map.activePhysicMap) return false;
        var pref = PrefManager.instance;
        return pref == null || pref.CurrentMode == GameMode.Normal;
    }

    Map? CurMap => map != null && map.curMap != null ? map.curMap : null;

    static Vector2 Finger()
    {
        var cam = Camera.main;
        var s = Input.mousePosition;
        if (cam == null) return new Vector2(s.X, s.Y);
        var w = cam.ScreenToWorldPoint(s);
        return new Vector2(w.X, w.Y);
    }

    void Press(Vector2 finger)
    {
        posCur = finger;
        endPos = finger;
        pressed = true;
        ShowCursor(finger);
        var cur = CurMap;
        if (cur == null) return;
        if (cur.PhysicalMap && (cur.CanDrawMultiply || !map!.drawnOne) && extraErase != null)
        {
            extraErase.transform.position = new Vector3(finger, 0);
            extraErase.SetActive(true);
        }
        if (map!.hinting && (cur.PhysicalMap || MapRules.In(MapRules.HintAnsweredByPress, cur.no)))
        {
            bool colour = MapRules.In(MapRules.HintColourBackOnPress, cur.no);
            foreach (var part in cur.partHint)
            {
                if (part == null) continue;
                if (colour) { if (part.GetComponent<SpriteRenderer>() is { } sr) sr.color = new Color(1, 1, 1, 1); }
                else part.SetActive(false);
            }
        }
    }

    void Lift()
    {
        pressed = false;
        moving = false;
        SetShown(erase, false);
        var cur = CurMap;
        if (cur == null) return;
        if (!cur.PhysicalMap) map!.CheckDone();
        else
        {
            SetShown(extraErase, false);
            if (cur.CanDrawMultiply || !map!.drawnOne) map!.ActiveMap();
        }
    }

    void CloseStroke()
    {
        pressed = false;
        moving = false;
        SetShown(erase, false);
        SetShown(extraErase, false);
    }

    void ShowCursor(Vector2 at)
    {
        if (erase == null) return;
        erase.transform.position = new Vector3(at, erase.transform.position.Z);
        erase.SetActive(true);
    }

    static void SetShown(GameObject? go, bool value) { if (go != null && go.activeSelf != value) go.SetActive(value); }

    /// <summary>One stepping pass from the stroke point toward the finger.</summary>
    public void changePos()
    {
        var cur = CurMap;
        if (cur == null) return;
        if (!cur.PhysicalMap)
        {
            while (Vector2.Distance(posCur, endPos) > 0.05f)
            {
                posCur = MoveTowards(posCur, endPos, 0.05f);
                PlaceMask(posCur);
            }
            return;
        }
        if (cur.no == 31 || cur.no == 45)
            while (Vector2.Distance(posCur, endPos) > 0.1f)
            {
                posCur = MoveTowards(posCur, endPos, 0.2f);
                PlaceMask(posCur);
            }
        if (extraErase == null || !extraErase.activeSelf) return;
        var target = new Vector3(endPos, 0);
        var t = extraErase.transform;
        while (Vector3.DistanceSquared(t.position, target) >= MinMoveSq)
        {
            t.position = MoveTowards(t.position, target, 0.75f);
            var p = new Vector2(t.position.X, t.position.Y);
            var touched = Physics2D.OverlapCircle(p, 0.15f, maskPhyObj);
            if (touched == null) break;
            // The cut clears the shape under the eraser at once, before a physics step could report
            // the contact, so the eraser's contact rule hears of it here.
            if (targetErase != null) targetErase.TriggerEntered(touched);
            stamp?.Stamp(p);
        }
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    /// <summary>Places a pooled mask at a point on a drawable surface, unless a no-mask zone is near.</summary>
    public void PlaceMask(Vector2 p)
    {
        while (true)
        {
            // One query for both layer sets: a no-mask zone anywhere in the circle wins over a drawable.
            Collider2D? draw = null;
            foreach (var c in Physics2D.OverlapCircleAll(p, 0.15f, maskDel | maskDraw))
            {
                int bit = 1 << c.gameObject.layer;
                if ((bit & maskDel) != 0) return;
                if (draw == null && (bit & maskDraw) != 0) draw = c;
            }
            if (draw == null) return;
            var contain = draw.GetComponent<MaskContain>();
            var parent = contain != null && contain.maskContain != null ? contain.maskContain : maskGroup?.transform;
            if (waitMask.Count == 0)
            {
                if (mask == null) return;
                var m = Instantiate(mask, parent);
                m.transform.position = new Vector3(p, 0);
                if (!m.activeSelf) m.SetActive(true);
                usingMask.Add(m);
                return;
            }
            var pooled = waitMask[^1];
            if (pooled == null) { waitMask.RemoveAt(waitMask.Count - 1); continue; }
            waitMask.RemoveAt(waitMask.Count - 1);
            usingMask.Add(pooled);
            pooled.transform.position = new Vector3(p, 0);
            pooled.transform.SetParent(parent, true);
            pooled.SetActive(true);
            return;
        }
    }

    /// <summary>Returns every placed mask to the pool; a failed stroke with more than two masks vibrates.</summary>
    public void OffMask(bool lost)
    {
        SetShown(erase, false);
        int used = usingMask.Count;
        for (int i = usingMask.Count - 1; i >= 0; i--)
        {
            var m = usingMask[i];
            if (m != null)
            {
                waitMask.Add(m);
                if (maskGroup != null) m.transform.SetParent(maskGroup.transform, true);
            }
        }
        usingMask.Clear();
        foreach (var m in waitMask)
            if (m != null && m.activeSelf) m.SetActive(false);
        if (lost && used > 2 && AudioManager.instance != null) AudioManager.instance.PlayVibrate(200);
    }

    /// <summary>Hides the cursor and the extra eraser and ends any open stroke.</summary>
    public void ResetErase()
    {
        pressed = false;
        moving = false;
        SetShown(erase, false);
        SetShown(extraErase, false);
    }

    protected override void OnDisable() => OffMask(false);
}

/// <summary>On a drawable surface: the parent of the masks placed on it.</summary>
public class MaskContain : MonoBehaviour
{
    public Transform? maskContain;
}
