/*
 * Builds the progress store from the shipped scene values and checks its texts, chapters and
 * chapter art. The host is created before each test and sets the device language to French, which
 * is why the expected translations are French. Tests that need the store first load the
 * remote-config defaults, then create it, then call LoadData; the defaults come first because they
 * name the chapters.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Orvane.Services.Firebase;

namespace Erasewise.Content.Tests.Lang;

/// <summary>The progress store built from the shipped scene values and content.</summary>
public sealed class ProgressSceneTests : IDisposable
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
    readonly HeadlessHost host = new(new DirectoryContentSource(Root), app: new RecordingAppFacts { Language = SystemLanguage.French });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Shipped_store_loads_every_asset_without_an_error()
    {
        FirebaseManager.LoadSettings();
        var store = PrefManagerScene.Create();
        store.LoadData();
        // Loading can log an error and carry on, so the host's error list is checked before the
        // values.
        Assert.Empty(host.Errors);
        Assert.Same(store, PrefManager.instance);
        Assert.NotNull(store.GetComponent<NotDestroyOnLoad>());
        Assert.Equal("Jouer", store.Translate("Play", LanguageData.LangUI));
        Assert.Equal("Le jardin secret", store.Translate("Garden", LanguageData.LangTitle));
        Assert.True(store.maxLevelMap >= 6, "both random pools need maps");
        Assert.NotEmpty(store.listRan1);
        Assert.NotEmpty(store.listRan2);
        Assert.StartsWith("https://", store.PrivacyPolicyLink);
        Assert.Equal(3, store.fonts.Length);
    }

    /// <summary>
    /// Takes the chapter list from remote config as the reference, so names and their order must
    /// both match. Requirements are compared with their own sorted copy, which lets neighbours be
    /// equal: 0, 5, 5 passes and 5, 3 fails.
    /// </summary>
    [Fact]
    public void Remote_default_chapters_all_have_records_pictures_and_requirements()
    {
        FirebaseManager.LoadSettings();
        var store = PrefManagerScene.Create();
        store.LoadData();
        var remote = FirebaseManager.GetRemoteConfigStringValue(RemoteKeys.Level_Chapter_QM).Split(',');
        Assert.Equal(remote, store.chapterNames);
        // One requirement for each chapter is the minimum; extra entries are allowed.
        Assert.True(store.chapterReq.Count >= store.maxChapter);
        for (int i = 0; i < store.maxChapter; i++)
        {
            var chapter = store.NumToName(i)!;
            Assert.Equal(5, chapter.TotalLevel);
            Assert.NotNull(chapter.ChapImage);
            Assert.NotNull(chapter.iconChap);
            // Icons must be square, and the chapter pictures below wider than they are tall.
            Assert.Equal(chapter.iconChap!.texture.width, chapter.iconChap.texture.height);
            Assert.True(chapter.ChapImage!.texture.width > chapter.ChapImage.texture.height);
        }
        Assert.Single(store.ChapterSpecials);
        Assert.DoesNotContain(-1, store.SpecialsNum);
        // Requirements grow, so chapters are offered one after another.
        Assert.Equal(store.chapterReq.OrderBy(r => r), store.chapterReq);
    }

    /// <summary>
    /// Reads the image files directly and needs no store, so a chapter is covered only if it is
    /// listed here.
    /// </summary>
    [Theory]
    [InlineData("Garden")]
    [InlineData("Story")]
    [InlineData("Christmas")]
    public void Chapter_art_is_opaque_where_it_should_be(string chapter)
    {
        var picture = Resources.LoadFile<Texture2D>(PrefManagerScene.ChapterPicture(chapter))!;
        var icon = Resources.LoadFile<Texture2D>(PrefManagerScene.ChapterIcon(chapter))!;
        // A picture fills its frame; an icon is a badge with transparent corners.
        Assert.Equal(255, picture.GetAlpha(0, 0));
        // Two opposite corners stand for the whole frame.
        Assert.Equal(255, picture.GetAlpha(picture.width - 1, picture.height - 1));
        Assert.Equal(0, icon.GetAlpha(0, 0));
        Assert.Equal(255, icon.GetAlpha(icon.width / 2, icon.height / 2));
        var colours = new HashSet<int>();
        // Every seventh pixel in both directions is enough to judge variety and keeps the loop
        // short.
        for (int y = 0; y < picture.height; y += 7)
            for (int x = 0; x < picture.width; x += 7)
            {
                var c = picture.GetPixel(x, y);
                // Cuts each channel to 16 steps and packs them into one number, so tiny shades do
                // not count as new colours. Red 1, green 0.5 and blue 0 give 15, 7 and 0, packed
                // as 0xF70.
                colours.Add(((int)(c.r * 15) << 8) | ((int)(c.g * 15) << 4) | (int)(c.b * 15));
            }
        // A single flat colour would give a count of 1; a drawn picture must reach at least 41.
        Assert.True(colours.Count > 40, $"{chapter} picture looks blank ({colours.Count} colours)");
    }
}
