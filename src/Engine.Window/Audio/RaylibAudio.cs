using Raylib_cs;

namespace Erasewise.Engine.Window.Audio;

/// <summary>Plays audio sources through raylib: sounds for one-off plays, streams for loops.</summary>
/// <remarks>
/// The sources' state (playing, until when) is kept here whether or not a device exists, so without a
/// sound card everything behaves the same, silently. A clip that cannot be decoded is logged once and is silent.
/// </remarks>
public sealed class RaylibAudio : IAudioBackend
{
    sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public double StartedAt;
        public float Length;
    }

    sealed class Decoded
    {
        public Sound Sound;
        public bool Ok;
        public byte[]? Data;
        public string Ext = ".wav";
    }

    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Decoded> decoded = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> oneShots = new();
    bool device;
    bool started;
    bool reported;

    /// <summary>True when the clip's file was read and decoded (whether or not a device plays it).</summary>
    public bool IsDecodable(AudioClip clip) => Decode(clip).Data != null;

    /// <summary>True when a sound device was opened.</summary>
    public bool HasDevice => device;

    static double Now => GameEngine.Current?.Clock.realtimeSinceStartup ?? 0;

    /// <summary>Opens the sound device; without one the game goes on silent.</summary>
    public void Start()
    {
        OpenDevice();
        if (reported) return;
        reported = true;
        if (!device) Log.Warning("No audio device: sounds are silent");
    }

    /// <summary>
    /// The device part of <see cref="Start"/>, which logs nothing: the program opens the device on a worker while
    /// the window opens (probing for sound cards takes a while) and calls <see cref="Start"/> before any scene plays.
    /// </summary>
    public void OpenDevice()
    {
        if (started) return;
        started = true;
        Raylib.InitAudioDevice();
        device = Raylib.IsAudioDeviceReady();
    }

    Decoded Decode(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out var d)) return d;
        d = new Decoded();
        decoded[clip] = d;
        var data = clip.data;
        if (data == null && clip.path != null) data = GameEngine.Current?.Content.ReadBytes(clip.path);
        string ext = Path.GetExtension(clip.path ?? "").ToLowerInvariant();
        if (ext.Length == 0) ext = data is { Length: > 4 } && data[0] == 'O' && data[1] == 'g' ? ".ogg" : ".wav";
        d.Ext = ext;
        // Music streams keep reading this buffer after the call: hold it on the pinned heap so it never moves.
        if (data != null)
        {
            var pinned = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
            data.CopyTo(pinned, 0);
            data = pinned;
        }
        d.Data = data;
        if (data == null)
        {
            Log.Error($"Sound {clip.path ?? clip.name} is missing; it stays silent");
            return d;
        }
        // Decoding needs no device, so a broken file is reported on every machine alike.
        var wave = Raylib.LoadWaveFromMemory(ext, data);
        if (wave.SampleCount == 0)
        {
            Log.Error($"Sound {clip.path ?? clip.name} could not be decoded; it stays silent");
            d.Data = null;
            return d;
        }
        if (device)
        {
            d.Sound = Raylib.LoadSoundFromWave(wave);
            d.Ok = d.Sound.FrameCount > 0;
        }
        Raylib.UnloadWave(wave);
        return d;
    }

    static float Gain(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f);

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null) return;
        Stop(source);
        var d = Decode(clip);
        var v = new Voice { StartedAt = Now, Length = clip.length };
        if (device && d.Data != null)
        {
            if (source.loop)
            {
                v.Music = Raylib.LoadMusicStreamFromMemory(d.Ext, d.Data);
                if (v.Music.FrameCount > 0)
                {
                    v.IsMusic = true;
                    v.Music.Looping = true;
                    Raylib.SetMusicVolume(v.Music, Gain(source));
                    Raylib.PlayMusicStream(v.Music);
                }
            }
            else if (d.Ok)
            {
                v.Sound = Raylib.LoadSoundAlias(d.Sound);
                Raylib.SetSoundVolume(v.Sound, Gain(source));
                Raylib.PlaySound(v.Sound);
            }
        }
        voices[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var v)) return;
        Release(v);
    }

    void Release(Voice v)
    {
        if (!device) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else if (v.Sound.FrameCount > 0)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var d = Decode(clip);
        if (!device || !d.Ok) return;
        var alias = Raylib.LoadSoundAlias(d.Sound);
        Raylib.SetSoundVolume(alias, source.mute ? 0f : Math.Clamp(source.volume * volume, 0f, 1f));
        Raylib.PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Changed(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v) || !device) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, Gain(source));
        else if (v.Sound.FrameCount > 0) Raylib.SetSoundVolume(v.Sound, Gain(source));
        if (v.IsMusic) v.Music.Looping = source.loop;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return false;
        if (source.loop) return true;
        if (device && v.Sound.FrameCount > 0) return Raylib.IsSoundPlaying(v.Sound);
        return v.Length > 0 && Now - v.StartedAt < v.Length;
    }

    /// <summary>Feeds streams and frees finished one-shots; once per frame.</summary>
    public void Update()
    {
        if (!device) return;
        foreach (var v in voices.Values)
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i])) continue;
            Raylib.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    /// <summary>Stops everything and closes the device.</summary>
    public void Shutdown()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        if (device)
        {
            foreach (var s in oneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
            foreach (var d in decoded.Values) if (d.Ok) Raylib.UnloadSound(d.Sound);
            Raylib.CloseAudioDevice();
        }
        oneShots.Clear();
        decoded.Clear();
        device = false;
        started = false;
        reported = false;
    }
}
