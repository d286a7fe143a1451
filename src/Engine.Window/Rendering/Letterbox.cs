using System.Numerics;

namespace Erasewise.Engine.Window.Rendering;

/// <summary>Where the logical screen (1080 wide, 1920 to 2640 tall) sits in a window: uniformly scaled, centred, bars around it.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight, int LogicalHeight)
{
    /// <summary>The box for a window, with the logical height its shape gives.</summary>
    public static Letterbox For(int windowWidth, int windowHeight) =>
        For(windowWidth, windowHeight, Screen.HeightFor(Math.Max(1, windowWidth), Math.Max(1, windowHeight)));

    /// <summary>The box for a window and a given logical height.</summary>
    public static Letterbox For(int windowWidth, int windowHeight, int logicalHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / (float)Screen.LogicalWidth, windowHeight / (float)logicalHeight);
        var offset = new Vector2((windowWidth - Screen.LogicalWidth * scale) / 2f, (windowHeight - logicalHeight * scale) / 2f);
        return new Letterbox(scale, offset, windowWidth, windowHeight, logicalHeight);
    }

    /// <summary>Size of the logical screen in window pixels.</summary>
    public Vector2 Size => new(Screen.LogicalWidth * Scale, LogicalHeight * Scale);

    /// <summary>Logical pixels with the origin at the top-left to window pixels.</summary>
    public Matrix3x2 LogicalToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>Window pixel (origin top-left) to logical screen pixel (origin bottom-left, as input uses).</summary>
    public Vector2 WindowToLogical(Vector2 p) =>
        new((p.X - Offset.X) / Scale, LogicalHeight - (p.Y - Offset.Y) / Scale);

    /// <summary>Logical screen pixel (origin bottom-left) to window pixel (origin top-left).</summary>
    public Vector2 LogicalToWindowPoint(Vector2 logical) =>
        new(Offset.X + logical.X * Scale, Offset.Y + (LogicalHeight - logical.Y) * Scale);

    /// <summary>True when a window pixel lies on the logical screen rather than on a bar.</summary>
    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= Offset.X && windowPoint.Y >= Offset.Y && windowPoint.X < Offset.X + Size.X && windowPoint.Y < Offset.Y + Size.Y;
}
