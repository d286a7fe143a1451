/*
 * Keeps a lazily filled cache of loaded clips keyed by file path, so sources that play the same
 * file share one loaded stream or sound. Play loads a clip through the cache and records the
 * source in a table; Stop, Changed, IsPlaying and Update look the source up there to find what to
 * act on. One-shots bypass that table and run on their own aliases. If the device did not open,
 * calls go to the headless fallback instead. Update must run each frame while music plays, and
 * Dispose releases the cache before closing the device.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Erasewise.Engine.Window;

/// <summary>
/// Plays audio sources through raylib: a looping source streams its clip as music (UpdateMusicStream each frame),
/// any other play is a sound; one-shots use a small ring of sound aliases so they overlap instead of restarting.
/// Without an audio device it only records, like the headless backend.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    private readonly Func<string, string?> fullPath;
    private readonly HeadlessAudio fallback = new();
    private readonly Dictionary<string, Music> streams = new();
    private readonly Dictionary<string, Sound> sounds = new();
    private readonly Dictionary<string, (Sound[] ring, int next)> aliases = new();
    /// <summary>
    /// One entry per source. Its file is a key of streams when stream is true and of sounds
    /// otherwise, because Play adds the entry only after the load succeeded; the lookups elsewhere
    /// index without checking and rely on this.
    /// </summary>
    private readonly Dictionary<AudioSource, (bool stream, string file)> playing = new();
    private bool ready;

    /// <param name="fullPath">Maps a content-relative path to a file on disk.</param>
    public RaylibAudio(Func<string, string?> fullPath)
    {
        this.fullPath = fullPath;
        RL.InitAudioDevice();
        ready = RL.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device: sounds are recorded but not heard");
    }

    public bool DeviceReady => ready;

    public void Play(AudioSource s)
    {
        if (!ready || s.clip == null) { fallback.Play(s); return; }
        // The entry is about to be overwritten, so the source's earlier clip has to be halted
        // while it can still be found.
        Stop(s);
        var file = File(s.clip);
        if (file == null) return;
        if (s.loop)
        {
            if (!Stream(file, out var m)) return;
            m.Looping = true;
            // Music is a struct, so the Looping flag was set on a copy; storing it back lets
            // Update pass the flag to raylib.
            streams[file] = m;
            RL.SetMusicVolume(m, Volume(s));
            RL.SeekMusicStream(m, 0);
            RL.PlayMusicStream(m);
            playing[s] = (true, file);
        }
        else
        {
            if (!SoundOf(file, out var snd)) return;
            RL.SetSoundVolume(snd, Volume(s));
            RL.PlaySound(snd);
            playing[s] = (false, file);
        }
    }

    public void Stop(AudioSource s)
    {
        if (!ready) { fallback.Stop(s); return; }
        if (!playing.Remove(s, out var p)) return;
        if (p.stream) RL.StopMusicStream(streams[p.file]);
        else RL.StopSound(sounds[p.file]);
    }

    /// <summary>
    /// The play is not entered in playing, so Stop, Changed and IsPlaying do not reach it, and its
    /// volume stays as set at the start.
    /// </summary>
    public void PlayOneShot(AudioSource s, AudioClip clip, float volume)
    {
        if (!ready) { fallback.PlayOneShot(s, clip, volume); return; }
        var file = File(clip);
        if (file == null || !SoundOf(file, out var baseSound)) return;
        if (!aliases.TryGetValue(file, out var a))
        {
            a = (new Sound[AliasesPerClip], 0);
            // Aliases borrow the sample data of baseSound, which therefore has to stay loaded as
            // long as they do.
            for (int i = 0; i < AliasesPerClip; i++) a.ring[i] = RL.LoadSoundAlias(baseSound);
        }
        var alias = a.ring[a.next];
        // The slot runs 0, 1, 2, 3, 0, so a fifth one-shot of the same file takes the first alias
        // again and restarts it if it still sounds.
        aliases[file] = (a.ring, (a.next + 1) % AliasesPerClip);
        RL.SetSoundVolume(alias, Volume(s) * volume);
        RL.PlaySound(alias);
    }

    public void Changed(AudioSource s)
    {
        if (!ready) { fallback.Changed(s); return; }
        if (!playing.TryGetValue(s, out var p)) return;
        if (p.stream)
        {
            var m = streams[p.file];
            m.Looping = s.loop;
            streams[p.file] = m;
            RL.SetMusicVolume(m, Volume(s));
        }
        else RL.SetSoundVolume(sounds[p.file], Volume(s));
    }

    public bool IsPlaying(AudioSource s)
    {
        if (!ready) return fallback.IsPlaying(s);
        // An entry outlives a sound that ends by itself, so raylib is asked as well.
        if (!playing.TryGetValue(s, out var p)) return false;
        return p.stream ? RL.IsMusicStreamPlaying(streams[p.file]) : RL.IsSoundPlaying(sounds[p.file]);
    }

    /// <summary>Feeds the music streams; call once per frame.</summary>
    public void Update()
    {
        if (!ready) return;
        foreach (var (_, p) in playing)
            if (p.stream) RL.UpdateMusicStream(streams[p.file]);
    }

    private static float Volume(AudioSource s) => s.mute ? 0f : s.volume;

    private string? File(AudioClip clip)
    {
        var file = clip.path != null ? fullPath(clip.path) : null;
        if (file == null) Log.Warning($"Audio clip {clip.name} has no file to play");
        return file;
    }

    private bool Stream(string file, out Music m)
    {
        if (streams.TryGetValue(file, out m)) return true;
        m = RL.LoadMusicStream(file);
        // A failed load is not cached, so the next play tries the file again.
        if (!RL.IsMusicValid(m)) { Log.Error($"Music {file} could not be loaded"); return false; }
        streams[file] = m;
        return true;
    }

    private bool SoundOf(string file, out Sound snd)
    {
        if (sounds.TryGetValue(file, out snd)) return true;
        snd = RL.LoadSound(file);
        if (!RL.IsSoundValid(snd)) { Log.Error($"Sound {file} could not be loaded"); return false; }
        sounds[file] = snd;
        return true;
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases go before the sounds whose samples they share.
        foreach (var (ring, _) in aliases.Values)
            foreach (var a in ring) RL.UnloadSoundAlias(a);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        foreach (var m in streams.Values) RL.UnloadMusicStream(m);
        aliases.Clear(); sounds.Clear(); streams.Clear(); playing.Clear();
        RL.CloseAudioDevice();
        // Later calls now go to the fallback, and a second Dispose returns at once.
        ready = false;
    }
}
