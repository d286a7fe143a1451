/*
 * Keeps the engine's time: BeginFrame turns the real duration of a frame into real, unscaled and
 * scaled time, and the static Time class shows them to game code. Inside a fixed step,
 * Time.deltaTime and Time.time switch to the fixed values, so the same game code works in both
 * kinds of update.
 */
namespace Erasewise.Engine;

/// <summary>The engine's one clock: scaled game time, unscaled and real time, frames and the fixed step.</summary>
public sealed class Clock
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;
    public double time, unscaledTime, realtimeSinceStartup, fixedTime;
    public float deltaTime, unscaledDeltaTime;
    public int frameCount;
    internal bool inFixedStep;
    internal bool paused;
    internal double accumulator;

    internal void BeginFrame(float realDt)
    {
        if (realDt < 0) realDt = 0;
        frameCount++;
        realtimeSinceStartup += realDt;
        // A long stall is capped: a 2 s frame adds 2 s to real time but only a third of a second
        // to unscaled and game time.
        unscaledDeltaTime = Math.Min(realDt, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        deltaTime = paused ? 0f : unscaledDeltaTime * Math.Max(0f, timeScale);
        time += deltaTime;
        // Collects scaled time for fixed steps, so pausing adds nothing to it.
        accumulator += deltaTime;
    }
}

/// <summary>Game code's view of the clock.</summary>
public static class Time
{
    private static Clock C => GameEngine.Require().Clock;

    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float time => (float)(C.inFixedStep ? C.fixedTime : C.time);
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float fixedTime => (float)C.fixedTime;
    public static bool inFixedTimeStep => C.inFixedStep;

    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = float.IsNaN(value) ? 0f : Math.Max(0f, value); // NaN would poison every clock
    }

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        // A NaN or infinite value leaves the old step; the floor keeps the step above zero.
        set => C.fixedDeltaTime = float.IsFinite(value) ? Math.Max(0.0001f, value) : C.fixedDeltaTime;
    }
}
