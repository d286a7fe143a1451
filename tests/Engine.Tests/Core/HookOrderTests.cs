/*
 * Pins down the order in which components receive their hooks. Probe components write "name:hook"
 * lines to a static journal, and Probe.Spy lets a test act inside a hook; both are shared by the
 * whole process, so they are reset before and after each test. The tests change objects between
 * frames, inside hooks or inside a batch, then compare the journal with the exact sequence
 * expected. Creation hooks come at once outside a batch, while Start waits for a frame in which
 * the component is active and enabled.
 */
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class HookOrderTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public HookOrderTests() => Probe.Reset();

    public void Dispose() { Probe.Reset(); host.Dispose(); }

    /// <summary>
    /// Frame hooks repeat with the number of frames run, so tests filter them out to compare the
    /// one-time hooks exactly.
    /// </summary>
    private static bool IsFrameHook(string h) => h is "Update" or "FixedUpdate" or "LateUpdate";

    [Fact]
    public void Start_runs_once_before_the_first_frame_hook_and_waits_for_a_late_enable()
    {
        var shown = new GameObject("shown");
        shown.AddComponent<Probe>();
        var hidden = new GameObject("hidden");
        // Inactive before the component is added, so not even Awake runs until the object is
        // shown.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        var off = new GameObject("off");
        // Adding wakes and enables the component at once; switching it off afterwards adds
        // OnDisable, and Start stays pending.
        off.AddComponent<Probe>().enabled = false;

        host.RunFrames(3);
        // Hiding and showing again repeats OnDisable and OnEnable but must not bring a second
        // Start.
        shown.SetActive(false);
        shown.SetActive(true);
        host.RunFrames(2);

        var s = Probe.Of("shown");
        Assert.Equal(1, s.Count(h => h == "Start"));
        Assert.True(s.IndexOf("Start") < s.FindIndex(IsFrameHook));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable" }, s.Where(h => !IsFrameHook(h)));
        Assert.Empty(Probe.Of("hidden"));
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Probe.Of("off"));

        hidden.SetActive(true);
        off.GetComponent<Probe>()!.enabled = true;
        host.RunFrames(1);
        foreach (var name in new[] { "hidden", "off" })
        {
            var l = Probe.Of(name);
            Assert.Equal(1, l.Count(h => h == "Start"));
            Assert.True(l.IndexOf("Start") < l.FindIndex(IsFrameHook), name);
            // One frame was run after the late enable, so Start and the first Update fall in the
            // same frame.
            Assert.Equal(1, l.Count(h => h == "Update"));
        }
    }

    [Fact]
    public void Disabling_before_the_first_frame_holds_start_back_until_enabled_again()
    {
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        p.enabled = false;
        host.RunFrames(2);
        Assert.DoesNotContain("Start", Probe.Of("p"));
        p.enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start" }, Probe.Of("p").Where(h => !IsFrameHook(h)));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void An_object_made_inside_a_hook_gets_creation_hooks_at_once_and_start_before_its_first_frame(string spawnHook)
    {
        int spawnedInFrame = -1;
        Probe.Spy = (p, hook) =>
        {
            // The spawned object's own hooks reach the spy too, and frame hooks repeat, so the
            // name, the hook and the frame number together limit this to one spawn.
            if (p.gameObject.name != "spawner" || hook != spawnHook || spawnedInFrame >= 0) return;
            spawnedInFrame = Time.frameCount;
            new GameObject("spawned").AddComponent<Probe>();
            Probe.Journal.Add("spawner:made");
        };
        new GameObject("spawner").AddComponent<Probe>();
        host.RunFrames(4);

        // Awake and OnEnable ran inside the spawning hook, before it returned.
        int made = Probe.Journal.IndexOf("spawner:made");
        // Searches backwards from the marker for the spawner's hook line. The two entries right
        // after it must be the new object's creation hooks, with nothing in between.
        int hookLine = Probe.Journal.LastIndexOf($"spawner:{spawnHook}", made);
        Assert.Equal(new[] { "spawned:Awake", "spawned:OnEnable" }, Probe.Journal.Skip(hookLine + 1).Take(2));

        var s = Probe.Of("spawned");
        Assert.Equal(1, s.Count(h => h == "Awake"));
        Assert.Equal(1, s.Count(h => h == "Start"));
        int start = s.IndexOf("Start");
        Assert.True(start >= 0 && start < s.FindIndex(IsFrameHook), string.Join(",", s));
        // Made before the update pass of a frame, it updates in that frame; made during or after it, from the next one.
        int frames = Time.frameCount - spawnedInFrame;
        int updates = s.Count(h => h == "Update");
        // Of four frames, a spawn in Start happens in frame 1: three frames follow, plus an update
        // in frame 1 itself, so 4. A spawn in Update in frame 1 misses that pass and gets 3. Awake
        // and OnEnable spawn before any frame, in frame 0, and get all 4.
        Assert.Equal(spawnHook is "Start" or "FixedUpdate" ? frames + 1 : frames, updates);
    }

    [Fact]
    public void Objects_built_in_a_batch_get_creation_hooks_after_the_whole_tree_is_built()
    {
        var seenParent = new List<bool>();
        // Notes whether the parent is already set at Awake, which holds for the child only if
        // waking waits until the tree is complete.
        Probe.Spy = (p, hook) => { if (hook == "Awake") seenParent.Add(p.transform.parent != null); };
        host.Engine.Batch(() =>
        {
            var root = new GameObject("root");
            root.AddComponent<Probe>();
            var kid = new GameObject("kid");
            kid.AddComponent<Probe>();
            kid.transform.SetParent(root.transform);
            Assert.Empty(Probe.Journal);
        });
        // Objects wake in the order they were made, each finishing Awake and OnEnable before the
        // next begins.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "kid:Awake", "kid:OnEnable" }, Probe.Journal);
        Assert.Equal(new[] { false, true }, seenParent);
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_updates_then_late_updates()
    {
        new GameObject("a").AddComponent<Probe>();
        host.RunFrames(1);
        Probe.Journal.Clear();
        host.FrameTime = 0.05f; // 1/60 s left over, then two and a half fixed steps of 0.02 s per frame
        host.RunFrames(2);
        // The first frame has 0.0167 + 0.05 = 0.0667 s to spend, which is three steps with 0.0067
        // s left; the second has 0.0567 s, which is two. Every fixed step comes before that
        // frame's Update.
        Assert.Equal(new[] { "FixedUpdate", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate" },
            Probe.Of("a"));
    }
}
