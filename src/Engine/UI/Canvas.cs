using System.Numerics;

namespace Erasewise.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>A root of UI drawn over the world, ordered by sort order.</summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Overlays of the services layer (ads, loading) draw above every canvas.</summary>
    public bool overlay;
    /// <summary>The camera a screen-space-camera canvas is drawn with.</summary>
    public Camera? worldCamera;

    public float scaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    public bool isRootCanvas => transform.parent == null || transform.parent.GetComponentInParent<Canvas>() == null;
    public Canvas rootCanvas => transform.parent?.GetComponentInParent<Canvas>()?.rootCanvas ?? this;

    /// <summary>Makes a root canvas object with a scaler for the phone's reference screen.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return c;
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a canvas from a reference resolution to the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ScaleFactor => Compute(Screen.width, Screen.height);

    public float Compute(float screenW, float screenH)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rw = Math.Max(1, referenceResolution.X), rh = Math.Max(1, referenceResolution.Y);
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(screenW / rw, screenH / rh),
            ScreenMatchMode.Shrink => Math.Max(screenW / rw, screenH / rh),
            _ => MathF.Pow(2, (1 - matchWidthOrHeight) * MathF.Log2(screenW / rw) + matchWidthOrHeight * MathF.Log2(screenH / rh)),
        };
    }
}
