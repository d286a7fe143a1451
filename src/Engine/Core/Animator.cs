/*
 * Plays keyframed states on an object and its children. Each LateUpdate calls Tick, which takes
 * pending triggers, advances the time in the state, handles its end and writes the pose through
 * Apply. Every state change goes through Enter, which resets the time and applies the first pose
 * at once. The default state is entered lazily by EnsureState, so the controller may be assigned
 * after the animator is created.
 */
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

    /// <summary>
    /// Reading the name may enter the default state and so write its pose.
    /// </summary>
    public string CurrentStateName => EnsureState()?.name ?? "";
    /// <summary>
    /// Does not enter the default state: it gives 1 until some state is entered, and also for a
    /// state without duration.
    /// </summary>
    public float normalizedTime => state == null || state.duration <= 0 ? 1f : stateTime / state.duration;
    public bool IsInState(string stateName) => CurrentStateName == stateName;
    public bool HasPendingTrigger(string trigger) => triggers.Contains(trigger);

    /// <summary>
    /// Triggers form a set, so setting one twice before it is taken counts once.
    /// </summary>
    public void SetTrigger(string trigger) => triggers.Add(trigger);
    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    public void Play(string stateName)
    {
        var s = controller?.Find(stateName);
        if (s == null) { Log.Warning($"Animator on '{name}': state \"{stateName}\" not found"); return; }
        Enter(s);
    }

    /// <summary>
    /// The copy starts over from its default state at next use. Triggers are not cleared here, so
    /// pending ones carry over.
    /// </summary>
    protected internal override void OnCloned()
    {
        base.OnCloned();
        state = null;
        stateTime = 0;
        initialised = false;
    }

    private AnimState? EnsureState()
    {
        if (!initialised && controller != null)
        {
            // Set even when no state is found, so the search runs once; without a controller it
            // stays false and is tried again.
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
            // The state is tested first, because Remove consumes the trigger; one meant for
            // another state stays pending. List order decides between matches, and at most one
            // transition is entered per tick.
            if ((t.from.Length == 0 || t.from == state!.name) && triggers.Remove(t.trigger))
            {
                var to = controller.Find(t.to);
                if (to != null) { Enter(to); break; }
            }
        }
        stateTime += dt * speed;
        if (state!.duration > 0 && stateTime >= state.duration)
        {
            // A next state that exists wins over loop. If it is missing, the state loops or holds
            // its end.
            if (state.next != null && controller.Find(state.next) is { } n)
            {
                // Land on the last pose of the finished state before moving on.
                float over = stateTime - state.duration;
                // With duration 1 and time 1.25, the pose at 1 is applied, then the next state is
                // entered and continues from 0.25. A tick moves on by one finished state at most.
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

    private void Apply()
    {
        if (state == null || state.keys.Count == 0) return;
        // Each pair of path and property is its own track, with its own keys and timing.
        foreach (var group in state.keys.GroupBy(k => (k.path, k.property)))
        {
            var target = group.Key.path.Length == 0 ? transform : transform.Find(group.Key.path);
            if (target == null) continue;
            var keys = group.OrderBy(k => k.time).ToList();
            AnimKey a = keys[0], b = keys[0];
            foreach (var k in keys)
            {
                // Picks the last key at or before the time as a, and the first at or after it as
                // b. With keys at 0 and 2 and time 0.5, f is 0.25. Before the first key or past
                // the last, a and b are the same key, so f is 0 and that key holds.
                if (k.time <= stateTime) a = k;
                if (k.time >= stateTime) { b = k; break; }
                b = k;
            }
            float f = b.time > a.time ? Math.Clamp((stateTime - a.time) / (b.time - a.time), 0, 1) : 0;
            switch (group.Key.property)
            {
                case AnimProperty.Position: target.localPosition = Vector3.Lerp(a.vector, b.vector, f); break;
                // Blends the plain number without wrapping: from 350 to 10, halfway is 180.
                case AnimProperty.Rotation: target.localRotation = a.vector.Z + (b.vector.Z - a.vector.Z) * f; break;
                case AnimProperty.Scale: target.localScale = Vector3.Lerp(a.vector, b.vector, f); break;
                case AnimProperty.Color:
                    if (target.GetComponent<IColored>() is { } col) col.color = Color.Lerp(a.color, b.color, f);
                    break;
                case AnimProperty.Sprite:
                    // Sprites cannot blend, so the earlier key's sprite holds until the next key's
                    // time is reached.
                    if (target.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = a.sprite;
                    else if (target.GetComponent<UI.Image>() is { } im) im.sprite = a.sprite;
                    break;
                case AnimProperty.Active: target.gameObject.SetActive(a.active); break;
            }
        }
    }
}

