/*
 * Loads overlay templates through OverlayTemplates.Load and inspects the objects they build. One
 * test serves the shipped content folder and checks sprites by name; the other uses the fixture's
 * default source, without the game's art. Both require an empty error list on the host, so missing
 * art must be a quiet case.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services;

namespace Erasewise.Game.Tests.AppServices;

/// <summary>The services overlays wear the game's popup art, and still build when that art is not shipped.</summary>
[Collection("services")]
public sealed class OverlayLookTests
{
    public static TheoryData<string, string> Panels => new()
    {
        { ServicesManager.RATE_UI_PATH, "panel_notice" },
        { ServicesManager.NO_INTERNET_UI_PATH, "panel_notice" },
        { ServicesManager.LOADING_AD_PATH, "panel_wide" },
    };

    /// <summary>
    /// A missing folder fails the test with a clear message instead of letting it run without art.
    /// </summary>
    static string ContentDir => ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");

    [Theory]
    [MemberData(nameof(Panels))]
    public void An_overlay_is_a_sliced_popup_panel_with_the_games_buttons(string path, string panelArt)
    {
        using var f = new ServicesFixture(new DirectoryContentSource(ContentDir));
        var overlay = OverlayTemplates.Load(path)!;
        // Inactive children are searched too, and Single fails on a second "Panel" as well as on
        // none.
        var panel = overlay.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == "Panel");
        Assert.Equal(ImageType.Sliced, panel.type);
        Assert.Equal(panelArt, panel.sprite!.name);
        // Slicing keeps the corners unstretched only if the sprite has a border.
        Assert.NotEqual(System.Numerics.Vector4.Zero, panel.sprite.border);
        // Star buttons are exempt from the naming rule for button art.
        foreach (var b in overlay.GetComponentsInChildren<Button>(true).Where(b => !b.gameObject.name.StartsWith("Star", StringComparison.Ordinal)))
            Assert.Matches("^(btn|round)_", ((Image)b.targetGraphic!).sprite!.name);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void Without_the_games_art_the_overlays_build_plain_and_log_nothing()
    {
        using var f = new ServicesFixture();
        foreach (var path in new[] { ServicesManager.RATE_UI_PATH, ServicesManager.TOAST_UI_PATH, ServicesManager.NO_INTERNET_UI_PATH, ServicesManager.LOADING_AD_PATH })
            Assert.NotNull(OverlayTemplates.Load(path));
        Assert.Empty(f.Host.Errors);
    }
}
