/*
 * Lets components play, stop and adjust sounds through the backend held by the current engine.
 * AudioSource keeps the settings and forwards each request, which is dropped when no engine is
 * running. The headless backend logs every play and keeps a start time per source, from which it
 * later works out whether that source still plays.
 */
namespace Erasewise.Engine;

/// <summary>Plays sounds for audio sources; the window plays them, headless runs record them.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Volume, mute or loop changed on a playing source.</summary>
    void Changed(AudioSource source);
    bool IsPlaying(AudioSource source);
}

public readonly record struct PlayedSound(string Clip, float Volume, bool OneShot, bool Loop);

/// <summary>Records what was played; a source plays until stopped or, without loop, until its clip's length has passed.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly List<PlayedSound> played = new();
    private readonly Dictionary<AudioSource, double> startedAt = new();

    public IReadOnlyList<PlayedSound> Played => played;
    public void Clear() => played.Clear();

    public void Play(AudioSource s)
    {
        if (s.clip == null) return;
        // Volume is captured at this moment, with mute logged as 0; later changes leave the entry
        // alone.
        played.Add(new PlayedSound(s.clip.name, s.mute ? 0 : s.volume, false, s.loop));
        // Playing again overwrites the start time, so the clip's length counts from the latest
        // Play.
        startedAt[s] = GameEngine.Current?.Clock.realtimeSinceStartup ?? 0;
    }

    public void Stop(AudioSource s) => startedAt.Remove(s);

    /// <summary>
    /// One-shots get no start time, so they never make IsPlaying true. A source at 0.5 with a scale
    /// of 0.5 logs 0.25.
    /// </summary>
    public void PlayOneShot(AudioSource s, AudioClip clip, float volume)
        => played.Add(new PlayedSound(clip.name, s.mute ? 0 : s.volume * volume, true, false));

    public void Changed(AudioSource s) { }

    public bool IsPlaying(AudioSource s)
    {
        if (!startedAt.TryGetValue(s, out var at)) return false;
        // A clip without a positive length cannot time out, so it plays until Stop.
        if (s.loop || s.clip == null || s.clip.length <= 0) return true;
        return (GameEngine.Current?.Clock.realtimeSinceStartup ?? 0) - at < s.clip.length;
    }
}

/// <summary>A sound source on an object.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    private float vol = 1f;
    private bool muted, looping;
    public bool playOnAwake;
    public float pitch = 1f;

    private static IAudioBackend? B => GameEngine.Current?.Audio;

    /// <summary>
    /// Clamped before the backend hears of it: 1.5 is stored as 1.
    /// </summary>
    public float volume { get => vol; set { vol = Math.Clamp(value, 0f, 1f); B?.Changed(this); } }
    public bool mute { get => muted; set { muted = value; B?.Changed(this); } }
    public bool loop { get => looping; set { looping = value; B?.Changed(this); } }
    public bool isPlaying => B?.IsPlaying(this) ?? false;

    public void Play() { if (clip != null) B?.Play(this); }
    public void Stop() => B?.Stop(this);
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f) { if (c != null) B?.PlayOneShot(this, c, volumeScale); }

    internal override void InvokeEnable() { if (playOnAwake) Play(); }
    internal override void InvokeDisable() => Stop();
}
