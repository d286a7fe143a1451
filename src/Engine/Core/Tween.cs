/*
 * Changes values over time: a Tween method captures the start value, wraps the change in a
 * callback and hands a Tweener to the engine's TweenRunner. Run moves each active tweener on by
 * scaled or unscaled frame time, eases its progress and calls apply, then onComplete at the end.
 * Finished and killed ones are removed after the loop. The chained settings are plain fields read
 * at each run, so they are normally set right after creation.
 */
using System.Numerics;

namespace Erasewise.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutCubic }

/// <summary>A running tween; ends quietly when its owner is destroyed.</summary>
public sealed class Tweener
{
    internal EngineObject? owner;
    internal float duration, elapsed, delay;
    internal Action<float> apply = null!;
    internal Action? onComplete;
    internal Ease ease = Ease.OutQuad;
    internal bool unscaled, killed, done;

    public bool IsActive => !killed && !done;

    public Tweener OnComplete(Action action) { onComplete += action; return this; }
    public Tweener SetEase(Ease e) { ease = e; return this; }
    public Tweener SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Runs on unscaled time, so it moves while the game is paused by time scale.</summary>
    public Tweener SetUpdate(bool unscaledTime) { unscaled = unscaledTime; return this; }
    public void Kill(bool complete = false)
    {
        // A finished or killed tween is left alone, so onComplete cannot run a second time through
        // here.
        if (!IsActive) return;
        // Progress 1 is applied without easing, because the curves all end at 1. done is set
        // before the callback, so a Kill made inside it returns at once.
        if (complete) { apply(1f); done = true; onComplete?.Invoke(); }
        killed = true;
    }

    /// <summary>
    /// Curves run from 0 to 1, but OutBack passes the target on the way: at t = 0.5 it gives about
    /// 1.088.
    /// </summary>
    internal static float Evaluate(Ease e, float t) => e switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

internal sealed class TweenRunner
{
    private readonly List<Tweener> list = new();
    /// <summary>
    /// Holds tweens started by callbacks while Run loops; they join the list afterwards and first
    /// move on the next run.
    /// </summary>
    private readonly List<Tweener> adding = new();
    private bool running;

    public int Count => list.Count + adding.Count;

    public void Add(Tweener t) { if (running) adding.Add(t); else list.Add(t); }

    public void Run(Clock clock)
    {
        running = true;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsActive) continue;
                // Ends without a last apply or onComplete, as either could touch the destroyed
                // object.
                if (t.owner is not null && t.owner.destroyed) { t.killed = true; continue; }
                var dt = t.unscaled ? clock.unscaledDeltaTime : clock.deltaTime;
                // Time left over after the delay goes to the tween: a delay of 0.1 with a frame of
                // 0.3 starts it 0.2 in.
                if (t.delay > 0) { t.delay -= dt; if (t.delay > 0) continue; dt = -t.delay; t.delay = 0; }
                t.elapsed += dt;
                // A duration of zero or less finishes on the first update after the delay.
                float k = t.duration <= 0 ? 1f : Math.Clamp(t.elapsed / t.duration, 0f, 1f);
                try
                {
                    t.apply(Tweener.Evaluate(t.ease, k));
                    if (k >= 1f)
                    {
                        t.done = true;
                        t.onComplete?.Invoke();
                    }
                }
                catch (Exception ex) { t.killed = true; Log.Exception(ex); }
            }
            // Removal waits until here, so the loop's index stays valid when callbacks kill
            // tweens.
            list.RemoveAll(static t => !t.IsActive);
        }
        finally
        {
            // In a finally block, so the runner cannot stay stuck in its running state with new
            // tweens piling up in adding.
            running = false;
            list.AddRange(adding);
            adding.Clear();
        }
    }

    public void Clear() { list.Clear(); adding.Clear(); }
}

/// <summary>Tweens of scale, position, colour and plain values on the engine clock.</summary>
public static class Tween
{
    private static Tweener Start(EngineObject? owner, float duration, Action<float> apply)
    {
        var t = new Tweener { owner = owner, duration = duration, apply = apply };
        GameEngine.Require().Tweens.Add(t);
        return t;
    }

    public static Tweener Scale(Transform target, Vector3 to, float duration)
    {
        // The start is read at the call, not when a delay ends, so changes made in between are
        // overwritten.
        var from = target.localScale;
        return Start(target, duration, k => target.localScale = Vector3.Lerp(from, to, k));
    }

    public static Tweener Scale(Transform target, Vector3 from, Vector3 to, float duration)
    {
        // Set at once, so the start scale already shows during a delay.
        target.localScale = from;
        return Start(target, duration, k => target.localScale = Vector3.Lerp(from, to, k));
    }

    public static Tweener Move(Transform target, Vector3 to, float duration)
    {
        var from = target.position;
        return Start(target, duration, k => target.position = Vector3.Lerp(from, to, k));
    }

    public static Tweener LocalMove(Transform target, Vector3 to, float duration)
    {
        var from = target.localPosition;
        return Start(target, duration, k => target.localPosition = Vector3.Lerp(from, to, k));
    }

    public static Tweener Color(IColored target, Color to, float duration)
    {
        var from = target.color;
        // A target that is not an EngineObject gives no owner, so destruction cannot end its
        // tween; it runs until it finishes or is killed.
        return Start(target as EngineObject, duration, k => target.color = Engine.Color.Lerp(from, to, k));
    }

    public static Tweener Fade(IColored target, float alpha, float duration)
    {
        var c = target.color;
        // Goes through Color, so each update writes the whole colour and not alpha alone.
        return Color(target, c.WithAlpha(alpha), duration);
    }

    /// <summary>
    /// k is not clamped, so with OutBack a tween from 0 to 10 calls set with values a little over
    /// 10.
    /// </summary>
    public static Tweener Float(float from, float to, float duration, Action<float> set, EngineObject? owner = null)
        => Start(owner, duration, k => set(from + (to - from) * k));

    /// <summary>Calls back after a delay on the same clock.</summary>
    public static Tweener Delay(float seconds, Action action, EngineObject? owner = null)
        => Start(owner, seconds, _ => { }).OnComplete(action);
}

/// <summary>Anything with a colour that tweens can change.</summary>
public interface IColored
{
    Color color { get; set; }
}
