/*
 * Turns physics contacts with a target into a request for the level verdict. The collision and
 * trigger callbacks pass the other collider to two handlers that share the active flag, so the
 * first target contact by either route asks MapController and later ones do not until ResetObject
 * clears the flag. A multi-draw map wins at once through WinLevel, while other maps go through
 * CheckDone, except map 10, where the contact only activates the object.
 */
using System.Numerics;
using Erasewise.Engine;

/// <summary>A check object: turns active when a target reaches it and asks for the verdict.</summary>
public class ObjectCheck : MonoBehaviour
{
    public bool active;
    public Animator? anim;
    public GameObject?[] breakingObjs = Array.Empty<GameObject?>();
    public bool checkWinLoseObj;

    public static MapController? map => MapController.instance;

    public void ResetObject() => active = false;

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionEntered(collision.collider);

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEntered(other);

    /// <summary>Contact by collision with the other collider.</summary>
    public void CollisionEntered(Collider2D other)
    {
        var m = map;
        int no = LevelBodies.CurrentMapNo;
        var x = other.gameObject;
        if (checkWinLoseObj)
        {
            // Leaving here also skips the map 3 freeze below, so that freeze happens only on a
            // contact that began while the object was inactive.
            if (active) return;
            if (LevelBodies.IsTagged(other, "ObjectTarget"))
            {
                Activate();
                if (LevelBodies.CurrentMultiDraw) m?.WinLevel();
                else if (no != 10)
                {
                    if (no == 55 && x.GetComponent<Rigidbody2D>() is { } own) own.velocity = Vector2.Zero;
                    m?.CheckDone();
                }
                foreach (var b in breakingObjs)
                {
                    if (b == null || b.GetComponent<Rigidbody2D>() is not { } body) continue;
                    // The body must be dynamic before the push, because a static one does not
                    // answer to forces. The vertical factor starts at 0, so pieces are never
                    // thrown downwards.
                    body.bodyType = RigidbodyType2D.Dynamic;
                    body.AddForce(new Vector2(100f * Rand.Range(-5, 5), 100f * Rand.Range(0, 5)));
                }
            }
            if (no == 3 && LevelBodies.IsTagged(other, "ObjectDel") && m != null && m.curMap != null)
                foreach (var e in m.curMap.ObjCanErase)
                    if (e != null && e.GetComponent<Rigidbody2D>() is { } eb) eb.constraints = RigidbodyConstraints2D.FreezeAll;
        }
        else if (x.CompareTag("FallObj"))
        {
            if (anim != null) anim.Play("Hit");
            // As a trigger the box stops blocking, so whatever lands later passes through it.
            if (GetComponent<BoxCollider2D>() is { } box) box.isTrigger = true;
        }
    }

    /// <summary>Contact through a trigger with the other collider.</summary>
    public void TriggerEntered(Collider2D other)
    {
        if (!LevelBodies.IsTagged(other, "ObjectTarget")) return;
        var m = map;
        int no = LevelBodies.CurrentMapNo;
        bool multi = LevelBodies.CurrentMultiDraw;
        if (checkWinLoseObj && !active)
        {
            Activate();
            if (multi) m?.WinLevel();
            else if (no != 10)
            {
                if (no == 3) other.transform.localEulerAngles = Vector3.Zero;
                if (no == 55 && other.GetComponent<Rigidbody2D>() is { } body) body.velocity = Vector2.Zero;
                if (no == 151 && other.GetComponent<TargetJoint2D>() is { } joint) joint.enabled = false;
                m?.CheckDone();
            }
        }
        // Stands outside the active test, so targets that arrive after the verdict was asked are
        // masked too.
        if ((multi || no == 26) && other.GetComponent<SpriteRenderer>() is { } sr)
            sr.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }

    private void Activate()
    {
        active = true;
        if (anim != null) anim.SetTrigger("Active");
    }
}
