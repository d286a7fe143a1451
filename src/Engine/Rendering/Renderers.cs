using System.Numerics;

namespace Erasewise.Engine;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Base of what the world camera draws, in sorting order.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder;
    public int sortingLayer;
}

/// <summary>Draws a sprite in the world.</summary>
public sealed class SpriteRenderer : Renderer, IColored
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.white;
    public bool flipX, flipY;
    public SpriteMaskInteraction maskInteraction;

    /// <summary>World bounds of the sprite (axis-aligned, ignoring rotation).</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            var s = transform.lossyScale;
            var signed = sprite.worldSize * new Vector2(s.X, s.Y);
            var size = new Vector2(MathF.Abs(signed.X), MathF.Abs(signed.Y));
            // A negative scale mirrors the sprite about its pivot, so the centre moves to the other side.
            var pivotOffset = (new Vector2(0.5f, 0.5f) - sprite.pivot) * signed;
            var c = transform.position + new Vector3(pivotOffset, 0);
            return new Bounds(c, new Vector3(size, 0));
        }
    }
}

/// <summary>A mask: sprites with a mask interaction show inside or outside the union of active masks.</summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? sprite;
    public float alphaCutoff = 0.2f;
    /// <summary>Bumped by the engine when the mask changes, so the window redraws only what changed.</summary>
    public int version { get; private set; }
    public void MarkChanged() => version++;
    protected internal override void OnCloned() { base.OnCloned(); version = 0; }
}

/// <summary>Renderer settings of a mesh (a 3D text, a skeleton).</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>World-space text, as the 3D text mesh of the phone engine.</summary>
public sealed class TextMesh : Behaviour, IColored
{
    public string text = "";
    public Font? font;
    public int fontSize = 0;
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color color { get; set; } = Color.white;
    public int sortingOrder => GetComponent<MeshRenderer>()?.sortingOrder ?? 0;
}

/// <summary>A short burst of coloured particles; the window draws it, tests count plays.</summary>
public sealed class ParticleSystem : Behaviour
{
    public int burstCount = 40;
    public float duration = 1.2f;
    public float startSpeed = 4f;
    public float startSize = 0.15f;
    public Color[] colors = { new(1, 0.3f, 0.3f), new(1, 0.85f, 0.2f), new(0.3f, 0.8f, 1f), new(0.5f, 1f, 0.4f) };
    public bool playOnAwake;
    public int sortingOrder = 100;
    public int playCount { get; private set; }
    public double startedAt { get; private set; } = double.NegativeInfinity;
    public int seed { get; private set; }

    public bool isPlaying => GameEngine.Current is { } e && e.Clock.time - startedAt < duration;

    public void Play()
    {
        playCount++;
        startedAt = GameEngine.Require().Clock.time;
        seed = Rand.Range(0, int.MaxValue);
    }

    public void Stop() => startedAt = double.NegativeInfinity;

    internal override void InvokeEnable() { if (playOnAwake && playCount == 0) Play(); }
    protected internal override void OnCloned() { base.OnCloned(); playCount = 0; startedAt = double.NegativeInfinity; }
}

/// <summary>A texture a camera draws into.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;
    public RenderTexture(int width, int height) { w = Math.Max(1, width); h = Math.Max(1, height); }
    public override int width => w;
    public override int height => h;
    /// <summary>Pixels read back by the window after a draw (RGBA, rows top to bottom); null until then.</summary>
    public byte[]? readback;
}

/// <summary>An orthographic camera; the main one draws the world behind the UI.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 9.6f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTexture? targetTexture;
    public int depth;
    public bool drawUI;

    private static readonly List<Camera> all = new();
    static Camera() { GameEngine.RegisterStaticReset(() => { lock (all) all.Clear(); }); }

    public static Camera? main
    {
        get
        {
            lock (all)
            {
                Camera? best = null;
                foreach (var c in all)
                    if (c.isActiveAndEnabled && c.targetTexture == null && (best == null || c.CompareTag("MainCamera") && !best.CompareTag("MainCamera"))) best = c;
                return best;
            }
        }
    }

    public static Camera[] allCameras { get { lock (all) return all.Where(c => c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray(); } }

    internal override void InvokeEnable() { lock (all) if (!all.Contains(this)) all.Add(this); }
    internal override void InvokeDisable() { lock (all) all.Remove(this); }
    internal override void InvokeDestroy() { lock (all) all.Remove(this); }

    /// <summary>Makes the scene's main camera: tagged "MainCamera", standing back from the world at z = -10.</summary>
    public static Camera CreateMain(Color? background = null, float orthographicSize = 9.6f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        if (background is Color c) cam.backgroundColor = c;
        cam.orthographicSize = orthographicSize;
        return cam;
    }

    public float pixelWidth => targetTexture?.width ?? Screen.width;
    public float pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelWidth / pixelHeight;

    /// <summary>Screen pixels (origin bottom-left) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s)
    {
        var p = transform.position;
        float x = (s.X / pixelWidth - 0.5f) * 2f * orthographicSize * aspect + p.X;
        float y = (s.Y / pixelHeight - 0.5f) * 2f * orthographicSize + p.Y;
        return new Vector3(x, y, s.Z + p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 w)
    {
        var p = transform.position;
        float x = ((w.X - p.X) / (2f * orthographicSize * aspect) + 0.5f) * pixelWidth;
        float y = ((w.Y - p.Y) / (2f * orthographicSize) + 0.5f) * pixelHeight;
        return new Vector3(x, y, w.Z - p.Z);
    }
}
