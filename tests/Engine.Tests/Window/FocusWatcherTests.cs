/*
 * Checks that FocusWatcher turns window focus and minimised state, polled through Update, into
 * pause messages for the engine. PauseLog records what a component receives, so the tests see both
 * the order of calls and the absence of repeats.
 */
using Erasewise.Engine.Hosting;
using Erasewise.Engine.Window;

namespace Erasewise.Engine.Tests.Window;

public class FocusWatcherTests
{
    sealed class PauseLog : MonoBehaviour
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Losing_focus_or_minimising_pauses_once_and_coming_back_resumes()
    {
        using var host = new HeadlessHost();
        var log = new GameObject("Log").AddComponent<PauseLog>();
        host.RunFrames(1);
        var focus = new FocusWatcher(host.Engine);

        focus.Update(focused: true, minimized: false);
        // Starting focused is no change, so no resume message is sent.
        Assert.Empty(log.Calls);
        focus.Update(focused: false, minimized: false);
        focus.Update(focused: false, minimized: false); // still away: no second call
        Assert.Equal(new[] { true }, log.Calls);
        Assert.True(host.Engine.ApplicationPaused);

        focus.Update(focused: true, minimized: false);
        // Being minimised outweighs having focus, so this adds a second pause.
        focus.Update(focused: true, minimized: true); // minimised while focused counts as away
        focus.Update(focused: true, minimized: false);
        // The log runs on from the first pause: away, back, minimised, back.
        Assert.Equal(new[] { true, false, true, false }, log.Calls);
        Assert.False(host.Engine.ApplicationPaused);
    }
}
