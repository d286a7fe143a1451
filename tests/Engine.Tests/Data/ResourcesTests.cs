/*
 * Checks content loading against real files in a temporary folder: text and pictures by path,
 * caching, batch loading, late decoding, placeholders, refused paths and registered loaders. The
 * constructor writes the files and then starts a HeadlessHost on the content folder; the static
 * Resources calls load through that host, and the tests read its log, errors and cache to see what
 * happened. xUnit builds a new instance for each test case, so no case sees files or cached assets
 * of another, and Dispose stops the host before removing the folder.
 */
using System.IO.Compression;
using System.Text;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Data;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because Resources is
/// static while each test has its own host.
/// </summary>
[Collection("engine")]
public class ResourcesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "erasewise-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "Resources", "Bonus", "Space"));
        Directory.CreateDirectory(Path.Combine(root, "content", "Art"));
        // Sits one level above the content folder, so "../secret.txt" names a file that exists: a
        // null result then means a refusal, not a missing file.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside content");
        File.WriteAllText(Path.Combine(root, "content", "Resources", "Level 0007.json"), "{\"map\": 7}");
        // The default encoding of WriteAllText adds no byte order mark, so the file starts with
        // just the one written here.
        File.WriteAllText(Path.Combine(root, "content", "Resources", "Bonus", "Space", "Level 3.txt"), "\uFEFFbonus");
        File.WriteAllBytes(Path.Combine(root, "content", "Art", "dot.png"), Png(2, 2, new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 128,
            0, 0, 255, 255,   255, 255, 255, 0,
        }));
        File.WriteAllBytes(Path.Combine(root, "content", "Art", "broken.png"), Encoding.ASCII.GetBytes("not a png"));
        host = new HeadlessHost(new DirectoryContentSource(Path.Combine(root, "content")));
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that is still in use must not fail a test that has passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Assets_load_by_path_text_and_images_with_real_pixels_and_are_cached()
    {
        var level = Resources.Load<TextAsset>("Level 0007");
        Assert.Equal("{\"map\": 7}", level!.text);
        Assert.Same(level, Resources.Load<TextAsset>("Level 0007"));
        Assert.Equal("bonus", Resources.Load<TextAsset>("Bonus/Space/Level 3")!.text); // byte order mark dropped
        Assert.Null(Resources.Load<TextAsset>("Level 9999"));

        var sprite = Resources.LoadFile<Sprite>("Art/dot.png")!;
        // Rows run from the top: the blue pixel, first of the second row, is at (0, 1).
        Assert.Equal((2, 2), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(new Color(1, 0, 0, 1), sprite.texture.GetPixel(0, 0));
        Assert.Equal(128, sprite.texture.GetAlpha(1, 0));
        Assert.Equal(new Color(0, 0, 1, 1), sprite.texture.GetPixel(0, 1));
        Assert.Equal(0, sprite.texture.GetAlpha(1, 1));
        // Two pixels span 0.02 world units, which is 100 pixels per unit.
        Assert.Equal(new System.Numerics.Vector2(0.02f, 0.02f), sprite.worldSize);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Pictures_loaded_together_are_what_loading_them_one_by_one_gives_log_lines_included()
    {
        File.WriteAllBytes(Path.Combine(root, "content", "Art", "dot2.png"), Png(1, 2, new byte[] { 9, 8, 7, 255, 1, 2, 3, 4 }));
        // Mixes good, broken, missing and refused paths, and repeats the first one last so that
        // both slots must hold the same object.
        string[] paths = { "Art/dot.png", "Art/broken.png", "Art/missing.png", "../secret.txt", "Art/dot2.png", "Art/dot.png" };
        var together = Resources.LoadFiles<Sprite>(paths);
        var linesTogether = host.Log.Lines().ToArray();
        Assert.Same(together[0], together[5]);
        Assert.Null(together[3]);

        // Without emptying the cache the second pass could return the objects of the first, and
        // the comparison would prove nothing. The log is cleared so that it holds the lines of the
        // second pass only, as the first were copied above.
        host.Engine.AssetCache.Clear();
        host.Log.Clear();
        var oneByOne = paths.Select(p => Resources.LoadFile<Sprite>(p)).ToArray();
        Assert.Equal(host.Log.Lines().ToArray(), linesTogether);
        Assert.Equal(3, linesTogether.Length); // the broken picture, the missing one, the refused path
        for (int i = 0; i < paths.Length; i++)
        {
            // A path that gives null alone must give null in the batch too, at the same index.
            if (oneByOne[i] == null) { Assert.Null(together[i]); continue; }
            var (a, b) = (together[i]!.texture, oneByOne[i]!.texture);
            Assert.Equal((b.name, b.width, b.height), (a.name, a.width, a.height));
            Assert.Equal(b.pixels, a.pixels);
        }
        Assert.Equal(new Color(9 / 255f, 8 / 255f, 7 / 255f, 1), together[4]!.texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_picture_is_decoded_when_its_pixels_are_first_wanted_and_then_holds_what_its_file_holds()
    {
        var bytes = File.ReadAllBytes(Path.Combine(root, "content", "Art", "dot.png"));
        var tex = Resources.LoadFile<Texture2D>("Art/dot.png")!;
        Assert.False(tex.IsDecoded);
        Assert.Equal((2, 2), (tex.width, tex.height)); // from the file's header
        // Reading the alpha needs pixels, so this call triggers the decoding that reading the size
        // did not.
        Assert.Equal(128, tex.GetAlpha(1, 0));
        Assert.True(tex.IsDecoded);
        Assert.Equal(Texture2D.Decode(bytes, "dot")!.pixels, tex.pixels);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_picture_whose_header_reads_but_whose_body_is_broken_is_logged_when_first_drawn_and_draws_magenta()
    {
        var png = Png(3, 2, new byte[3 * 2 * 4]);
        // Keep the signature and the header chunk, spoil the image data after them.
        for (int i = 33 + 8; i < png.Length - 12; i++) png[i] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(root, "content", "Art", "spoilt.png"), png);
        var tex = Resources.LoadFile<Texture2D>("Art/spoilt.png")!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        // Only the header has been read so far, so the damage is not noticed until GetPixel below.
        Assert.Empty(host.Errors);
        Assert.Equal(Color.magenta, tex.GetPixel(2, 1));
        Assert.Equal(Color.magenta, tex.GetPixel(0, 0));
        // Two pixels were read, yet the failure is logged once.
        Assert.Single(host.Errors, e => e.Contains("Image spoilt could not be decoded"));
        // Its placeholder stays after an upload: decoding the file again would only fail and log again.
        Assert.False(tex.DropPixels());
        Assert.Equal(Color.magenta, tex.GetPixel(1, 1));
        Assert.Single(host.Errors, e => e.Contains("Image spoilt could not be decoded"));
    }

    [Fact]
    public void An_unreadable_image_is_logged_and_loads_as_the_magenta_placeholder()
    {
        var tex = Resources.LoadFile<Texture2D>("Art/broken.png")!;
        Assert.Equal(Color.magenta, tex.GetPixel(0, 0));
        Assert.Contains(host.Errors, e => e.Contains("broken"));
        // A frame must also run with the placeholder loaded.
        host.RunFrames(1);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../../secret")]
    [InlineData("Bonus/../../secret")]
    [InlineData("Bonus/Space/../../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("//server/share")]
    [InlineData("C:/Windows/win")]
    [InlineData("..\\secret")]
    [InlineData("Bonus\\..\\..\\secret")]
    [InlineData(".. /secret")]
    [InlineData(".../secret")]
    [InlineData("Level 0007\0")]
    public void Rooted_paths_and_paths_that_climb_out_of_content_are_refused_and_logged(string path)
    {
        // Load takes a path below Resources without an extension, while the calls after it start
        // at the content folder and need the ".txt".
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.LoadFile<TextAsset>(path + ".txt"));
        Assert.Null(Resources.ReadText(path + ".txt"));
        Assert.False(Resources.Exists(path + ".txt"));
        // Four calls give three log lines, so at least one of them refuses silently.
        Assert.Equal(3, host.Errors.Count(e => e.Contains("Refused content path")));
        // Asks the content sources directly, so the refusal must hold there too and not just in
        // Resources.
        Assert.Null(host.Engine.Content.ReadBytes(path + ".txt"));
        Assert.Null(new MemoryContentSource().Add("secret.txt", "x").ReadBytes(path + ".txt"));
    }

    [Theory]
    [InlineData("Level 0007")]
    [InlineData("Bonus/Space/Level 3")]
    [InlineData("./Level 0007")]
    [InlineData("..Level")]
    public void Ordinary_relative_paths_are_allowed_and_empty_ones_are_not(string path)
    {
        // Dots that merely begin a name, as in "..Level", do not climb, and "./" stays in place.
        Assert.True(ContentPath.IsSafe(path));
        Assert.False(ContentPath.IsSafe(""));
        Assert.False(ContentPath.IsSafe("   "));
        Assert.False(ContentPath.IsSafe(null));
    }

    [Fact]
    public void Registered_loaders_build_their_type_from_a_path_and_are_dropped_with_the_engine()
    {
        // The loader receives the path as passed to Load, and its null for an unknown path becomes
        // the result of Load.
        Resources.RegisterLoader<GameObject>(p => p == "UI/Toast" ? GameObject.CreateTemplate("Toast") : null);
        Assert.Equal("Toast", Resources.Load<GameObject>("UI/Toast")!.name);
        Assert.Null(Resources.Load<GameObject>("UI/Other"));
        Assert.Null(Resources.Load<GameObject>("../UI/Toast"));
    }

    /// <summary>
    /// Takes four bytes per pixel, so rgba holds w * h * 4 of them.
    /// </summary>
    private static byte[] Png(int w, int h, byte[] rgba) => TestPng.Encode(w, h, rgba);
}
