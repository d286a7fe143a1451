/*
 * Checks that HeadlessHost can drive the engine without a window: simulated strokes, whole frames
 * of 1/60 second, recorded sounds, and a clean teardown. Each test creates a host, adds components
 * to game objects, lets the host run frames and then reads what the components or the host
 * recorded. The host becomes the process-wide GameEngine.Current until disposed, so the class
 * shares the "engine" collection and holds every host in a using.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Hosting;

[Collection("engine")]
public class HeadlessHostTests
{
    /// <summary>
    /// Records the input a component sees in its own Update, one held position per frame with the
    /// button down.
    /// </summary>
    private sealed class Trail : MonoBehaviour
    {
        public readonly List<Vector2> held = new();
        public int downs, ups;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButton(0)) held.Add(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
            if (Input.GetMouseButtonUp(0)) ups++;
        }
    }

    [Fact]
    public void A_stroke_presses_drags_along_the_path_and_releases_once()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var t = new GameObject("t").AddComponent<Trail>();
        host.Stroke(new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 200));
        Assert.Equal((1, 1), (t.downs, t.ups));
        Assert.Equal(new Vector2(0, 0), t.held[0]);
        Assert.Equal(new Vector2(100, 0), t.held[4]);
        Assert.Equal(new Vector2(100, 200), t.held[^1]);
        // One press frame plus four steps per leg, whatever the leg's length: 1 + 4 + 4 = 9. The
        // second leg of 200 thus moves 50 a frame, the limit checked next.
        Assert.Equal(9, t.held.Count);
        Assert.All(t.held.Zip(t.held.Skip(1)), p => Assert.True(Vector2.Distance(p.First, p.Second) <= 50.01f));
    }

    /// <summary>
    /// Even a time far shorter than one frame runs one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.001f, 1)]
    public void Running_seconds_runs_whole_frames_of_the_frame_time(float seconds, int frames)
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        host.RunSeconds(seconds);
        Assert.Equal(frames, Time.frameCount);
        Assert.Equal(frames / 60f, Time.time, 4);
    }

    [Fact]
    public void Played_sounds_are_recorded_with_their_volume_and_a_source_plays_for_its_clip_length()
    {
        using var host = new HeadlessHost(new MemoryContentSource());
        var src = new GameObject("audio").AddComponent<AudioSource>();
        var click = new AudioClip("Button") { length = 0.2f };
        src.clip = new AudioClip("Music") { length = 0.5f };
        src.volume = 0.5f;
        src.Play();
        src.PlayOneShot(click, 0.5f);
        src.mute = true;
        src.PlayOneShot(click);
        // The source volume scales a one-shot, 0.5 * 0.5 = 0.25, and a muted one is still
        // recorded, at volume 0.
        Assert.Equal(new[] { new PlayedSound("Music", 0.5f, false, false), new PlayedSound("Button", 0.25f, true, false), new PlayedSound("Button", 0f, true, false) },
            host.PlayedSounds);
        Assert.True(src.isPlaying);
        // Outlasts the 0.5 second clip; the looping run later lasts four clip lengths and must
        // still be playing.
        host.RunSeconds(0.6f);
        Assert.False(src.isPlaying);
        src.loop = true;
        src.Play();
        host.RunSeconds(2f);
        Assert.True(src.isPlaying);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
    }

    private static int resets;

    [Fact]
    public void Disposing_a_host_runs_the_static_resets_and_leaves_no_engine_behind()
    {
        GameEngine.RegisterStaticReset(() => resets++);
        // Read after registering, so the final comparison counts only runs during this host's life
        // and disposal.
        int before = resets;
        using (var host = new HeadlessHost(new MemoryContentSource()))
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            // Shows that a main camera existed, which gives the null check on the next host its
            // meaning.
            Assert.NotNull(Camera.main);
            Assert.Same(host.Engine, GameEngine.Current);
        }
        Assert.Null(GameEngine.Current);
        Assert.Equal(before + 1, resets);
        using var next = new HeadlessHost(new MemoryContentSource());
        Assert.Null(Camera.main);
        Assert.Empty(next.Log.Entries);
    }
}
