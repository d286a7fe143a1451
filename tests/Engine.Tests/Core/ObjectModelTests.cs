/*
 * Covers object identity and ownership: destroying, copying, reparenting and component lookup.
 * Many tests attach a Probe, whose static Journal collects "name:hook" entries and whose static
 * Spy callback lets a test act from inside a hook. That distinction matters, because a destroy
 * requested during a frame is finished at the frame's end, while one requested between frames is
 * finished before the call returns. As the Probe state is static, it is reset before and after
 * each test.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class ObjectModelTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public ObjectModelTests() => Probe.Reset();

    /// <summary>
    /// Probe is reset first, so the host is torn down after the test's static state has been dealt
    /// with.
    /// </summary>
    public void Dispose() { Probe.Reset(); host.Dispose(); }

    /// <summary>
    /// The parent is set before the Probe is added, so the Probe's first hooks already see the
    /// object in its place in the tree.
    /// </summary>
    private static GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<Probe>();
        return go;
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_the_subtree_tests_as_none_at_once()
    {
        var killer = Make("killer");
        var victim = Make("victim");
        var child = Make("child", victim.transform);
        var childProbe = child.GetComponent<Probe>()!;
        host.RunFrames(1);
        // Drops the start-up entries, leaving only what the second frame records.
        Probe.Journal.Clear();

        var seen = new List<bool>();
        bool destroyHookBeforeCheck = false;
        // Runs inside the killer's Update, which puts the Destroy call in the middle of a frame.
        // The checks follow in the same callback, before the deferred teardown.
        Probe.Spy = (p, hook) =>
        {
            if (p.gameObject != killer || hook != "Update") return;
            EngineObject.Destroy(victim);
            // Sampled straight after the call; it stays false only if no destroy hook has run yet.
            destroyHookBeforeCheck = Probe.Journal.Any(l => l.EndsWith(":OnDestroy"));
            // Every existence test, written without null-conditional operators, says "none".
            seen.Add(victim == null);
            seen.Add(!victim);
            seen.Add(victim!.Equals(null));
            seen.Add(!victim!.IsAlive);
            seen.Add(child == null);
            seen.Add(childProbe == null);
            seen.Add(victim.transform == null);
            seen.Add(child!.GetComponent<Probe>() == null);
            seen.Add(!victim!.activeInHierarchy);
            seen.Add(GameObject.Find("victim") == null);
        };
        host.RunFrames(1);

        Assert.All(seen, Assert.True);
        // Assert.All passes on an empty list, so the count proves that the callback ran, and ran
        // once.
        Assert.Equal(10, seen.Count);
        Assert.False(destroyHookBeforeCheck);
        Assert.DoesNotContain("victim:LateUpdate", Probe.Journal);
        // Skips an Update that may have come before the destroy, then demands exactly these two
        // hooks with nothing after them.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.Of("victim").SkipWhile(h => h != "OnDisable"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.Of("child").SkipWhile(h => h != "OnDisable"));
        Assert.DoesNotContain(host.Engine.AllObjects(), o => o.name is "victim" or "child");
        // The reference can still be read although it compares equal to null, and the child has
        // been detached from it.
        Assert.Equal(0, victim.transform.childCount);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object_and_its_other_components()
    {
        var go = Make("go");
        var marker = go.AddComponent<Marker>();
        var probe = go.GetComponent<Probe>()!;
        host.RunFrames(1);

        EngineObject.Destroy(probe);
        Assert.True(probe == null);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go != null);
        Assert.Same(marker, go.GetComponent<Marker>());

        // Two more frames would expose an Update or a second teardown on the removed component.
        host.RunFrames(2);
        // The filter drops Update and LateUpdate entries, whose number depends on frames, and
        // keeps the hooks that may occur only once.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, Probe.Of("go").Where(h => !h.EndsWith("Update")));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.Of("go").SkipWhile(h => h != "OnDisable"));
        Assert.True(go.activeInHierarchy);
        Assert.Same(marker, go.GetComponent<Marker>());
    }

    /// <summary>
    /// Pairs of overlapping requests that reach the same object by two routes: twice directly,
    /// through its parent or child, through its component, or through the unloading of its scene.
    /// </summary>
    public enum DoubleDestroy { DelayedThenNow, ChildThenParent, ParentThenChild, ComponentThenObject, NowThenSceneLoad }

    [Theory]
    [InlineData(DoubleDestroy.DelayedThenNow)]
    [InlineData(DoubleDestroy.ChildThenParent)]
    [InlineData(DoubleDestroy.ParentThenChild)]
    [InlineData(DoubleDestroy.ComponentThenObject)]
    [InlineData(DoubleDestroy.NowThenSceneLoad)]
    public void Destroying_twice_in_one_frame_runs_the_destroy_hooks_once(DoubleDestroy how)
    {
        host.RegisterScene(0, "a", () => { Make("parent"); });
        host.RegisterScene(1, "b", () => { });
        host.LoadScene(0);
        var parent = GameObject.Find("parent")!;
        // Made outside the scene's loader, but it hangs below the scene's object and must go down
        // with it.
        var child = Make("child", parent.transform);
        host.RunFrames(1);

        Probe.Spy = (p, hook) =>
        {
            // Acts on the parent's Update only, so both requests of a pair fall in the same frame.
            if (p.gameObject.name != "parent" || hook != "Update") return;
            switch (how)
            {
                // The delayed request is still pending when the immediate one takes the object,
                // and must not run the hooks again later.
                case DoubleDestroy.DelayedThenNow: EngineObject.Destroy(parent, 0.001f); EngineObject.Destroy(parent); break;
                case DoubleDestroy.ChildThenParent: EngineObject.Destroy(child); EngineObject.Destroy(parent); break;
                case DoubleDestroy.ParentThenChild: EngineObject.Destroy(parent); EngineObject.Destroy(child); break;
                case DoubleDestroy.ComponentThenObject: EngineObject.Destroy(parent.GetComponent<Probe>()); EngineObject.Destroy(parent); break;
                case DoubleDestroy.NowThenSceneLoad: EngineObject.Destroy(parent); SceneManager.LoadScene(1); break;
            }
        };
        host.RunFrames(3);

        // Exactly one is expected: zero would mean a lost teardown, two a repeated one.
        Assert.Equal(1, Probe.Of("parent").Count(h => h == "OnDestroy"));
        Assert.Equal(1, Probe.Of("child").Count(h => h == "OnDestroy"));
        Assert.Equal(1, Probe.Of("parent").Count(h => h == "OnDisable"));
        // Exceptions in hooks are logged rather than passed on, so a failure inside the callback
        // would show up only here.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_destroy_hook_that_destroys_more_objects_outside_a_frame_tears_them_all_down()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Chains the teardown: a's destroy hook destroys b, and b's destroys c.
        Probe.Spy = (p, hook) =>
        {
            if (hook != "OnDestroy") return;
            if (p.gameObject == a) EngineObject.Destroy(b);
            if (p.gameObject == b) EngineObject.Destroy(c);
        };

        // No frame follows, so this call must also work through the requests made by the hooks
        // before it returns.
        EngineObject.Destroy(a);

        Assert.True(a == null && b == null && c == null);
        Assert.Equal(new[] { "a:OnDestroy", "b:OnDestroy", "c:OnDestroy" }, Probe.Journal.Where(l => l.EndsWith("OnDestroy")));
        Assert.Empty(host.Engine.RootObjects);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var go = Make("late");
        EngineObject.Destroy(go, 0.5f);
        host.RunSeconds(0.4f);
        Assert.True(go != null);
        // The clock stands at 0.4 s of the 0.5 s delay. A second at scale 0 adds nothing, and the
        // last 0.2 s bring it to 0.6 s.
        Time.timeScale = 0;
        host.RunSeconds(1f);
        Assert.True(go != null);
        Time.timeScale = 1;
        host.RunSeconds(0.2f);
        Assert.True(go == null);
        Assert.Contains("OnDestroy", Probe.Of("late"));
    }

    /// <summary>
    /// Holds references in the shapes a copy has to deal with: direct, in a list, an array, a
    /// dictionary and a plain object, pointing both inside and outside the copied tree.
    /// </summary>
    private sealed class Linked : MonoBehaviour
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public Marker? insideMarker;
        public GameObject? outside;
        public List<GameObject> list = new();
        public Marker[] markers = Array.Empty<Marker>();
        public Holder holder = new();
        public HashSet<string> seen = new();
        public Dictionary<string, GameObject> byName = new();
        public int number;
        /// <summary>
        /// Stays at -1 until Awake runs, which tells "no hook yet" apart from a copied number.
        /// </summary>
        public int numberSeenInAwake = -1;
        public GameObject? insideSeenInAwake;

        protected override void Awake() { numberSeenInAwake = number; insideSeenInAwake = inside; }
    }

    /// <summary>
    /// A plain class rather than an engine object, so a copy needs its own instance with the target
    /// inside it remapped.
    /// </summary>
    public sealed class Holder { public GameObject? target; public string label = ""; }

    [Fact]
    public void Instantiate_copies_the_tree_remaps_inner_references_keeps_outer_ones_and_runs_hooks_after_the_copy()
    {
        var outside = new GameObject("outside");
        var parent = new GameObject("parent");
        // Moves the parent off the origin so that the copy's world positions show it was attached:
        // root at (10, 0, 0) and kid, at local (1, 2, 0), at (11, 2, 0).
        parent.transform.position = new Vector3(10, 0, 0);
        GameObject template = host.Engine.BuildTemplate(() =>
        {
            var root = GameObject.CreateTemplate("root");
            root.tag = "Player";
            root.layer = 5;
            var kid = GameObject.CreateTemplate("kid");
            kid.transform.SetParent(root.transform, false);
            kid.transform.localPosition = new Vector3(1, 2, 0);
            kid.transform.localScale = new Vector3(2, 2, 1);
            // Hidden and carrying a Probe, to show later that copying an inactive object runs no
            // hooks on it.
            var off = GameObject.CreateTemplate("off");
            off.transform.SetParent(kid.transform, false);
            off.SetActive(false);
            off.AddComponent<Probe>();
            var m = kid.AddComponent<Marker>();
            m.id = 7;
            var l = root.AddComponent<Linked>();
            l.inside = kid;
            l.insideTransform = kid.transform;
            l.insideMarker = m;
            l.outside = outside;
            l.list = new List<GameObject> { kid, outside };
            l.markers = new[] { m };
            l.holder = new Holder { target = kid, label = "h" };
            l.byName = new Dictionary<string, GameObject> { ["kid"] = kid };
            l.number = 42;
            return root;
        });
        var src = template.GetComponent<Linked>()!;
        Assert.Equal(-1, src.numberSeenInAwake); // templates get no hooks

        var copy = EngineObject.Instantiate(template, parent.transform);
        var l = copy.GetComponent<Linked>()!;
        var kid = copy.transform.Find("kid")!.gameObject;

        Assert.NotSame(template, copy);
        Assert.Equal(("root", "Player", 5), (copy.name, copy.tag, copy.layer));
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.transform.position);
        Assert.Equal(new Vector3(11, 2, 0), kid.transform.position);
        Assert.Same(kid, l.inside);
        Assert.Same(kid.transform, l.insideTransform);
        Assert.Same(kid.GetComponent<Marker>(), l.insideMarker);
        Assert.Equal(7, l.insideMarker!.id);
        Assert.Same(outside, l.outside);
        // The same list holds both cases: the inner entry now points at the copied kid, the outer
        // one still at the shared object.
        Assert.Equal(new[] { kid, outside }, l.list);
        Assert.NotSame(src.list, l.list);
        Assert.Same(kid.GetComponent<Marker>(), l.markers[0]);
        Assert.NotSame(src.holder, l.holder);
        Assert.Same(kid, l.holder.target);
        Assert.Same(kid, l.byName["kid"]);
        // Hooks ran on the copy only after every field was copied and remapped.
        Assert.Equal(42, l.numberSeenInAwake);
        Assert.Same(kid, l.insideSeenInAwake);
        // The inactive object stays inactive and gets no hooks until shown.
        var off = kid.transform.Find("off")!.gameObject;
        Assert.False(off.activeSelf);
        Assert.Empty(Probe.Of("off"));
        // Awake and OnEnable follow at once; Start is absent because no frame has run.
        off.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.Of("off"));

        // The copy owns its own state: changing it leaves the template alone.
        l.seen.Add("x");
        l.list.Add(copy);
        l.byName["new"] = copy;
        kid.transform.localPosition = Vector3.Zero;
        Assert.Empty(src.seen);
        // Still the two entries the template was built with, although the copy's list has grown to
        // three.
        Assert.Equal(2, src.list.Count);
        Assert.Single(src.byName);
        Assert.Same(template.transform.Find("kid")!.gameObject, src.inside);
        Assert.Equal(new Vector3(1, 2, 0), template.transform.Find("kid")!.localPosition);
    }

    /// <summary>
    /// Start stores a live routine handle in a public field, exactly the kind of value a copy must
    /// not take over.
    /// </summary>
    private sealed class Runner : MonoBehaviour
    {
        public Coroutine? running;
        public int ticks;
        protected override void Start() => running = StartCoroutine(Loop());
        private System.Collections.IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void A_copy_of_a_live_object_does_not_share_its_routines_or_hook_slots()
    {
        var original = new GameObject("orig").AddComponent<Runner>();
        host.RunFrames(2);
        var clone = EngineObject.Instantiate(original);
        // Checked before a frame runs, so the clone's own Start cannot have filled the field yet.
        Assert.Null(clone.running);
        // Stopping routines on the clone, also with a null handle, must leave the original's loop
        // going: it gains one tick in each of the next three frames.
        clone.StopAllCoroutines();
        clone.StopCoroutine(clone.running);
        int before = original.ticks;
        host.RunFrames(3);
        Assert.Equal(before + 3, original.ticks);
        Assert.NotNull(clone.running);
        // A lower bound, since the clone begins its loop only once its Start has run within those
        // three frames.
        Assert.True(clone.ticks >= 2);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copied_component()
    {
        var go = new GameObject("holder");
        var m = go.AddComponent<Marker>();
        m.id = 3;
        // Copying a component copies the whole object that carries it and returns the matching
        // component on the new object.
        var copy = EngineObject.Instantiate(m, new Vector3(4, 5, 0));
        Assert.NotSame(m, copy);
        Assert.Equal(3, copy.id);
        Assert.NotSame(go, copy.gameObject);
        Assert.Equal(new Vector3(4, 5, 0), copy.transform.position);
    }

    /// <summary>
    /// From a plain move to a quarter turn, a turn with uneven scale, and a mirrored half turn. In
    /// the second case the child is (2, 0) from the parent, so with angles counted
    /// counter-clockwise its local position becomes (0, -2).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> ReparentCases => new()
    {
        // new parent position, rotation (degrees), scale; child's world position
        { new Vector3(5, -3, 0), 0f, Vector3.One, new Vector3(2, 2, 0) },
        { new Vector3(1, 1, 0), 90f, Vector3.One, new Vector3(3, 1, 0) },
        { new Vector3(-2, 4, 0), 45f, new Vector3(2, 0.5f, 1), new Vector3(-1, -7, 0) },
        { Vector3.Zero, 180f, new Vector3(-1, 1, 1), new Vector3(0.5f, 0.25f, 0) },
    };

    [Theory]
    [MemberData(nameof(ReparentCases))]
    public void Reparenting_keeps_the_world_placement_unless_told_otherwise(Vector3 parentPos, float parentRot, Vector3 parentScale, Vector3 childWorld)
    {
        var oldParent = new GameObject("old");
        oldParent.transform.position = new Vector3(7, 7, 0);
        // Turned and moved so that the child's local and world values differ from the start.
        oldParent.transform.localRotation = 30f;
        var child = new GameObject("child");
        child.transform.SetParent(oldParent.transform, false);
        child.transform.position = childWorld;
        child.transform.rotationZ = 10f;
        var newParent = new GameObject("new");
        newParent.transform.position = parentPos;
        newParent.transform.localRotation = parentRot;
        newParent.transform.localScale = parentScale;
        // Taken before the move, because it is the value the move has to preserve.
        var worldScale = child.transform.lossyScale;

        child.transform.SetParent(newParent.transform);

        AssertNear(childWorld, child.transform.position);
        Assert.Equal(10f, child.transform.rotationZ, 3);
        AssertNear(worldScale, child.transform.lossyScale);
        // Maps the new local position back through the parent, which checks the stored local value
        // and not just the reported world position.
        AssertNear(childWorld, newParent.transform.TransformPoint(child.transform.localPosition));

        var local = child.transform.localPosition;
        // With the flag off the local numbers are kept instead, and the world position follows
        // from the old parent.
        child.transform.SetParent(oldParent.transform, worldPositionStays: false);
        AssertNear(local, child.transform.localPosition);
        AssertNear(oldParent.transform.TransformPoint(local), child.transform.position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_under_a_hidden_parent_hides_and_back_shows_and_refuses_cycles()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = Make("mover");
        host.RunFrames(1);
        Probe.Journal.Clear();

        // Changing parent alters the active state at once: OnDisable here and OnEnable on the way
        // back, with no second Awake.
        go.transform.SetParent(hidden.transform);
        Assert.False(go.activeInHierarchy);
        go.transform.SetParent(null);
        Assert.True(go.activeInHierarchy);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, Probe.Of("mover"));

        var kid = new GameObject("kid");
        kid.transform.SetParent(go.transform);
        // The kid already hangs below go, so this would close a loop. The checks after it show
        // that the refused call left both parents and the root list as they were.
        Assert.Throws<InvalidOperationException>(() => go.transform.SetParent(kid.transform));
        Assert.Same(go.transform, kid.transform.parent);
        Assert.Null(go.transform.parent);
        Assert.Contains(go, host.Engine.RootObjects);
    }

    [Fact]
    public void Component_lookups_in_parents_and_children_skip_hidden_objects_unless_asked()
    {
        // Builds root (1) > mid (2) > leaf (3), with a second child of root that carries only a
        // Probe.
        var root = new GameObject("root");
        root.AddComponent<Marker>().id = 1;
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        mid.AddComponent<Marker>().id = 2;
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        leaf.AddComponent<Marker>().id = 3;
        var other = new GameObject("other");
        other.transform.SetParent(root.transform);
        var probe = other.AddComponent<Probe>();

        // The search starts at the object itself, so leaf finds its own marker before those above
        // it.
        Assert.Equal(3, leaf.GetComponentInParent<Marker>()!.id);
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.id);
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));

        // Hiding mid hides leaf as well, so the upward search passes both and reaches root's 1.
        // With inactive objects included, the nearest is leaf's 3 again.
        mid.SetActive(false);
        Assert.Equal(1, leaf.GetComponentInParent<Marker>()!.id);
        Assert.Equal(3, leaf.GetComponentInParent<Marker>(includeInactive: true)!.id);
        Assert.Equal(new[] { 1 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.id));
        // Being the starting point does not exempt mid: it is hidden itself, so its own marker is
        // skipped too.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Equal(2, mid.GetComponentInChildren<Marker>(includeInactive: true)!.id);

        // Removes the one marker on a visible object. The default searches now find nothing, while
        // including inactive objects still gives the two below root.
        EngineObject.Destroy(root.GetComponent<Marker>());
        Assert.Null(leaf.GetComponentInParent<Marker>());
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Count);
    }
}
