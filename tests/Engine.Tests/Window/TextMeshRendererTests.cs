/*
 * Draws frames into an off-screen texture and counts bright pixels to check when text meshes show
 * and when font files are read. Tests build game objects on a headless host; Drawn then runs one
 * engine frame, draws it and reads the pixels back. The font tests use a FontLibrary whose read
 * callback logs each path, so growth of that list shows which step caused a read. The shared
 * window must be opened first, because raylib needs its graphics context.
 */
using System.Numerics;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Window.Rendering;
using Raylib_cs;

namespace Erasewise.Engine.Tests.Window;

using EColor = Erasewise.Engine.Color;
using Image = Raylib_cs.Image;

/// <summary>A text mesh shows only while its mesh renderer is on (hint marks blink by switching the renderer).</summary>
[Collection(WindowCollection.Name)]
public sealed class TextMeshRendererTests : IDisposable
{
    readonly HeadlessHost host;
    readonly FrameRenderer renderer;

    public TextMeshRendererTests(SharedWindow window)
    {
        window.EnsureOpen();
        host = new HeadlessHost(new DirectoryContentSource(ContentRoot.Find(AppContext.BaseDirectory)!));
        Font.Default = Erasewise.Engine.Window.WindowHost.DefaultFont();
        renderer = new FrameRenderer(host.Engine);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Blue has no red component while the tests' white text has full red, which is what the
        // red threshold in Drawn relies on.
        cam.backgroundColor = new EColor(0, 0, 1f);
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        // The renderer was built on the host's engine, so it goes first.
        renderer.Dispose();
        host.Dispose();
    }

    /// <summary>Pixels of one frame that are not the blue background.</summary>
    int Drawn() => Drawn(renderer);

    int Drawn(FrameRenderer renderer)
    {
        host.RunFrames(1);
        var box = Letterbox.For(540, 960);
        renderer.Prepare(box);
        var rt = Raylib.LoadRenderTexture(540, 960);
        Raylib.BeginTextureMode(rt);
        renderer.DrawScreen(box);
        Raylib.EndTextureMode();
        Image img = Raylib.LoadImageFromTexture(rt.Texture);
        int n = 0;
        // Samples every second pixel of a 200 x 200 square, 10,000 in all. A render texture reads
        // back upside down, but the square is centred on the 540 x 960 image, so it covers the
        // same area either way.
        for (int y = 380; y < 580; y += 2)
        for (int x = 170; x < 370; x += 2)
        {
            var c = Raylib.GetImageColor(img, x, y);
            if (c.R > 128) n++;
        }
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return n;
    }

    [WindowTheory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Text_follows_its_mesh_renderer(bool rendererOn, bool shown)
    {
        var go = new GameObject("Mark");
        var mr = go.AddComponent<MeshRenderer>();
        var tm = go.AddComponent<TextMesh>();
        tm.text = "MMM";
        tm.characterSize = 1f;
        tm.color = EColor.white;
        mr.enabled = rendererOn;
        // More than 20 bright samples count as visible text.
        Assert.Equal(shown, Drawn() > 20);
    }

    [WindowFact]
    public void Fonts_read_ahead_leave_the_first_frame_nothing_to_read()
    {
        foreach (var (name, font, y) in new[] { ("Mark", (Font?)null, 0f), ("Bold", new Font("Bold", "Fonts/DejaVuSans-Bold.ttf"), -1f) })
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, y, 0);
            go.AddComponent<MeshRenderer>();
            var tm = go.AddComponent<TextMesh>();
            tm.text = "MMM";
            tm.font = font;
            tm.characterSize = 1f;
            tm.color = EColor.white;
        }
        // Names a font file that must not be requested: the object is inactive, so reading ahead
        // has to pass it over.
        var hidden = new GameObject("Hidden").AddComponent<TextMesh>();
        hidden.text = "M";
        hidden.font = new Font("Hidden", "Fonts/NotThere.ttf");
        hidden.gameObject.SetActive(false);

        // The path is logged before the read, so even a read that fails would leave its trace.
        var reads = new List<string>();
        var fonts = new Erasewise.Engine.Typography.FontLibrary(p => { reads.Add(p); return host.Engine.Content.ReadBytes(p); });
        Erasewise.Engine.Window.WindowHost.ReadFonts(fonts, host.Engine);
        Assert.Contains("Fonts/DejaVuSans-Bold.ttf", reads);
        Assert.DoesNotContain("Fonts/NotThere.ttf", reads); // only texts that show are read ahead
        // Taken before the first draw; an equal count afterwards shows that drawing read no file.
        int readAhead = reads.Count;
        using var ahead = new FrameRenderer(host.Engine, fonts);
        Assert.True(Drawn(ahead) > 20);
        Assert.Equal(readAhead, reads.Count);
    }

    [WindowFact]
    public void A_fallback_font_is_read_again_only_when_one_of_its_characters_is_first_drawn()
    {
        var go = new GameObject("Mark");
        go.AddComponent<MeshRenderer>();
        var tm = go.AddComponent<TextMesh>();
        tm.text = "MMM";
        tm.characterSize = 1f;
        tm.color = EColor.white;
        var reads = new List<string>();
        var fonts = new Erasewise.Engine.Typography.FontLibrary(p => { reads.Add(p); return host.Engine.Content.ReadBytes(p); });
        Erasewise.Engine.Window.WindowHost.ReadFonts(fonts, host.Engine);
        // Counts over the live list, so each assertion sees the total so far, not the reads since
        // the last draw.
        int Reads(string file) => reads.Count(r => r == file);
        const string latin = "Fonts/DejaVuSans.ttf", cjk = "Fonts/DroidSansFallbackFull.ttf";
        using var ahead = new FrameRenderer(host.Engine, fonts);
        Assert.True(Drawn(ahead) > 20);
        // Each file was read once for its character map; Latin text needs nothing more, and the CJK file is not held.
        Assert.Equal((1, 1), (Reads(latin), Reads(cjk)));
        // These characters come from the fallback font: the CJK total goes from 1 to 2 while the
        // Latin total stays at 1.
        tm.text = "中中中";
        Assert.True(Drawn(ahead) > 20);
        Assert.Equal((1, 2), (Reads(latin), Reads(cjk)));
        // Mixes both fonts but uses only characters already drawn, so neither total may rise.
        tm.text = "中MM";
        Assert.True(Drawn(ahead) > 20);
        // Its atlas is rebuilt only for new characters of its own, from the bytes now kept.
        Assert.Equal((1, 2), (Reads(latin), Reads(cjk)));
    }
}
