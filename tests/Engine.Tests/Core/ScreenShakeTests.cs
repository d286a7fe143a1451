using System.Numerics;

namespace Erasewise.Engine.Tests.Core;

/// <summary>The picture's shake that stands in for a vibration on the desktop.</summary>
public class ScreenShakeTests
{
    public static TheoryData<long, double> Lengths => new()
    {
        // vibration in ms, seconds the picture shakes
        { 200, 0.2 },
        { 400, 0.4 },
        { 30, ScreenShake.MinSeconds },   // a tick still shows
        { 5000, ScreenShake.MaxSeconds }, // a long buzz is cut short
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_shake_lasts_as_long_as_its_vibration_within_bounds(long ms, double seconds)
    {
        var shake = new ScreenShake();
        shake.Start(10, ms);
        Assert.Equal(seconds, shake.Length, 6);
        Assert.True(shake.IsShaking(10));
        Assert.True(shake.IsShaking(10 + seconds - 0.001));
        Assert.False(shake.IsShaking(10 + seconds));
        Assert.Equal(Vector2.Zero, shake.Offset(10 + seconds + 0.01));
        Assert.Equal(Vector2.Zero, shake.Offset(9.9));
    }

    [Fact]
    public void The_picture_moves_side_to_side_and_settles()
    {
        var shake = new ScreenShake();
        Assert.Equal(Vector2.Zero, shake.Offset(0));
        shake.Start(0, 400);
        var early = Enumerable.Range(0, 40).Select(i => shake.Offset(i * 0.0025)).ToList();       // first 0.1 s
        var late = Enumerable.Range(0, 40).Select(i => shake.Offset(0.3 + i * 0.0025)).ToList();  // last 0.1 s
        Assert.Contains(early, o => o.X > 5);
        Assert.Contains(early, o => o.X < -5);
        Assert.All(early.Concat(late), o => Assert.True(MathF.Abs(o.X) <= ScreenShake.Amplitude && MathF.Abs(o.Y) < MathF.Abs(ScreenShake.Amplitude)));
        Assert.True(late.Max(o => MathF.Abs(o.X)) < early.Max(o => MathF.Abs(o.X)) / 4, "the shake fades out");
    }

    [Fact]
    public void A_new_vibration_restarts_the_shake_and_a_zero_one_is_ignored()
    {
        var shake = new ScreenShake();
        shake.Start(0, 200);
        shake.Start(0.15, 200);
        Assert.True(shake.IsShaking(0.3));
        shake.Start(0.32, 0);
        Assert.False(shake.IsShaking(0.36));
    }
}
