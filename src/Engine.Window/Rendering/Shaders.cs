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

    // Draws a sprite and keeps it only where the mask texture says so.
    // maskRect: the mask texture's place in the current target, in target pixels (x, y from the bottom, w, h).
    const string Masked = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec4 maskRect;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 uv = (gl_FragCoord.xy - maskRect.xy) / maskRect.zw;
            float m = texture(maskTexture, uv).r;
            float keep = OUTSIDE ? 1.0 - m : m;
            finalColor = vec4(c.rgb, c.a * keep);
        }
        """;

    public static Shader LoadMaskStamp() => Raylib.LoadShaderFromMemory(Vertex, MaskStamp);

    /// <summary>The masked-sprite program, keeping what is inside the masks or what is outside them.</summary>
    public static Shader LoadMasked(bool outside) =>
        Raylib.LoadShaderFromMemory(Vertex, Masked.Replace("#version 330", "#version 330\n#define OUTSIDE " + (outside ? "true" : "false")));
}
