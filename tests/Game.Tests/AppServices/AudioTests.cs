/*
 * Exercises AudioManager and the static Vibrator against a test host that records preferences,
 * played sounds and vibrations. Most tests build a manager with Make, drive it through its
 * switches and Play methods, and read the outcome from the host's record, split into Music (not
 * one-shot) and Shots (one-shot). The switches and callbacks are static on AudioManager, so the
 * class sits in the "services" collection, whose tests xUnit runs one after another. The last two
 * tests read the shipped content folder instead of made-up clips.
 */
using Erasewise.Engine;
using Erasewise.Platform.JavaBridge;
using Orvane.Services;
using Orvane.Services.Audio;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// preferences and recorded sounds start afresh each time.
    /// </summary>
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The order matters as well as the names: the last test compares this array, element by
    /// element, with the clip list of the shipped manager.
    /// </summary>
    private static readonly string[] Names = { "BG", "Button", "Chrismas", "Win", "Win Chrismas" };

    /// <summary>An audio manager as the splash scene makes it: the music source starts with <paramref name="musicClip"/>.</summary>
    private AudioManager Make(string? musicClip = "BG", string? soundClip = null)
    {
        AudioManager m = null!;
        // The batch holds back the components' start-up until the lambda ends. Without it the
        // manager would wake before its clips and sources are assigned and could not start the
        // music.
        f.Host.Engine.Batch(() =>
        {
            var go = new GameObject("AudioManager");
            var music = go.AddComponent<AudioSource>();
            var sound = go.AddComponent<AudioSource>();
            m = go.AddComponent<AudioManager>();
            m.audioClips.AddRange(Names.Select(n => new AudioClip(n) { length = 2f }));
            music.loop = true;
            // The music clip is taken from the manager's own list, and a name missing there gives
            // null. The sound clip below is a separate object outside the list, so only its name
            // can tie it to a listed clip.
            music.clip = musicClip == null ? null : m.audioClips.Find(c => c.name == musicClip);
            sound.clip = soundClip == null ? null : new AudioClip(soundClip);
            m.audioMusic = music;
            m.audioSound = sound;
        });
        return m;
    }

    /// <summary>
    /// Both filters run again at each use, so they count everything the host has recorded since the
    /// fixture was made, including the music started at creation.
    /// </summary>
    private IEnumerable<PlayedSound> Music => f.Host.PlayedSounds.Where(p => !p.OneShot);
    private IEnumerable<PlayedSound> Shots => f.Host.PlayedSounds.Where(p => p.OneShot);

    [Theory]
    [InlineData("music", null, true, 0)]
    [InlineData("music", 1, true, 0)]
    [InlineData("music", 0, false, 1)]
    [InlineData("sound", 2, false, 1)]
    [InlineData("sound", 1, true, 0)]
    [InlineData("vibration", 0, false, 1)]
    [InlineData("vibration", 2, false, 1)]
    [InlineData("vibration", null, true, 0)]
    public void A_switch_is_on_only_at_1_and_a_toggle_stores_1_or_0(string key, int? stored, bool on, int afterToggle)
    {
        // A null row leaves the key unwritten, which shows that a missing preference reads as on.
        if (stored is int v) f.Host.Prefs.SetInt(key, v);
        var m = Make();
        Func<bool> read = key switch { "music" => () => AudioManager.Music, "sound" => () => AudioManager.Sound, _ => () => AudioManager.Vibration };
        Action toggle = key switch { "music" => m.ChangeMusicState, "sound" => m.ChangeSoundState, _ => m.ChangeVibrateState };
        Assert.Equal(on, read());
        toggle();
        Assert.True(f.Host.Prefs.TryGetInt(key, out var now));
        // The toggle writes the opposite of what was read, not of the stored number: a stored 2
        // reads as off, so the toggle writes 1, while a missing key reads as on, so it writes 0.
        Assert.Equal(afterToggle, now);
        Assert.Equal(!on, read());
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void Each_toggle_writes_the_preference_before_raising_its_callback(string key)
    {
        var m = Make();
        var seen = new List<(bool arg, int stored)>();
        // The handler reads the preference while the callback is running, which is what proves the
        // order. A -1 in the list would mean the key had not been written yet.
        Action<bool> handler = b => seen.Add((b, f.Host.Prefs.TryGetInt(key, out var s) ? s : -1));
        switch (key)
        {
            case "music": AudioManager.OnMusicStateChanged += handler; m.ChangeMusicState(); m.ChangeMusicState(); break;
            case "sound": AudioManager.OnSoundStateChanged += handler; m.ChangeSoundState(); m.ChangeSoundState(); break;
            default: AudioManager.OnVibrateStateChanged += handler; m.ChangeVibrateState(); m.ChangeVibrateState(); break;
        }
        // The key starts unset and so on: the first toggle reports false with 0 already stored,
        // the second true with 1.
        Assert.Equal(new[] { (false, 0), (true, 1) }, seen);
    }

    [Fact]
    public void Music_plays_BG_at_creation_stops_when_switched_off_and_restarts_when_switched_on()
    {
        var m = Make();
        Assert.Equal(new[] { "BG" }, Music.Select(p => p.Clip));
        Assert.True(m.audioMusic!.isPlaying);

        m.ChangeMusicState();
        Assert.False(m.audioMusic.isPlaying);
        // With music off this call must not reach the host's record, so the single entry is still
        // the one from creation.
        m.PlayMusic("BG");
        Assert.Single(Music);

        m.ChangeMusicState();
        Assert.True(m.audioMusic.isPlaying);
        // The second BG comes from switching the music back on, not from the PlayMusic call made
        // while it was off.
        Assert.Equal(new[] { "BG", "BG" }, Music.Select(p => p.Clip));
        Assert.True(Music.All(p => p.Loop));
    }

    [Theory]
    [InlineData("BG")]
    [InlineData(null)]
    public void With_music_off_a_chosen_clip_waits_on_the_source_and_plays_when_music_is_switched_on(string? initialClip)
    {
        // The switch has to be stored before Make, because the manager decides at creation whether
        // to start the music.
        f.Host.Prefs.SetInt("music", 0);
        var m = Make(initialClip);
        m.PlayMusic("Chrismas");
        Assert.Empty(Music);
        // PlayMusic puts the clip on the source even when it may not play. Switching on then plays
        // whatever the source holds, which is why the case that starts with no clip works too.
        Assert.Equal("Chrismas", m.audioMusic!.clip!.name);
        Assert.False(m.audioMusic.isPlaying);

        m.ChangeMusicState();
        Assert.Equal(new[] { "Chrismas" }, Music.Select(p => p.Clip));
    }

    [Fact]
    public void An_unknown_music_name_keeps_the_clip_and_plays_it_again()
    {
        var m = Make();
        m.PlayMusic("Nope");
        // The failed lookup leaves BG on the source, and the source is still played, hence a
        // second BG entry rather than silence.
        Assert.Equal(new[] { "BG", "BG" }, Music.Select(p => p.Clip));
    }

    [Fact]
    public void Clips_are_found_by_name_ignoring_letter_case()
    {
        var m = Make();
        m.PlayMusic("chrismas");
        m.PlaySound("win chrismas", 1f);
        Assert.Equal("Chrismas", m.audioMusic!.clip!.name);
        // The record shows the listed spelling "Win Chrismas", not the lower-case argument,
        // because the clip found is what gets played.
        Assert.Equal(new[] { "Win Chrismas" }, Shots.Select(p => p.Clip));
    }

    /// <summary>
    /// The second and third rows differ only in letter case: a source clip "Button" blocks the
    /// sound "Button", but "button" does not. This comparison is case-sensitive, unlike the lookup
    /// in the clip list. "Applause" is not in Names, so it fails the lookup.
    /// </summary>
    [Theory]
    [InlineData(0, null, "Button", false)]
    [InlineData(1, "Button", "Button", false)]
    [InlineData(1, "button", "Button", true)]
    [InlineData(1, null, "Applause", false)]
    [InlineData(1, null, "Button", true)]
    public void A_sound_plays_only_with_sound_on_a_known_name_and_a_source_clip_of_another_name(int soundSwitch, string? sourceClip, string name, bool plays)
    {
        f.Host.Prefs.SetInt("sound", soundSwitch);
        var m = Make(soundClip: sourceClip);
        m.PlaySound(name, 1f);
        Assert.Equal(plays ? 1 : 0, Shots.Count());
    }

    [Fact]
    public void One_shots_overlap_at_their_own_volume_and_leave_the_source_clip_alone()
    {
        var m = Make();
        m.PlaySound("Win", 0.5f);
        m.PlaySound(AudioNames.Button, 0.8f);
        Assert.Equal(new[] { ("Win", 0.5f), ("Button", 0.8f) }, Shots.Select(p => (p.Clip, p.Volume)));
        // A clip left on the source would block the next sound of the same name, so one-shots must
        // not be stored there.
        Assert.Null(m.audioSound!.clip);
    }

    [Fact]
    public void Vibration_follows_its_switch()
    {
        var m = Make();
        m.PlayVibrate(200);
        m.ChangeVibrateState();
        m.PlayVibrate(200);
        Assert.Equal(new long[] { 200 }, f.Vibrator.Durations);
        m.ChangeVibrateState();
        m.PlayVibrate(200);
        // The 100 comes from the toggle itself, which vibrates when it switches vibration on. In
        // order: 200 plays, switching off adds nothing, the next 200 is dropped, switching on adds
        // 100, and the last 200 plays.
        Assert.Equal(new long[] { 200, 100, 200 }, f.Vibrator.Durations);
    }

    [Fact]
    public void The_state_check_raises_sound_music_vibration_in_order_and_nothing_without_subscribers()
    {
        f.Host.Prefs.SetInt("music", 0);
        // With no handler attached this call only has to return without throwing.
        AudioManager.checkAudioState();
        var calls = new List<string>();
        AudioManager.OnMusicStateChanged += b => calls.Add("music:" + b);
        AudioManager.OnVibrateStateChanged += b => calls.Add("vibration:" + b);
        AudioManager.OnSoundStateChanged += b => calls.Add("sound:" + b);
        AudioManager.checkAudioState();
        // The handlers were attached as music, vibration, sound, so the expected order comes from
        // the check and not from the order of subscription. Only music has a stored 0; the two
        // unset keys report True.
        Assert.Equal(new[] { "sound:True", "music:False", "vibration:True" }, calls);
    }

    [Fact]
    public void A_throwing_handler_stops_the_toggle_after_the_preference_was_written()
    {
        var m = Make();
        AudioManager.OnMusicStateChanged += _ => throw new InvalidOperationException("screen gone");
        // The handler's exception reaches the caller, yet the stored switch and the source have
        // both already changed, so state and sound agree after the failure.
        Assert.Throws<InvalidOperationException>(m.ChangeMusicState);
        Assert.False(AudioManager.Music);
        Assert.False(m.audioMusic!.isPlaying);
    }

    /// <summary>
    /// Stands for a handle that was obtained but fails at each call, unlike the first half of the
    /// test below, where getting the handle fails.
    /// </summary>
    private sealed class BrokenVibrator : IVibrator
    {
        public void Vibrate(long milliseconds) => throw new InvalidOperationException("vibrator service gone");
    }

    [Fact]
    public void The_vibrator_never_throws_without_a_service_and_takes_its_handle_once()
    {
        int asked = 0;
        JavaBridgePlatform.Vibrator = () => { asked++; throw new InvalidOperationException("no current activity"); };
        Vibrator.Vibrate(100);
        Vibrator.Vibrate(200);
        // A failed attempt to get the handle is remembered: the second call neither asks again nor
        // logs a second warning.
        Assert.Equal(1, asked);
        Assert.Single(f.Lines(LogLevel.Warning), l => l.Contains("no current activity"));

        // The first engine is shut down before a second fixture is made. The handle is then
        // fetched anew, or handedOut would stay 0.
        f.Host.Engine.Dispose();
        using var again = new ServicesFixture();
        int handedOut = 0;
        JavaBridgePlatform.Vibrator = () => { handedOut++; return new BrokenVibrator(); };
        Vibrator.Vibrate(100);
        Vibrator.Vibrate(100);
        Assert.Equal(1, handedOut);
        // The handle is kept although it fails, and each call logs its own warning: two calls, one
        // handle, two lines.
        Assert.Equal(2, again.Lines(LogLevel.Warning).Count(l => l.Contains("vibrator service gone")));
    }

    [Theory]
    [InlineData("BG")]
    [InlineData("Chrismas")]
    public void The_shipped_music_loops_without_a_click(string clip)
    {
        var root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
        var bytes = File.ReadAllBytes(Path.Combine(root, "Audio", clip + ".wav"));
        // 16-bit mono PCM after a 44-byte header.
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        // In this header layout byte 34 holds the bits per sample, as byte 22 holds the channel
        // count. The sample arithmetic below is right only for one channel of 16 bits.
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Two bytes make one sample, so 1,000 bytes after the header give 500 samples.
        var samples = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        var steps = new List<int>();
        for (int i = 1; i < samples.Length; i++) steps.Add(Math.Abs(samples[i] - samples[i - 1]));
        // Sorting lets the limit be read at the 99% position. With 1,000 steps that is index 990,
        // so the nine largest jumps cannot loosen it.
        steps.Sort();
        int wrap = Math.Abs(samples[0] - samples[^1]);
        // The jump from the last sample back to the first is no bigger than the steps inside the music.
        Assert.True(wrap <= steps[(int)(steps.Count * 0.99)], $"{clip}: wrap {wrap}");
        // The rate is assumed to be 22,050 samples a second and is not read from the header; eight
        // seconds are 176,400 samples.
        Assert.True(samples.Length / 22050f >= 8f);
    }

    [Fact]
    public void The_shipped_clips_give_the_music_source_a_looping_BG_and_the_sound_source_no_clip()
    {
        var root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
        // This fixture serves the real content folder, so its own host record must be read, not
        // that of f.
        using var shipped = new ServicesFixture(new DirectoryContentSource(root));
        var m = AppServicesSetup.CreateAudioManager();
        Assert.Equal(Names, m.audioClips.Select(c => c.name));
        Assert.All(m.audioClips, c => Assert.InRange(c.length, 0.05f, 30f));
        Assert.Equal("BG", m.audioMusic!.clip!.name);
        Assert.True(m.audioMusic.loop);
        Assert.Null(m.audioSound!.clip);
        Assert.Equal(new[] { "BG" }, shipped.Host.PlayedSounds.Select(p => p.Clip));
        Assert.Same(m, AudioManager.instance);
    }
}
