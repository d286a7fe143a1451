/*
 * Ties a transform, a component list and two active flags together, and answers component and
 * scene lookups over them. Construction attaches the transform first, registers a live object with
 * the engine, then adds the requested components. On templates and in inactive branches
 * AddComponent and SetActive only change local state; otherwise they hand over to the engine's
 * Lifecycle, which runs the hooks and updates activeInHierarchyFlag. Component lookups walk the
 * list and the transform tree, skipping destroyed components.
 */
using Erasewise.Engine.UI;

namespace Erasewise.Engine;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    /// <summary>
    /// The object's own setting. activeInHierarchyFlag also depends on the parents, so this can be
    /// true while that one is false.
    /// </summary>
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool live;          // belongs to a running scene (templates are not live)
    internal bool survivesLoad;
    internal Scene sceneRef;

    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    private int layerValue;

    public int layer
    {
        get => layerValue;
        // Physics is told only about a real change; setting the same layer again costs nothing.
        set { if (layerValue == value) return; layerValue = value; Physics.PhysicsSystem.NoteChange(); }
    }

    /// <summary>Creates an active object in the running scene (or a template object when no engine runs or a template is being built).</summary>
    public GameObject(string name = "GameObject", params Type[] components)
        : this(name, GameEngine.Current is { } e && !e.BuildingTemplate, components) { }

    private GameObject(string name, bool live, Type[] components)
    {
        this.name = name;
        // The kind of transform is settled here for good: RectTransform anywhere in the list
        // selects it, and AddComponent cannot swap it later.
        bool rect = Array.IndexOf(components, typeof(RectTransform)) >= 0;
        transform = rect ? new RectTransform() : new Transform();
        transform.Attach(this);
        // Added directly because AddComponent would only return the existing transform. It
        // therefore sits at index 0, ahead of the other components.
        this.components.Add(transform);
        this.live = live;
        if (live)
        {
            var engine = GameEngine.Require();
            sceneRef = engine.Scenes.ActiveSceneRef;
            engine.AddRoot(this);
            // Has to be set before the loop below, since AddComponent reports to Lifecycle only
            // while this flag is true; otherwise the initial components would miss their hooks.
            activeInHierarchyFlag = true;
            engine.Lifecycle.ObjectCreated(this);
        }
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    /// <summary>Creates an object that belongs to no scene: a template to instantiate later.</summary>
    public static GameObject CreateTemplate(string name = "GameObject", params Type[] components) => new(name, false, components);

    internal static GameObject CreateClone(string name, bool rect, bool live)
        => new(name, live, rect ? new[] { typeof(RectTransform) } : Array.Empty<Type>());

    public bool activeSelf => activeSelfFlag;
    /// <summary>
    /// Turns false as soon as the object is destroyed, even if the flag has not been cleared yet.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public bool IsTemplate => !live;
    public Scene scene => sceneRef;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Records the object's own flag, then propagates only if the result is visible. Enabling a
    /// child under an inactive parent changes activeSelf alone; its hooks run when the parent is
    /// activated and Lifecycle walks down to it.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (!live) return;
        var parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag;
        if (!parentActive) return;
        GameEngine.Require().Lifecycle.SetHierarchyActive(this, value);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        // An object keeps exactly one transform, so a request for either kind returns the one made
        // at construction.
        if (type == typeof(RectTransform) || type == typeof(Transform))
            return transform;
        // Accepts a non-public parameterless constructor too; a type without a parameterless one
        // makes this throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        components.Add(c);
        // On an inactive object or a template no hook runs now; ActivateTree picks the component
        // up once a live object becomes active.
        if (live && activeInHierarchyFlag && !destroyed)
            GameEngine.Require().Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins. Destroyed components can still be in the
        // list, hence the check.
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the given list without clearing it, which lets CollectInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // An inactive object is passed over but the climb goes on to its parent. Templates are
            // exempt, because they are not live and would otherwise never match.
            if (!includeInactive && !t.gameObject.activeInHierarchy && t.gameObject.live) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Unlike the climb to parents, an inactive object ends the search of its whole branch. The
        // order is depth first: this object, then each child with its descendants.
        if (!includeInactive && live && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && live && !activeInHierarchy)) return;
        GetComponents(list);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Finds an active object by name in the running scenes.</summary>
    public static GameObject? Find(string name)
    {
        // With duplicate names, the first active object in AllObjects order is returned.
        foreach (var go in GameEngine.Require().AllObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in GameEngine.Require().AllObjects())
            if (go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in GameEngine.Require().AllObjects())
            if (go.activeInHierarchy && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    /// <summary>
    /// Changes the list at once, so calling it inside a foreach over components would make that
    /// loop throw.
    /// </summary>
    internal void RemoveComponentNow(Component c) => components.Remove(c);
}
