using System.Numerics;

namespace Erasewise.Engine;

public enum AnimProperty { Position, Rotation, Scale, Color, Sprite, Active }

/// <summary>One keyframe of one property of the animated object or a child (path of names, "" for itself).</summary>
public sealed class AnimKey
{
    public float time;
    public string path = "";
    public AnimProperty property;
    public Vector3 vector;
    public Color color = Color.white;
    public Sprite? sprite;
    public bool active = true;
}

/// <summary>A named state: keyframes over a duration, then a next state or a loop.</summary>
public sealed class AnimState
{
    public string name = "";
    public float duration = 1f;
    public bool loop;
    public string? next;
    public List<AnimKey> keys = new();
}

/// <summary>A trigger-driven move between states; from "" means from any state.</summary>
public sealed class AnimTransition
{
    public string from = "";
    public string trigger = "";
    public string to = "";
}

public sealed class AnimatorController
{
    public string defaultState = "";
    public List<AnimState> states = new();
    public List<AnimTransition> transitions = new();
    public AnimState? Find(string n) => states.Find(s => s.name == n);
}

/// <summary>Plays named states with keyframes; triggers stay pending until a transition takes them.</summary>
public sealed class Animator : MonoBehaviour
{
    public AnimatorController? controller;
    public float speed = 1f;
    private readonly HashSet<string> triggers = new();
    private AnimState? state;
    private float stateTime;
    private bool initialised;

    public string CurrentStateName => EnsureState()?.name ?? "";
    public float normalizedTime => state == null || state.duration <= 0 ? 1f : stateTime / state.duration;
    public bool IsInState(string stateName) => CurrentStateName == stateName;
    public bool HasPendingTrigger(string trigger) => triggers.Contains(trigger);

    public void SetTrigger(string trigger) => triggers.Add(trigger);
    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    public void Play(string stateName)
    {
        var s = controller?.Find(stateName);
        if (s == null) { Log.Warning($"Animator on '{name}': state \"{stateName}\" not found"); return; }
        Enter(s);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        state = null;
        stateTime = 0;
        initialised = false;
        trackCache.Clear(); // the copy's targets are its own children
    }

    private AnimState? EnsureState()
    {
        if (!initialised && controller != null)
        {
            initialised = true;
            var d = controller.Find(controller.defaultState) ?? controller.states.FirstOrDefault();
            if (d != null) Enter(d);
        }
        return state;
    }

    private void Enter(AnimState s)
    {
        initialised = true;
        state = s;
        stateTime = 0;
        Apply();
    }

    protected override void LateUpdate() => Tick(Time.deltaTime);

    internal void Tick(float dt)
    {
        if (EnsureState() == null) return;
        foreach (var t in controller!.transitions)
        {
            if ((t.from.Length == 0 || t.from == state!.name) && triggers.Remove(t.trigger))
            {
                var to = controller.Find(t.to);
                if (to != null) { Enter(to); break; }
            }
        }
        stateTime += dt * speed;
        if (state!.duration > 0 && stateTime >= state.duration)
        {
            if (state.next != null && controller.Find(state.next) is { } n)
            {
                // Land on the last pose of the finished state before moving on.
                float over = stateTime - state.duration;
                stateTime = state.duration;
                Apply();
                Enter(n);
                stateTime = over;
            }
            else if (state.loop) stateTime %= state.duration;
            else stateTime = state.duration;
        }
        Apply();
    }

    /// <summary>The keys of one property of one target, sorted by time, with the target found once.</summary>
    private sealed class Track
    {
        public string path = "";
        public AnimProperty property;
        public AnimKey[] keys = Array.Empty<AnimKey>();
        public Transform? target;
        public bool searched;
    }

    private readonly Dictionary<AnimState, (int keyCount, Track[] tracks)> trackCache = new();

    private Track[] TracksOf(AnimState s)
    {
        if (trackCache.TryGetValue(s, out var hit) && hit.keyCount == s.keys.Count) return hit.tracks;
        var tracks = s.keys.GroupBy(k => (k.path, k.property))
            .Select(g => new Track { path = g.Key.path, property = g.Key.property, keys = g.OrderBy(k => k.time).ToArray() })
            .ToArray();
        trackCache[s] = (s.keys.Count, tracks);
        return tracks;
    }

    private void Apply()
    {
        if (state == null || state.keys.Count == 0) return;
        foreach (var track in TracksOf(state))
        {
            // Found once and kept; looked up again only when the target went away.
            if (!track.searched || track.target is not null && track.target.destroyed)
            {
                track.target = track.path.Length == 0 ? transform : transform.Find(track.path);
                track.searched = true;
            }
            var target = track.target;
            if (target is null || target.destroyed) continue;
            var keys = track.keys;
            AnimKey a = keys[0], b = keys[0];
            foreach (var k in keys)
            {
                if (k.time <= stateTime) a = k;
                if (k.time >= stateTime) { b = k; break; }
                b = k;
            }
            float f = b.time > a.time ? Math.Clamp((stateTime - a.time) / (b.time - a.time), 0, 1) : 0;
            switch (track.property)
            {
                case AnimProperty.Position: target.localPosition = Vector3.Lerp(a.vector, b.vector, f); break;
                case AnimProperty.Rotation: target.localRotation = a.vector.Z + (b.vector.Z - a.vector.Z) * f; break;
                case AnimProperty.Scale: target.localScale = Vector3.Lerp(a.vector, b.vector, f); break;
                case AnimProperty.Color:
                    if (target.GetComponent<IColored>() is { } col) col.color = Color.Lerp(a.color, b.color, f);
                    break;
                case AnimProperty.Sprite:
                    if (target.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = a.sprite;
                    else if (target.GetComponent<UI.Image>() is { } im) im.sprite = a.sprite;
                    break;
                case AnimProperty.Active: if (target.gameObject.activeSelf != a.active) target.gameObject.SetActive(a.active); break;
            }
        }
    }
}

