/*
 * Links game behaviours to the scene object that owns them, in three layers. The base component
 * keeps a reference to its owner and forwards tag, name and lookups to it, so the lookups throw
 * until Attach has run. The middle layer adds an on/off flag and tells the engine's lifecycle when
 * it changes on a live, active object. The last layer holds the overridable hooks, the record of
 * which have run, and the coroutine calls, which go to the running engine's scheduler.
 */
using System.Collections;

namespace Erasewise.Engine;

/// <summary>A part of a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until Attach runs. The property below tests the bare reference, so a destroyed owner is
    /// still returned and only a missing one throws.
    /// </summary>
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>
    /// Reading without an owner gives an empty string. Writing uses the engine's own null
    /// comparison, so a name set with no owner, or a destroyed one, is dropped silently.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }

    internal void Attach(GameObject go) => owner = go;
    internal GameObject? Owner => owner;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called after the engine copied this component from a template; override to reset copied run-time state.</summary>
    protected internal virtual void OnCloned() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    internal bool enabledFlag = true;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            // Setting the same value again must not repeat the enable or disable notice.
            if (enabledFlag == value) return;
            enabledFlag = value;
            var go = Owner;
            // The flag is already stored, so the lifecycle sees the new value. If the owner is
            // missing, not live or inactive, the change is only recorded.
            if (go != null && go.live && go.activeInHierarchyFlag && !destroyed)
                GameEngine.Require().Lifecycle.BehaviourEnabledChanged(this, value);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && Owner is { } go && go.activeInHierarchy;

    /// <summary>
    /// Empty here; MonoBehaviour overrides them to reach its protected hooks, so a caller holding a
    /// plain Behaviour needs no cast.
    /// </summary>
    internal virtual void InvokeAwake() { }
    internal virtual void InvokeEnable() { }
    internal virtual void InvokeDisable() { }
    internal virtual void InvokeDestroy() { }
}

/// <summary>Base of game behaviours: the engine calls its hooks.</summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledRun;
    /// <summary>
    /// -1 means the behaviour has no place in that hook's list.
    /// </summary>
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal readonly HookInfo hooks;

    /// <summary>
    /// GetType gives the concrete subclass, so the hook information describes that class although
    /// this base constructor asks for it.
    /// </summary>
    protected MonoBehaviour() { hooks = HookInfo.For(GetType()); }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    internal override void InvokeAwake() { Awake(); }
    internal override void InvokeEnable() { OnEnable(); }
    internal override void InvokeDisable() { OnDisable(); }
    internal override void InvokeDestroy() { OnDestroy(); }
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();

    /// <summary>A copy made from a running behaviour starts fresh: no hooks run yet, in no hook list.</summary>
    internal void ResetRunState()
    {
        // Only forgets the slots and removes nothing from a list, so it suits a copy that was
        // never listed itself.
        awoken = started = startQueued = enabledRun = false;
        updateSlot = fixedSlot = lateSlot = -1;
    }

    /// <summary>Starts a routine hosted by this behaviour; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameEngine.Require().Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameEngine.Require().Routines.Stop(routine);
    }

    /// <summary>
    /// Does nothing when no engine is running, where StartCoroutine throws.
    /// </summary>
    public void StopAllCoroutines() => GameEngine.Current?.Routines.StopAll(this);
}
