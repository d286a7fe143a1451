/*
 * Opens the story chapter at a given step, waits up to five seconds for the choice buttons, and
 * checks that the two cards carry different choice pictures.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The two story choice cards of every shipped story step show a picture of what each choice is.</summary>
public sealed class StoryCardTests : IDisposable
{
    GameKit kit = new();

    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData(1, "choice_sunglasses", "choice_umbrella")]
    [InlineData(2, null, null)]
    [InlineData(3, null, null)]
    [InlineData(4, null, null)]
    [InlineData(5, null, null)]
    public void Every_story_step_shows_a_picture_on_each_card(int step, string? first, string? second)
    {
        kit.Dispose();
        // Stored progress counts from 0 and the story is chapter 1, so step 3 is saved as "0,2,0".
        kit = new GameKit(p => { p.SetInt("CurrentLevel", 12); p.SetString("ChapterUnlocked", "1,1,1"); p.SetString("CurrentChapter", "0," + (step - 1) + ",0"); });
        kit.Open();
        kit.Map.LoadMap(true, 1, false, false, false);
        Assert.True(kit.Host.RunUntil(() => kit.Hud.choose1!.isActiveAndEnabled, 5));
        var cards = new[] { kit.Hud.image1!, kit.Hud.image2! };
        foreach (var card in cards)
        {
            Assert.True(card.isActiveAndEnabled);
            Assert.NotNull(card.sprite?.texture);
            Assert.StartsWith("choice_", card.sprite!.name);
        }
        Assert.NotEqual(cards[0].sprite!.name, cards[1].sprite!.name);
        // Step 1 also pins which picture is on which card; null names leave the other steps to the
        // general checks.
        if (first != null) Assert.Equal((first, second), (cards[0].sprite!.name, cards[1].sprite!.name));
    }
}
