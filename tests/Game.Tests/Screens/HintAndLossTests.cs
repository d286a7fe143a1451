/*
 * Drives the hint button and the loss display through a headless game scene. The At helper swaps
 * in a fresh kit for a given level, hint stock and ad set-up; the tests then load maps, press
 * buttons or play a solution, and read the outcome from the HUD, the map controller and the event
 * log. Tests about missing hint parts register a template under a level path first, because the
 * map load that follows is what reads it.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Game.Tests.Levels;
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The hint button and its marks, and the face a loss shows, as the player meets them.</summary>
public sealed class HintAndLossTests : IDisposable
{
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    void At(int level, int hints = 0, bool configured = false, bool testMode = false, bool fixtures = true)
    {
        // Preferences have to be in the store before the scene loads, so the running kit is thrown
        // away and replaced rather than adjusted. FixtureLevels may be set after the constructor,
        // since the level loader reads it when a map is asked for.
        kit.Dispose();
        // Small drawing maps with a hint part stand in for the shipped ones, so that the button's own rules show.
        kit = new GameKit(p => { p.SetInt("CurrentLevel", level); p.SetString("ChapterUnlocked", "1,1,1"); p.SetInt("Hint", hints); })
            { FixtureLevels = fixtures };
        if (configured) kit.Ads.Rewarded.Add(AdKeys.REWARD_HINT);
        kit.Open(ui => ui.testMode = testMode);
        // Asks for the marks again now that the ad key, the stock and the test switch are all in
        // place.
        kit.Ui.CheckHintCount();
    }

    // rewarded hint configured, test switch, stock -> the watch-an-ad mark and the stock badge
    [Theory]
    [InlineData(false, false, 0, false, false)]
    [InlineData(false, false, 2, false, true)]
    [InlineData(true, false, 0, true, false)]
    [InlineData(true, false, 1, false, true)]
    [InlineData(true, true, 0, false, false)]
    public void The_ad_mark_shows_only_when_a_hint_costs_an_ad(bool configured, bool testMode, int stock, bool mark, bool badge)
    {
        At(6, stock, configured, testMode);
        var hint = kit.Hud.hints[0]!;
        Assert.True(hint.isActiveAndEnabled);
        // The mark needs three things at once: a configured rewarded hint, the switch off and a
        // stock of 0. A stock of 1 brings the badge instead, and the test switch at stock 0 brings
        // neither.
        Assert.Equal(mark, kit.Hud.adsHint[0].activeInHierarchy);
        Assert.Equal(badge, kit.Hud.countHint[0].activeInHierarchy);
    }

    [Fact]
    public void The_free_hint_at_stock_0_shows_no_ad_mark_and_costs_nothing()
    {
        At(6);
        kit.Tap(kit.Hud.hints[0]!);
        Assert.True(kit.Map.hinting);
        Assert.Equal(0, kit.Ui.Hint);
        Assert.False(kit.Hud.adsHint[0].activeInHierarchy);
        Assert.DoesNotContain(kit.Ads.Calls, c => c.StartsWith("reward "));
    }

    /// <summary>
    /// Works by exact text: the replacement must match the fixture's spelling and spacing of
    /// partHint, or the template comes back with its part still in it.
    /// </summary>
    static string NoHintParts(int no) => Fixtures.Drawing(no, Fixtures.Ones(43, 44)).Replace("\"partHint\": [\"hint\"]", "\"partHint\": []");

    [Fact]
    public void A_level_without_hint_parts_shows_no_hint_button_and_a_press_leaves_no_hint_running()
    {
        At(6);
        kit.Templates["Level 0077"] = NoHintParts(77);
        kit.Pref.CurrentMap = 77;
        kit.Map.LoadMap(false, 0, false, false, true);
        kit.Host.RunFrames(2);
        Assert.Equal(77, kit.Map.curMap!.no);
        Assert.False(kit.Hud.hints[0]!.gameObject.activeSelf);
        // A hidden button takes no tap, so its handler is called directly.
        kit.Hud.HintBtn();
        kit.Host.RunFrames(2);
        Assert.False(kit.Map.hinting);

        // The next map has parts: the button is back, and its press shows them.
        kit.Pref.CurrentMap = 78;
        kit.Map.LoadMap(false, 0, false, false, true);
        kit.Host.RunFrames(2);
        var hint = kit.Hud.hints[0]!;
        Assert.True(hint.isActiveAndEnabled);
        kit.Tap(hint);
        Assert.True(kit.Map.hinting);
        Assert.Contains("TIPS_MAP_078", kit.Events);
    }

    [Fact]
    public void A_hint_routine_on_a_template_without_parts_ends_at_once()
    {
        At(6);
        kit.Templates["Level 0079"] = NoHintParts(79);
        kit.Pref.CurrentMap = 79;
        kit.Map.LoadMap(false, 0, false, false, true);
        kit.Host.RunFrames(2);
        // The flag is raised by hand and the routine started without the button, so that only the
        // routine itself can lower it again.
        kit.Map.hinting = true;
        kit.Hud.StartCoroutine(kit.Map.HintShow());
        kit.Host.RunFrames(2);
        Assert.False(kit.Map.hinting);
    }

    [Fact]
    public void A_loss_shows_one_of_the_shipped_faces()
    {
        // The shipped map is needed here, because the losing strokes come from the solution file
        // that lies beside its template.
        At(2, fixtures: false);
        var faces = kit.Map.emojis;
        Assert.Contains(faces, f => f!.name == "emoji_sad");
        Assert.Contains(faces, f => f!.name == "emoji_dizzy");
        Assert.All(faces, f => Assert.StartsWith("emoji_", f!.name));
        kit.PlaySolution(MapController.MainPath(kit.Map.curMap!.no), "lose");
        kit.Host.RunSeconds(0.7f);
        var emoji = kit.Map.curMap!.LoseEmoji!;
        Assert.True(emoji.activeInHierarchy);
        var shown = emoji.GetComponent<SpriteRenderer>()!.sprite;
        Assert.Contains(shown, faces);
        Assert.Contains("LOSE_LEVEL_002", kit.Events);
        // The lose controls that come up with it leave the face in sight.
        var b = emoji.GetComponent<SpriteRenderer>()!.bounds;
        // Projecting two opposite corners of the sprite's bounds gives the face in screen pixels,
        // the same space as the button's rectangle.
        var lo = Camera.main!.WorldToScreenPoint(b.min);
        var hi = Camera.main.WorldToScreenPoint(b.max);
        var face = Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);
        var replay = (RectTransform)kit.Hud.resetBtn[1]!.transform;
        Assert.True(replay.gameObject.activeInHierarchy);
        Assert.False(replay.GetScreenRect().Overlaps(face), $"the replay button {replay.GetScreenRect()} covers the face {face}");
    }
}
