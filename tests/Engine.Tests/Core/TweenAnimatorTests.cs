using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Engine.UI;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class TweenAnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    public enum Kind { Scale, Move, Color, Float }

    [Theory]
    [InlineData(Kind.Scale, 0.5f)]
    [InlineData(Kind.Move, 0.25f)]
    [InlineData(Kind.Color, 1f)]
    [InlineData(Kind.Float, 0.75f)]
    public void A_tween_reaches_its_end_value_after_its_duration_and_completes_once(Kind kind, float duration)
    {
        var go = new GameObject("t", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        go.transform.localScale = Vector3.Zero;
        image.color = Color.clear;
        var t = kind switch
        {
            Kind.Scale => Tween.Scale(go.transform, Vector3.One, duration),
            Kind.Move => Tween.Move(go.transform, new Vector3(3, -2, 0), duration),
            Kind.Color => Tween.Color(image, Color.red, duration),
            _ => Tween.Float(0, 0.8f, duration, v => slider.value = v, slider),
        };
        int done = 0;
        float doneAt = -1;
        t.OnComplete(() => { done++; doneAt = Time.time; });

        host.RunSeconds(duration / 2);
        Assert.Equal(0, done);
        Assert.True(t.IsActive);
        host.RunSeconds(duration);

        Assert.Equal(1, done);
        Assert.False(t.IsActive);
        Assert.InRange(doneAt, duration - 1e-4f, duration + host.FrameTime + 1e-4f);
        switch (kind)
        {
            case Kind.Scale: Assert.Equal(Vector3.One, go.transform.localScale); break;
            case Kind.Move: Assert.Equal(new Vector3(3, -2, 0), go.transform.position); break;
            case Kind.Color: Assert.Equal(Color.red, image.color); break;
            default: Assert.Equal(0.8f, slider.value, 5); break;
        }
    }

    [Fact]
    public void A_tween_moves_between_its_ends_and_stops_on_kill()
    {
        var go = new GameObject("t");
        var t = Tween.Scale(go.transform, Vector3.Zero, new Vector3(2, 2, 2), 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5f);
        Assert.InRange(go.transform.localScale.X, 0.95f, 1.05f);
        bool completed = false;
        t.OnComplete(() => completed = true);
        t.Kill();
        var at = go.transform.localScale;
        host.RunSeconds(1f);
        Assert.Equal(at, go.transform.localScale);
        Assert.False(completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_target_is_destroyed_ends_silently(bool destroyWholeObject)
    {
        var go = new GameObject("t", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        var completed = new List<string>();
        var scale = Tween.Scale(go.transform, Vector3.One * 3, 0.5f).OnComplete(() => completed.Add("scale"));
        var colour = Tween.Color(image, Color.red, 0.5f).OnComplete(() => completed.Add("colour"));
        var value = Tween.Float(0, 1, 0.5f, _ => _ = image.color.a, image).OnComplete(() => completed.Add("value"));
        host.RunSeconds(0.2f);
        if (destroyWholeObject) EngineObject.Destroy(go);
        else EngineObject.Destroy(image);
        host.RunSeconds(1f);

        // Only the tween whose own target is still there runs to its end.
        Assert.Equal(destroyWholeObject ? Array.Empty<string>() : new[] { "scale" }, completed);
        Assert.False(scale.IsActive || colour.IsActive || value.IsActive);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Time.timeScale = 0;
        Tween.Move(a.transform, Vector3.One, 0.3f).SetUpdate(true);
        Tween.Move(b.transform, Vector3.One, 0.3f);
        host.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, a.transform.position);
        Assert.Equal(Vector3.Zero, b.transform.position);
    }

    private static Animator MakeAnimator(GameObject go)
    {
        var child = new GameObject("Panel");
        child.transform.SetParent(go.transform, false);
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController
        {
            defaultState = "Idle",
            states =
            {
                new AnimState { name = "Idle", duration = 1, loop = true },
                new AnimState
                {
                    name = "Open", duration = 0.5f, next = "Shown",
                    keys =
                    {
                        new AnimKey { time = 0, path = "Panel", property = AnimProperty.Position, vector = new Vector3(-10, 0, 0) },
                        new AnimKey { time = 0.5f, path = "Panel", property = AnimProperty.Position, vector = Vector3.Zero },
                    },
                },
                new AnimState { name = "Shown", duration = 1, loop = true },
                new AnimState
                {
                    name = "Close", duration = 0.5f, next = "Idle",
                    keys = { new AnimKey { time = 0.5f, path = "Panel", property = AnimProperty.Active, active = false } },
                },
            },
            transitions =
            {
                new AnimTransition { from = "Idle", trigger = "Open", to = "Open" },
                new AnimTransition { from = "Shown", trigger = "Close", to = "Close" },
            },
        };
        return anim;
    }

    [Fact]
    public void Animator_triggers_wait_until_a_transition_takes_them_and_states_move_on_to_their_next()
    {
        var go = new GameObject("Settings");
        var anim = MakeAnimator(go);
        var panel = go.transform.Find("Panel")!;
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Close"); // no transition from Idle takes it yet
        host.RunFrames(5);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(anim.HasPendingTrigger("Close"));

        anim.SetTrigger("Open");
        host.RunFrames(1);
        Assert.Equal("Open", anim.CurrentStateName);
        Assert.False(anim.HasPendingTrigger("Open"));
        Assert.True(panel.localPosition.X < -9f);
        host.RunSeconds(0.25f);
        Assert.InRange(panel.localPosition.X, -6f, -4f);

        // At the end of Open it moves to Shown, where the old Close trigger is finally taken.
        host.RunSeconds(0.3f);
        Assert.Equal(Vector3.Zero, panel.localPosition);
        Assert.Equal("Close", anim.CurrentStateName);
        Assert.False(anim.HasPendingTrigger("Close"));
        host.RunSeconds(0.6f);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Animator_play_jumps_to_a_state_by_name_and_an_unknown_name_is_a_warning()
    {
        var go = new GameObject("Settings");
        var anim = MakeAnimator(go);
        anim.Play("Shown");
        Assert.Equal("Shown", anim.CurrentStateName);
        Assert.True(anim.IsInState("Shown"));
        anim.Play("Nope");
        Assert.Equal("Shown", anim.CurrentStateName);
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("\"Nope\""));
        host.RunSeconds(3f);
        Assert.Equal("Shown", anim.CurrentStateName); // a looping state stays
    }

    [Fact]
    public void A_copied_animator_has_its_own_triggers()
    {
        var go = new GameObject("Settings");
        var anim = MakeAnimator(go);
        var copy = EngineObject.Instantiate(anim);
        copy.SetTrigger("Open");
        Assert.False(anim.HasPendingTrigger("Open"));
        host.RunFrames(1);
        Assert.Equal("Open", copy.CurrentStateName);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_particle_burst_counts_plays_and_runs_for_its_duration()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        Assert.False(ps.isPlaying);
        ps.Play();
        ps.Play();
        Assert.Equal(2, ps.playCount);
        Assert.True(ps.isPlaying);
        host.RunSeconds(ps.duration + 0.1f);
        Assert.False(ps.isPlaying);
    }
}
