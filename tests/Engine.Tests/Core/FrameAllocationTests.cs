/*
 * Measures that a screen in steady use allocates no managed memory per frame. The test builds a
 * canvas with buttons, objects with all three frame hooks and a coroutine, a looping animation and
 * a fixed-step system, then lets them run for a while before it reads the allocation counter.
 * Counts of steps and a changed scale prove that the measured parts were really working, since an
 * idle engine would also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    private sealed class Busy : MonoBehaviour
    {
        public int n;
        protected override void Update() => n++;
        protected override void FixedUpdate() => n++;
        protected override void LateUpdate() => n++;
        /// <summary>
        /// Yields null, which allocates nothing itself, so any bytes counted come from the engine's
        /// handling of the coroutine.
        /// </summary>
        public IEnumerator Loop() { while (true) { n++; yield return null; } }
    }

    /// <summary>
    /// Does no work beyond counting, so the test can tell that fixed steps ran.
    /// </summary>
    private sealed class NoSystem : IFixedStepSystem { public int steps; public void Step(float dt) => steps++; }

    [Fact]
    public void A_running_screen_nobody_touches_allocates_nothing_per_frame()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = Canvas.Create("Canvas");
        for (int i = 0; i < 5; i++)
        {
            var b = new GameObject("b" + i, typeof(RectTransform));
            b.transform.SetParent(canvas.transform, false);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        for (int i = 0; i < 20; i++)
        {
            var busy = new GameObject("busy" + i).AddComponent<Busy>();
            busy.StartCoroutine(busy.Loop());
        }
        var pulse = new GameObject("pulse");
        var glow = new GameObject("Glow", typeof(RectTransform));
        glow.transform.SetParent(pulse.transform);
        glow.AddComponent<Image>();
        // Scale and colour each have different first and last keys over a looping half second, so
        // the animator has new values to apply as it runs.
        pulse.AddComponent<Animator>().controller = new AnimatorController
        {
            states =
            {
                new AnimState
                {
                    name = "Pulse", duration = 0.5f, loop = true,
                    keys =
                    {
                        new AnimKey { time = 0, path = "Glow", property = AnimProperty.Scale, vector = Vector3.One },
                        new AnimKey { time = 0.5f, path = "Glow", property = AnimProperty.Scale, vector = new Vector3(1.2f, 1.2f, 1) },
                        new AnimKey { time = 0, path = "Glow", property = AnimProperty.Color, color = Color.white },
                        new AnimKey { time = 0.5f, path = "Glow", property = AnimProperty.Color, color = Color.clear },
                    },
                },
            },
        };
        var system = new NoSystem();
        host.Engine.AddSystem(system);
        // Two seconds of warm-up at 60 frames per second, so that one-time costs such as Start
        // hooks and growing lists fall before the measurement.
        host.RunFrames(119);
        var scale = glow.transform.localScale;
        host.RunFrames(1);
        Assert.NotEqual(scale, glow.transform.localScale); // the animation runs

        // The counter covers only the current thread, so work on other threads cannot disturb it;
        // the frames must run on this same thread to be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The system saw 420 frames, about 7 s or 350 steps of 0.02 s, so 200 is a bound with room
        // to spare.
        Assert.True(system.steps > 200);

        // What the window asks of the UI model each frame costs nothing either.
        var graphics = new List<Graphic>();
        // The first call may grow the list; only the repeated calls after it have to be free.
        EventSystem.DrawOrder(graphics);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) EventSystem.DrawOrder(graphics);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still five after 101 calls, so each call refills the list instead of adding to it.
        Assert.Equal(5, graphics.Count); // the buttons; the glow sits on no canvas

        // Checked last, after the asserts that show the scene was running.
        Assert.Equal(0, allocated);
    }
}
