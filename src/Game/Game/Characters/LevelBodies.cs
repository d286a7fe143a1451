using Erasewise.Engine;

/// <summary>Body helpers shared by the level objects and the physics start.</summary>
public static class LevelBodies
{
    /// <summary>The body on the object or on its nearest parent that has one.</summary>
    public static Rigidbody2D? Found(GameObject? go) => go == null ? null : go.GetComponentInParent<Rigidbody2D>(true);

    /// <summary>Map 31 keeps rotation frozen; the type goes through static so the body wakes.</summary>
    public static void MakeDynamic(Rigidbody2D body, int mapNo)
    {
        body.constraints = mapNo == 31 ? RigidbodyConstraints2D.FreezeRotation : RigidbodyConstraints2D.None;
        body.bodyType = RigidbodyType2D.Static;
        body.bodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>Gives the object a dynamic body, or makes its body dynamic.</summary>
    public static void Release(GameObject go, int mapNo)
    {
        var body = go.GetComponent<Rigidbody2D>();
        if (body == null) go.AddComponent<Rigidbody2D>();
        else MakeDynamic(body, mapNo);
    }

    public static bool IsTagged(Collider2D c, string tag)
        => c.CompareTag(tag) || (Found(c.gameObject) is { } b && b.CompareTag(tag));

    public static int CurrentMapNo => MapController.instance is { } m && m.curMap != null ? m.curMap.no : 0;
    public static bool CurrentMultiDraw => MapController.instance is { } m && m.curMap != null && m.curMap.CanDrawMultiply;
}
