using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Orvane.Services.Audio;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Progress;

/// <summary>A headless engine with a scripted remote source and helpers to create progress stores.</summary>
public sealed class StoreHost : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>Remote values by key; a key that is absent throws as the real getter does.</summary>
    public Dictionary<string, string> Remote { get; } = new();
    public int RemoteReads { get; private set; }

    public StoreHost(MemoryPreferenceStore? prefs = null, RecordingAppFacts? app = null)
    {
        Host = new HeadlessHost(new MemoryContentSource(), prefs, app);
        FirebaseManager.OnFetchCompleted = null;
        FirebaseManager.OnFetchFailed = null;
        PrefManager.RemoteString = key =>
        {
            RemoteReads++;
            return Remote.TryGetValue(key, out var v) ? v : throw new FormatException("Key " + key + " not exist");
        };
    }

    public MemoryPreferenceStore Prefs => Host.Prefs;

    /// <summary>A UI table with one row per given key; each cell names its language ("fr:Play").</summary>
    public static TextAsset Table(params string[] keys)
    {
        var rows = keys.Select(k => JsonRecords.Write(new MapLanguage
        {
            Level = k, English = "en:" + k, Chinese = "zh:" + k, Russian = "ru:" + k, Portuguese = "pt:" + k,
            Arabic = "ar:" + k, Greek = "el:" + k, Spanish = "es:" + k, Korean = "ko:" + k, Japanese = "ja:" + k,
            French = "fr:" + k, Vietnamese = "vi:" + k,
        }));
        return new TextAsset("table", "{\"ListMap\":[" + string.Join(",", rows) + "]}");
    }

    /// <summary>Creates a store on a new object; fields are set before its creation hook runs.</summary>
    public PrefManager Create(Action<PrefManager>? configure = null, string objectName = "Store")
        => CreateOn(Host.Engine, configure, objectName);

    /// <summary>Creates a store on any running engine, with small tables and chapters A, B and C (C an event).</summary>
    public static PrefManager CreateOn(GameEngine engine, Action<PrefManager>? configure = null, string objectName = "Store")
    {
        PrefManager store = null!;
        engine.Batch(() =>
        {
            var go = new GameObject(objectName);
            store = go.AddComponent<PrefManager>();
            store.LogEnable = true;
            store.defMap = "1,2,3,4,5,6";
            store.defChapter = "A,B,C";
            store.levelChapters = new List<LevelChapter>
            {
                new() { name = "A", TotalLevel = 5 },
                new() { name = "B", TotalLevel = 5 },
                new() { name = "C", TotalLevel = 5, isSpecial = true },
            };
            store.langUIFile = Table("Play");
            store.langFile = Table("12");
            store.langChapFile = Table("A 1");
            store.langTitleFile = Table("A");
            configure?.Invoke(store);
        });
        return store;
    }

    /// <summary>An audio manager whose clips are BG, Chrismas, Button and Win.</summary>
    public AudioManager CreateAudio()
    {
        AudioManager audio = null!;
        Host.Engine.Batch(() =>
        {
            var go = new GameObject("Audio");
            audio = go.AddComponent<AudioManager>();
            audio.audioMusic = go.AddComponent<AudioSource>();
            audio.audioSound = go.AddComponent<AudioSource>();
            audio.audioClips = new List<AudioClip> { new("BG"), new("Chrismas"), new("Button"), new("Win") };
        });
        return audio;
    }

    public List<string> Music() => Host.PlayedSounds.Where(s => !s.OneShot).Select(s => s.Clip).ToList();
    public List<string> Sounds() => Host.PlayedSounds.Where(s => s.OneShot).Select(s => s.Clip).ToList();

    public void Dispose() => Host.Dispose();
}
