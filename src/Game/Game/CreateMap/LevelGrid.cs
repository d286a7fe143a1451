using System.Numerics;

/// <summary>The check grid and brush layers of the game scene, which templates are drawn against.</summary>
public static class LevelGrid
{
    public const int Columns = 10, Rows = 12, CellCount = Columns * Rows;
    public const float CellSize = 0.5f;
    /// <summary>Top-left corner of cell 0; cells run row by row from the top left.</summary>
    public static readonly Vector2 Origin = new(-2.5f, 3.5f);

    public const int LayerDraw = 8, LayerNoMask = 9, LayerEraseArea = 10, LayerPhysObj = 11, Layer13 = 13;
    /// <summary>The grid cells, which meet only the brush's cursor.</summary>
    public const int LayerGrid = 12;
    public const int LayerCursor = 14;

    /// <summary>Project physics settings of the level layers: grid cells collide with the cursor alone.</summary>
    public static void ApplyLayerMatrix() => Erasewise.Engine.Physics2D.SetLayerCollisionMask(LayerGrid, 1 << LayerCursor);

    public static Vector2 CellCenter(int i) => new(Origin.X + (i % Columns + 0.5f) * CellSize, Origin.Y - (i / Columns + 0.5f) * CellSize);

    /// <summary>The cell under a world point, or -1 outside the grid.</summary>
    public static int CellAt(Vector2 p)
    {
        int c = (int)MathF.Floor((p.X - Origin.X) / CellSize), r = (int)MathF.Floor((Origin.Y - p.Y) / CellSize);
        return c < 0 || c >= Columns || r < 0 || r >= Rows ? -1 : r * Columns + c;
    }
}
