using System.Numerics;

namespace Erasewise.Engine;

/// <summary>A short shake of the game picture, the desktop's stand-in for a phone's vibration: it lasts as long as
/// the vibration and fades out; the window moves the world picture by <see cref="Offset"/> (the HUD stays put).</summary>
public sealed class ScreenShake
{
    /// <summary>Greatest sideways move, in logical pixels (the screen is 1080 wide).</summary>
    public const float Amplitude = 18f;
    /// <summary>Back-and-forth moves a second.</summary>
    public const float Frequency = 28f;
    /// <summary>Shorter vibrations still show this long, so the cue is seen.</summary>
    public const double MinSeconds = 0.12;
    /// <summary>Longer ones are cut here: a long buzz is felt on a phone, but a long shake only blurs the picture.</summary>
    public const double MaxSeconds = 0.6;

    private double start = double.NegativeInfinity, length;

    /// <summary>Starts (or restarts) a shake at real time <paramref name="now"/> for about <paramref name="milliseconds"/>.</summary>
    public void Start(double now, long milliseconds)
    {
        if (milliseconds <= 0) return;
        start = now;
        length = Math.Clamp(milliseconds / 1000.0, MinSeconds, MaxSeconds);
    }

    /// <summary>Seconds the current shake lasts, 0 when none was started.</summary>
    public double Length => double.IsNegativeInfinity(start) ? 0 : length;

    public bool IsShaking(double now) => now >= start && now < start + length;

    /// <summary>How far the picture is moved at real time <paramref name="now"/>: a fading side-to-side wobble with a
    /// smaller up-and-down one, zero before and after the shake.</summary>
    public Vector2 Offset(double now)
    {
        if (!IsShaking(now)) return Vector2.Zero;
        double t = now - start;
        float fade = (float)(1 - t / length);
        float a = Amplitude * fade * fade;
        double w = 2 * Math.PI * Frequency * t;
        return new Vector2(a * (float)Math.Sin(w), 0.35f * a * (float)Math.Sin(1.7 * w + 0.6));
    }
}
