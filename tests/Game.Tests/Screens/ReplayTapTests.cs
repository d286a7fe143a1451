/*
 * Taps the HUD's replay button at different speeds and compares the replay events, level starts
 * and click sounds, which must all rise by the same number.
 */
namespace Erasewise.Game.Tests.Screens;

/// <summary>The HUD's replay button: one reload per press the player can see.</summary>
public sealed class ReplayTapTests : IDisposable
{
    readonly GameKit kit = new();

    public void Dispose() => kit.Dispose();

    int Replays => kit.Events.Count(e => e.StartsWith("REPLAY_LEVEL"));
    int Plays => kit.Events.Count(e => e.StartsWith("PLAY_LEVEL_"));

    // taps, seconds between them -> reloads
    [Theory]
    [InlineData(6, 0f, 1)]
    [InlineData(6, 0.1f, 2)]
    [InlineData(3, 0.5f, 3)]
    public void Quick_taps_on_replay_reload_once_per_press_that_follows_a_seen_level(int taps, float gap, int reloads)
    {
        // Baselines are read half a second after opening. Six taps with no gap reload once, while
        // three taps half a second apart each reload.
        kit.Open();
        kit.Host.RunSeconds(0.5f);
        int plays = Plays;
        int clicks = kit.Clicks;
        for (int i = 0; i < taps; i++)
        {
            kit.Tap(kit.Hud.resetBtn[0]!);
            if (gap > 0) kit.Host.RunSeconds(gap);
        }
        Assert.Equal(reloads, Replays);
        Assert.Equal(plays + reloads, Plays);
        Assert.Equal(clicks + reloads, kit.Clicks);
    }
}
