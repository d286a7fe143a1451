/*
 * Runs iterator routines in slices, each slice ending at a yield that says what to wait for. Start
 * runs the first slice at once through Advance, which files the routine in the "next" list of the
 * frame, fixed-step or end-of-frame pair. The engine's frame loop calls the three Run methods;
 * each swaps its pair, checks the waits that have come in and advances the ready ones. Stopping
 * only marks a routine done and forgets it under its host; the pass that meets its list entry
 * drops it.
 */
using System.Collections;

namespace Erasewise.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal readonly MonoBehaviour host;
    /// <summary>
    /// The top iterator is the one being stepped; those below are the callers waiting for it to
    /// end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    /// <summary>
    /// Measured on the game clock or the real-time clock, depending on wait.
    /// </summary>
    internal double resumeAt;
    internal Func<bool>? condition;
    /// <summary>
    /// The predicate result that ends the wait: true for WaitUntil, false for WaitWhile.
    /// </summary>
    internal bool conditionValue;
    internal Coroutine? waitingOn;
    internal bool done;
    /// <summary>
    /// Frame count when the routine last yielded; keeps a frame wait from ending in the same frame.
    /// </summary>
    internal int filedFrame;

    internal Coroutine(MonoBehaviour host, IEnumerator routine)
    {
        this.host = host;
        stack.Push(routine);
    }

    public bool IsDone => done;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, Until, Routine, FixedStep, EndOfFrame }

public abstract class YieldInstruction { }

/// <summary>Waits game seconds (scaled time).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits real seconds; runs while time scale is 0.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForEndOfFrame : YieldInstruction { }

public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>Schedules routines: resumes each at its wait's point in the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private List<Coroutine> frameList = new(), frameNext = new();
    private List<Coroutine> fixedList = new(), fixedNext = new();
    private List<Coroutine> endList = new(), endNext = new();
    /// <summary>
    /// Holds unfinished routines by host, so that all of a host's routines can be stopped; Finish
    /// drops a host with none left.
    /// </summary>
    private readonly Dictionary<MonoBehaviour, List<Coroutine>> byHost = new();

    public RoutineScheduler(GameEngine engine) { this.engine = engine; }

    public int Running => frameList.Count + frameNext.Count + fixedList.Count + fixedNext.Count + endList.Count + endNext.Count;

    public Coroutine Start(MonoBehaviour host, IEnumerator routine)
    {
        var co = new Coroutine(host, routine);
        if (!host.isActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{host.name}' is inactive!");
            // The caller gets a finished handle instead of null, so a routine that yields it
            // carries on without waiting.
            co.done = true;
            return co;
        }
        if (!byHost.TryGetValue(host, out var list)) byHost[host] = list = new List<Coroutine>();
        // Must come before Advance: the first slice may finish the routine, and Finish has to find
        // it here to remove it.
        list.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.done) return;
        Finish(co);
    }

    public void StopAll(MonoBehaviour host)
    {
        if (!byHost.TryGetValue(host, out var list)) return;
        // Loops over a copy because Finish removes from this same list.
        foreach (var co in list.ToArray()) Finish(co);
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var c in go.components)
            if (c is MonoBehaviour mb) StopAll(mb);
    }

    private void Finish(Coroutine co)
    {
        co.done = true;
        co.stack.Clear();
        if (byHost.TryGetValue(co.host, out var list))
        {
            list.Remove(co);
            if (list.Count == 0) byHost.Remove(co.host);
        }
    }

    /// <summary>Runs the routine until its next wait, then files it under that wait.</summary>
    private void Advance(Coroutine co)
    {
        // Each turn makes one MoveNext call. The loop goes on in the same frame when a nested
        // iterator starts or ends, or when the yielded routine is already done.
        while (!co.done)
        {
            // Checked before every step, since the previous one may have destroyed or deactivated
            // the host. Clearing the host's enabled flag does not end the routine here.
            if (co.host.destroyed || !co.host.gameObject.activeInHierarchy) { Finish(co); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.HookException(co.host, "coroutine", ex);
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed.
                Finish(co);
                return;
            }
            // The step may have stopped its own routine. Finish has then emptied the stack, so the
            // Pop below would throw.
            if (co.done) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            co.filedFrame = engine.Clock.frameCount;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame; frameNext.Add(co); return;
                case WaitForSeconds w:
                    // With game time 2.0 and a wait of 0.5, resumeAt is 2.5. A wait of zero or
                    // less still lasts until a later frame.
                    co.wait = WaitKind.GameSeconds; co.resumeAt = engine.Clock.time + w.seconds; frameNext.Add(co); return;
                case WaitForSecondsRealtime r:
                    co.wait = WaitKind.RealSeconds; co.resumeAt = engine.Clock.realtimeSinceStartup + r.seconds; frameNext.Add(co); return;
                case WaitUntil u:
                    co.wait = WaitKind.Until; co.condition = u.predicate; co.conditionValue = true; frameNext.Add(co); return;
                case WaitWhile ww:
                    co.wait = WaitKind.Until; co.condition = ww.predicate; co.conditionValue = false; frameNext.Add(co); return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedStep; fixedNext.Add(co); return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame; endNext.Add(co); return;
                case Coroutine other:
                    if (other.done) continue;
                    co.wait = WaitKind.Routine; co.waitingOn = other; frameNext.Add(co); return;
                case IEnumerator nested:
                    // The nested iterator's first step runs at once, with no frame lost.
                    co.stack.Push(nested); continue;
                default:
                    co.wait = WaitKind.NextFrame; frameNext.Add(co); return; // unknown yields wait one frame
            }
        }
    }

    /// <summary>
    /// A routine started in Update that yields null is filed before RunFrame of that same frame, so
    /// the frame check holds it back. Fixed-step waits skip the check because one frame can hold
    /// several steps, and end-of-frame waits because they should resume in the frame that filed
    /// them.
    /// </summary>
    private bool Ready(Coroutine co)
    {
        // Frame waits resume in a later frame than the one that filed them.
        if (co.wait != WaitKind.FixedStep && co.wait != WaitKind.EndOfFrame && co.filedFrame == engine.Clock.frameCount)
            return false;
        switch (co.wait)
        {
            // The small tolerance keeps rounding error from costing an extra frame.
            case WaitKind.GameSeconds: return engine.Clock.time >= co.resumeAt - 1e-9;
            case WaitKind.RealSeconds: return engine.Clock.realtimeSinceStartup >= co.resumeAt - 1e-9;
            case WaitKind.Until:
                try { return co.condition!() == co.conditionValue; }
                catch (Exception ex) { Log.HookException(co.host, "coroutine wait", ex); Finish(co); return false; }
            // Also true when the awaited routine was stopped or failed, so the waiter is not left
            // hanging.
            case WaitKind.Routine: return co.waitingOn!.done;
            default: return true;
        }
    }

    public void RunFrame() => Pump(ref frameList, ref frameNext);
    public void RunFixed() => Pump(ref fixedList, ref fixedNext);
    public void RunEndOfFrame() => Pump(ref endList, ref endNext);

    /// <summary>
    /// Taken by reference so that the swap changes the scheduler's own fields, which Advance adds
    /// to during the pass. With A and B filed, A yielding null goes into the new next list and is
    /// not met again in this loop.
    /// </summary>
    private void Pump(ref List<Coroutine> current, ref List<Coroutine> next)
    {
        // Routines filed since the last pass join now; ones filed during this pass wait for the next.
        (current, next) = (next, current);
        next.Clear();
        var list = current;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co.done) continue;
            if (co.host.destroyed || !co.host.gameObject.activeInHierarchy) { Finish(co); continue; }
            // Ready finishes the routine when its predicate throws, so done is tested again before
            // it is kept for the next pass.
            if (!Ready(co)) { if (!co.done) next.Add(co); continue; }
            Advance(co);
        }
        list.Clear();
    }
}
