using System.Numerics;
using Erasewise.Engine;

/// <summary>The level part of the game scene: check grid, brush with cursor, mask pool and extra eraser, level parent and controller.</summary>
public sealed class LevelStage
{
    public MapController Map = null!;
    public scratch Brush = null!;
    public GameObject Cursor = null!;
    public GameObject ExtraEraser = null!;
    public GameObject MaskGroup = null!;
    public GameObject Levels = null!;
    public BoxCheck[] Cells = Array.Empty<BoxCheck>();
    public Camera Camera = null!;

    /// <summary>World units shown from the centre to the top of the screen.</summary>
    public const float OrthographicSize = 5f;
    public const float CursorRadius = 0.1f;
    /// <summary>Radius of the cut the extra eraser stamps into physics objects.</summary>
    public const float CutRadius = 0.2f;

    /// <summary>Builds the stage under the running scene; the screen controller is the scene's. Pass the scene's
    /// camera while the scene is still being built, when no camera counts as the main one yet.</summary>
    public static LevelStage Build(UIController ui, Camera? camera = null)
    {
        var s = new LevelStage();
        // Explicit tests, not ??: a destroyed camera must count as none.
        var cam = camera != null ? camera : Camera.main;
        s.Camera = cam != null ? cam : Camera.CreateMain();
        s.Camera.orthographicSize = OrthographicSize;

        LevelGrid.ApplyLayerMatrix();
        var root = new GameObject("Level Stage");
        GameEngine.Current!.Batch(() =>
        {
            s.Levels = Child(root, "Levels");
            s.Cells = new BoxCheck[LevelGrid.CellCount];
            for (int i = 0; i < LevelGrid.CellCount; i++)
            {
                // Cells stand at the top of the hierarchy: physics syncs them on every step and query.
                var cell = new GameObject("Cell " + i) { layer = LevelGrid.LayerGrid };
                cell.transform.position = new Vector3(LevelGrid.CellCenter(i), 0);
                var col = cell.AddComponent<BoxCollider2D>();
                col.size = new Vector2(LevelGrid.CellSize);
                col.isTrigger = true;
                s.Cells[i] = cell.AddComponent<BoxCheck>();
            }

            var brushObj = Child(root, "Brush");
            s.MaskGroup = Child(brushObj, "Masks");
            var maskTemplate = Child(brushObj, "Mask");
            maskTemplate.SetActive(false);
            maskTemplate.AddComponent<SpriteMask>().sprite = ShapeSprites.Get("circle", new Vector2(0.3f), null);

            s.Cursor = Child(brushObj, "Cursor");
            s.Cursor.tag = "Player";
            s.Cursor.layer = LevelGrid.LayerCursor;
            s.Cursor.AddComponent<SpriteRenderer>().sprite = ShapeSprites.Get("circle", new Vector2(CursorRadius * 3), null);
            s.Cursor.GetComponent<SpriteRenderer>()!.sortingOrder = 1000;
            s.Cursor.AddComponent<CircleCollider2D>().radius = CursorRadius;
            s.Cursor.GetComponent<CircleCollider2D>()!.isTrigger = true;
            s.Cursor.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            s.Cursor.SetActive(false);

            s.ExtraEraser = Child(brushObj, "Extra Eraser");
            var ec = s.ExtraEraser.AddComponent<CircleCollider2D>();
            ec.radius = 0.15f;
            ec.isTrigger = true;
            s.ExtraEraser.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var target = s.ExtraEraser.AddComponent<extraErase>();
            var cut = s.ExtraEraser.AddComponent<DestructibleStamp>();
            cut.radius = CutRadius;
            cut.layerMask = 1 << LevelGrid.LayerPhysObj;
            s.ExtraEraser.SetActive(false);

            var mcObj = Child(root, "MapController");
            s.Map = mcObj.AddComponent<MapController>();
            s.Brush = brushObj.AddComponent<scratch>();
            target.map = s.Map;

            var b = s.Brush;
            b.mask = maskTemplate;
            b.uicon = ui;
            b.map = s.Map;
            b.erase = s.Cursor;
            b.maskGroup = s.MaskGroup;
            b.extraErase = s.ExtraEraser;
            b.targetErase = target;
            b.maskDraw = 1 << LevelGrid.LayerDraw;
            b.maskDel = 1 << LevelGrid.LayerNoMask;
            b.maskErase = 1 << LevelGrid.LayerEraseArea;
            b.maskPhyObj = 1 << LevelGrid.LayerPhysObj;
            b.stamp = new KitEraseStamp(cut);

            var m = s.Map;
            m.uicon = ui;
            m.boxesMap = s.Cells;
            m.objContain = s.Levels;
            m.scratching = brushObj;
            m.scr = b;
            m.emojis = EmojiPictures();
            m.Tick = Child(root, "Tick");
            m.Tick.AddComponent<SpriteRenderer>().sprite = ShapeSprites.Get("circle", new Vector2(0.6f), null);
            m.Tick.transform.position = new Vector3(0, 3.9f, 0);
            m.Tick.SetActive(false);
        });
        return s;
    }

    /// <summary>Folder and name pattern of the loss faces, one of which a lost level shows.</summary>
    public const string EmojiFolder = "Art/Levels", EmojiPattern = "emoji_*.png";

    /// <summary>Every loss face the art ships, in name order.</summary>
    public static Sprite?[] EmojiPictures()
    {
        var content = GameEngine.Current?.Content;
        var pics = (content?.List(EmojiFolder, EmojiPattern) ?? Array.Empty<string>())
            .Select(Resources.LoadFile<Sprite>).Where(s => s != null).ToArray();
        if (pics.Length > 0) return pics;
        // Content without the art (a test world): a plain disc keeps the lose sequence whole.
        Log.Warning("No loss face under " + EmojiFolder + "/" + EmojiPattern + "; a plain disc stands in");
        return new[] { ShapeSprites.Get("circle", new Vector2(0.8f), null) };
    }

    /// <summary>Screen point (logical pixels) of a world point, for scripted strokes.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
