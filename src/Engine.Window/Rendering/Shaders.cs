using Raylib_cs;

namespace Erasewise.Engine.Window.Rendering;

using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>The GLSL programs of the renderer (desktop GL 3.3).</summary>
internal static class Shaders
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Writes how much a mask covers each pixel. The vertex alpha carries the mask's alpha cutoff, so
    // masks with different cutoffs still share one batch; a narrow ramp above the cutoff keeps edges soft.
    const string MaskStamp = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float a = texture(texture0, fragTexCoord).a;
            float cutoff = fragColor.a;
            float cover = a > cutoff ? smoothstep(cutoff, min(cutoff + 0.12, 1.0), a) : 0.0;
            finalColor = vec4(cover, cover, cover, cover);
        }
        """;

    // Draws every world sprite, masked or not, so that a change of mask interaction never splits the batch.
    // The interaction rides on the texture coordinate: u is shifted by ModeStride times the mode (0 none,
    // 1 visible inside the masks, 2 visible outside them), which the shader takes off again before sampling.
    // maskRect: the mask texture's place in the current target, in target pixels (x, y from the bottom, w, h).
    const string Sprites = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec4 maskRect;
        out vec4 finalColor;
        void main()
        {
            float mode = floor((fragTexCoord.x + 1.0) / 4.0);
            vec4 c = texture(texture0, vec2(fragTexCoord.x - 4.0 * mode, fragTexCoord.y)) * fragColor;
            if (mode < 0.5) { finalColor = c; return; }
            vec2 uv = (gl_FragCoord.xy - maskRect.xy) / maskRect.zw;
            float m = texture(maskTexture, uv).r;
            float keep = mode > 1.5 ? 1.0 - m : m;
            finalColor = vec4(c.rgb, c.a * keep);
        }
        """;

    /// <summary>How far apart the modes lie on u (the shader's 4.0).</summary>
    public const float ModeStride = 4f;

    public static Shader LoadMaskStamp() => Take(ref preloadedStamp) ?? Raylib.LoadShaderFromMemory(Vertex, MaskStamp);

    /// <summary>The world's sprite program; see <see cref="WithMode"/> for how a quad says how masks apply to it.</summary>
    public static Shader LoadSprites() => Take(ref preloadedSprites) ?? Raylib.LoadShaderFromMemory(Vertex, Sprites);

    // Compiled before a renderer exists (see Preload); the next load of each takes it, so each is owned once.
    static Shader? preloadedStamp, preloadedSprites;

    static Shader? Take(ref Shader? slot)
    {
        var s = slot;
        slot = null;
        return s;
    }

    /// <summary>
    /// Compiles both programs and draws a few quads with them and with raylib's own program, so the GL driver has
    /// built what the first frame draws with; the next renderer takes the programs. Each draw costs the driver
    /// milliseconds, so <paramref name="enough"/> is asked before each and ends the warm-up when true. Needs the
    /// window's GL context (the thread that opened it); what is drawn is cleared at once.
    /// </summary>
    public static void Preload(Func<bool> enough)
    {
        if (preloadedStamp != null || preloadedSprites != null) return;
        var stamp = Raylib.LoadShaderFromMemory(Vertex, MaskStamp);
        var sprites = Raylib.LoadShaderFromMemory(Vertex, Sprites);
        preloadedStamp = stamp;
        preloadedSprites = sprites;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texel = new Rectangle(0, 0, 1, 1);
        var quad = new Rectangle(0, 0, 8, 8);
        var mask = Raylib.LoadRenderTexture(8, 8);
        var steps = new Action[]
        {
            () =>
            {
                Raylib.BeginTextureMode(mask);
                Raylib.BeginShaderMode(stamp);
                Raylib.DrawTexturePro(white, texel, quad, default, 0, Color.White);
                Raylib.EndShaderMode();
                Raylib.EndTextureMode();
            },
            () =>
            {
                Raylib.BeginShaderMode(sprites);
                Raylib.DrawTexturePro(white, texel, quad, default, 0, Color.White);
                Raylib.EndShaderMode();
            },
            () => Raylib.DrawRectangleRec(quad, Color.White),
            () => Raylib.DrawTexturePro(mask.Texture, quad, quad, default, 0, Color.White),
        };
        foreach (var step in steps)
        {
            if (enough()) break;
            step();
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.ClearBackground(Color.Black);
        Raylib.UnloadRenderTexture(mask);
    }

    /// <summary>Texture coordinates of a quad drawn with <see cref="LoadSprites"/> under a mask interaction.</summary>
    public static System.Numerics.Vector4 WithMode(System.Numerics.Vector4 uv, SpriteMaskInteraction mode)
    {
        float shift = ModeStride * mode switch
        {
            SpriteMaskInteraction.VisibleInsideMask => 1,
            SpriteMaskInteraction.VisibleOutsideMask => 2,
            _ => 0,
        };
        return new System.Numerics.Vector4(uv.X + shift, uv.Y, uv.Z + shift, uv.W);
    }
}
