using System.Numerics;
using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>Emits textured quads straight into raylib's batch, with any 2D affine placement.</summary>
internal static class Quads
{
    const int RlQuads = 0x0007;

    /// <summary>Draws the unit square (0..1 both ways, y up) placed by <paramref name="toTarget"/> into target pixels.</summary>
    /// <param name="uv">Texture coordinates: (u0, v0) at the square's top-left, (u1, v1) at its bottom-right.</param>
    public static void Draw(uint textureId, in Matrix3x2 toTarget, Vector4 uv, Color color)
    {
        var tl = Vector2.Transform(new Vector2(0, 1), toTarget);
        var bl = Vector2.Transform(new Vector2(0, 0), toTarget);
        var br = Vector2.Transform(new Vector2(1, 0), toTarget);
        var tr = Vector2.Transform(new Vector2(1, 1), toTarget);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned rectangle in target pixels (x, y at the top-left).</summary>
    public static void DrawRect(uint textureId, float x, float y, float w, float h, Vector4 uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
