/*
 * Moves behaviours through Awake, OnEnable, Start, OnDisable and OnDestroy, and holds the lists
 * that drive the per-frame hooks. Activation walks an object's components and then its children;
 * Enable adds each behaviour to the HookLists it needs and queues its Start, which
 * RunPendingStarts runs later. Between BeginBatch and EndBatch, activations are only collected,
 * then replayed in order. Flags on the behaviour (awoken, enabledRun, startQueued, started,
 * tornDown) are set before the matching hook runs, so hooks may call back into this code.
 */
namespace Erasewise.Engine;

/// <summary>Runs creation, enable, start and disable hooks in engine order and keeps the per-frame hook lists.</summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    internal readonly HookList updates = new(HookList.Kind.Update);
    internal readonly HookList fixedUpdates = new(HookList.Kind.Fixed);
    internal readonly HookList lateUpdates = new(HookList.Kind.Late);
    private readonly List<MonoBehaviour> pendingStart = new();
    private readonly List<MonoBehaviour> startBatch = new();
    /// <summary>
    /// Batches nest; only the EndBatch that brings this back to zero runs the held hooks.
    /// </summary>
    private int batchDepth;
    private readonly List<GameObject> batchActivations = new();
    /// <summary>
    /// Keeps an object from being queued twice, while the list beside it keeps the order.
    /// </summary>
    private readonly HashSet<GameObject> batchSet = new(ReferenceEqualityComparer.Instance);

    public Lifecycle(GameEngine engine) { this.engine = engine; }

    /// <summary>Holds creation hooks back until the batch ends, so code can set fields before they run.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Copied and cleared before any hook runs, because a hook may open a batch of its own and
        // fill these collections again.
        var list = batchActivations.ToArray();
        batchActivations.Clear();
        batchSet.Clear();
        // An object destroyed or deactivated during the batch is dropped here without Awake.
        foreach (var go in list)
            if (!go.destroyed && go.activeInHierarchyFlag) ActivateTree(go);
    }

    public bool InBatch => batchDepth > 0;

    internal void ObjectCreated(GameObject go)
    {
        // Outside a batch there is nothing to do: the object has only its transform yet, and later
        // components arrive through ComponentAdded.
        if (batchDepth > 0) { if (batchSet.Add(go)) batchActivations.Add(go); return; }
    }

    public void ComponentAdded(Component c)
    {
        if (batchDepth > 0)
        {
            // The batch activates the object when it ends, also one that was live before the batch began.
            if (c.Owner is { } go && batchSet.Add(go)) batchActivations.Add(go);
            return;
        }
        if (c is Behaviour b) ActivateBehaviour(b);
    }

    /// <summary>Propagates a change of active-in-hierarchy through a subtree, running hooks.</summary>
    public void SetHierarchyActive(GameObject go, bool active)
    {
        if (active)
        {
            // The whole subtree is marked before the first hook, so an Awake that looks at a child
            // already sees it as active. In a batch the flags change now and only the hooks wait.
            MarkActive(go, true);
            if (batchDepth > 0) { if (batchSet.Add(go)) batchActivations.Add(go); return; }
            ActivateTree(go);
        }
        else
        {
            DeactivateTree(go);
        }
    }

    private static void MarkActive(GameObject go, bool value)
    {
        go.activeInHierarchyFlag = value;
        // A child switched off by itself stays inactive, and so does everything below it.
        foreach (var c in go.transform.children)
            if (c.gameObject.activeSelfFlag && !c.destroyed) MarkActive(c.gameObject, value);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.destroyed || !go.activeSelfFlag) return;
        go.activeInHierarchyFlag = true;
        // Copy: hooks may add components or children.
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            // An earlier component's hook may have deactivated or destroyed this object; the
            // remaining ones must then not be enabled.
            if (!go.activeInHierarchyFlag || go.destroyed) return;
            if (c is Behaviour b && !c.destroyed) ActivateBehaviour(b);
        }
        if (!go.activeInHierarchyFlag) return;
        var kids = go.transform.children.ToArray();
        foreach (var k in kids)
            if (k.gameObject.activeSelfFlag && go.activeInHierarchyFlag) ActivateTree(k.gameObject);
    }

    /// <summary>
    /// Runs Awake once, even for a disabled behaviour, and goes on to OnEnable only if it is
    /// enabled on an active object.
    /// </summary>
    private void ActivateBehaviour(Behaviour b)
    {
        if (b is MonoBehaviour mb)
        {
            if (!mb.awoken)
            {
                // Set before the hook: if Awake toggles enabled, BehaviourEnabledChanged must not
                // run Awake a second time.
                mb.awoken = true;
                Run(mb, static x => x.InvokeAwake(), "Awake");
            }
            if (mb.destroyed || !mb.enabledFlag || !mb.gameObject.activeInHierarchyFlag) return;
            Enable(mb);
        }
        else if (b.enabledFlag)
        {
            b.InvokeAwake();
            b.InvokeEnable();
        }
    }

    private void Enable(MonoBehaviour mb)
    {
        // enabledRun pairs the hooks: OnEnable cannot run twice without an OnDisable between, and
        // OnDisable runs only after OnEnable.
        if (mb.enabledRun) return;
        mb.enabledRun = true;
        Run(mb, static x => x.InvokeEnable(), "OnEnable");
        // OnEnable may have disabled or destroyed the behaviour. Adding it to the lists after that
        // would leave a disabled behaviour receiving updates.
        if (mb.destroyed || !mb.isActiveAndEnabled) return;
        if (mb.hooks.Update) updates.Add(mb);
        if (mb.hooks.FixedUpdate) fixedUpdates.Add(mb);
        if (mb.hooks.LateUpdate) lateUpdates.Add(mb);
        // A behaviour disabled and enabled again before its Start is still queued, so it gets no
        // second entry.
        if (!mb.started && !mb.startQueued)
        {
            mb.startQueued = true;
            pendingStart.Add(mb);
        }
    }

    private void Disable(MonoBehaviour mb)
    {
        if (!mb.enabledRun) return;
        mb.enabledRun = false;
        // Taken off the lists before OnDisable, so it gets no further update even if that hook
        // throws.
        updates.Remove(mb);
        fixedUpdates.Remove(mb);
        lateUpdates.Remove(mb);
        Run(mb, static x => x.InvokeDisable(), "OnDisable");
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.activeInHierarchyFlag) return;
        // Cleared before the hooks, so a nested deactivation of the same object returns at once.
        // The object's routines stop before OnDisable, and children follow after their parent.
        go.activeInHierarchyFlag = false;
        engine.Routines.StopAllOnObject(go);
        foreach (var c in go.components.ToArray())
        {
            if (c is MonoBehaviour mb && mb.awoken && mb.enabledFlag && !mb.destroyed) Disable(mb);
            else if (c is Behaviour b && c is not MonoBehaviour && b.enabledFlag) b.InvokeDisable();
        }
        foreach (var k in go.transform.children.ToArray())
            if (k.gameObject.activeSelfFlag) DeactivateTree(k.gameObject);
    }

    public void BehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (b is MonoBehaviour mb)
        {
            // A behaviour that was never activated takes the full path, so that Awake comes before
            // OnEnable.
            if (!mb.awoken) { ActivateBehaviour(mb); return; }
            if (enabled) Enable(mb);
            else Disable(mb);
        }
        else if (enabled) b.InvokeEnable();
        else b.InvokeDisable();
    }

    /// <summary>Runs Start for behaviours enabled since the last call, once each.</summary>
    public void RunPendingStarts()
    {
        // Start may enable further behaviours. They land in pendingStart while startBatch is being
        // walked, and the loop runs their Start within the same call.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var mb in startBatch)
            {
                // Released before the checks, so a behaviour skipped as inactive can be queued
                // again by its next Enable.
                mb.startQueued = false;
                if (mb.started || mb.destroyed) continue;
                if (!mb.isActiveAndEnabled) continue; // Start waits for the next enable
                mb.started = true;
                Run(mb, static x => x.InvokeStart(), "Start");
            }
        }
    }

    /// <summary>Final hooks of an object or component being destroyed.</summary>
    public void Teardown(Component c, bool objectWasActive)
    {
        // Makes a repeated teardown of the same component harmless.
        if (c.tornDown) return;
        c.tornDown = true;
        if (c is MonoBehaviour mb)
        {
            // Disable comes first, so OnDisable precedes OnDestroy. A behaviour that never had
            // Awake gets neither.
            if (objectWasActive && mb.awoken && mb.enabledFlag) Disable(mb);
            engine.Routines.StopAll(mb);
            if (mb.awoken) Run(mb, static x => x.InvokeDestroy(), "OnDestroy");
        }
        else if (c is Behaviour b)
        {
            if (objectWasActive && b.enabledFlag) b.InvokeDisable();
            b.InvokeDestroy();
        }
    }

    public void Compact()
    {
        updates.Compact();
        fixedUpdates.Compact();
        lateUpdates.Compact();
    }

    /// <summary>
    /// A throwing hook is logged and goes no further, so the remaining components still get theirs.
    /// </summary>
    internal static void Run(MonoBehaviour mb, Action<MonoBehaviour> hook, string hookName)
    {
        try { hook(mb); }
        catch (Exception ex) { Log.HookException(mb, hookName, ex); }
    }
}

/// <summary>Behaviours that override one per-frame hook, in the order they were enabled.</summary>
internal sealed class HookList
{
    public enum Kind { Update, Fixed, Late }
    private readonly Kind kind;
    private MonoBehaviour?[] items = new MonoBehaviour?[64];
    /// <summary>
    /// count is the used length including emptied places, and holes is how many of those are null.
    /// With 5 used and 2 emptied, Count is 3.
    /// </summary>
    private int count, holes;

    public HookList(Kind kind) { this.kind = kind; }

    public int Count => count - holes;

    /// <summary>
    /// Returns a reference to the behaviour's own index field for this list, which lets Remove work
    /// without a search. A negative value means it is not in the list.
    /// </summary>
    private ref int Slot(MonoBehaviour mb)
    {
        switch (kind)
        {
            case Kind.Update: return ref mb.updateSlot;
            case Kind.Fixed: return ref mb.fixedSlot;
            default: return ref mb.lateSlot;
        }
    }

    public void Add(MonoBehaviour mb)
    {
        ref int slot = ref Slot(mb);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = mb;
        slot = count++;
    }

    public void Remove(MonoBehaviour mb)
    {
        ref int slot = ref Slot(mb);
        if (slot < 0) return;
        // Leaves a gap instead of shifting, so the indexes of the others stay valid and a running
        // Invoke skips nobody.
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Calls the hook on every member present when the pass began.</summary>
    public void Invoke()
    {
        // Behaviours added by a hook land at n or beyond and wait for the next pass. The array is
        // read from the field each time because Add may replace it with a larger one.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var mb = items[i];
            if (mb is null || mb.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Update: mb.InvokeUpdate(); break;
                    case Kind.Fixed: mb.InvokeFixedUpdate(); break;
                    default: mb.InvokeLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.HookException(mb, kind == Kind.Update ? "Update" : kind == Kind.Fixed ? "FixedUpdate" : "LateUpdate", ex);
            }
        }
    }

    /// <summary>
    /// Closes the gaps in order and updates each slot: A, null, B becomes A, B, with B's slot going
    /// from 2 to 1 and count from 3 to 2. It must not run during Invoke, as moved entries could be
    /// skipped.
    /// </summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var mb = items[r];
            if (mb is null) continue;
            items[w] = mb;
            Slot(mb) = w;
            w++;
        }
        // Clears the leftover tail so the array holds no stale references to behaviours.
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
