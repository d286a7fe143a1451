using System.Globalization;
using Erasewise.Engine;
using Orvane.Services.Audio;
using Orvane.Services.Firebase;

/// <summary>The progress store: preferences, level order, chapters, translations, music by level kind.</summary>
public partial class PrefManager : SingletonBehaviour<PrefManager>
{
    // Scene values and run-time state, in the order the scene declares them.
    public TextAsset? dataMap;
    public GameMode CurrentMode = GameMode.Normal;
    public GamePlay GameType = GamePlay.KAV;
    public bool LogEnable;
    public string PlayerData = "player_data";
    public string PrivacyPolicyLink = "";
    public List<int> levelDes = new();
    public bool firstPlay;
    public ListMapLanguage languageList = new();
    public ListMapLanguage languageChapter = new();
    public ListMapLanguage langTitleChapter = new();
    public ListMapLanguage langUI = new();
    public TextAsset? langFile;
    public TextAsset? langChapFile;
    public TextAsset? langTitleFile;
    public TextAsset? langUIFile;
    public string defMap = "";
    public string defChapter = "";
    public List<int> listRan1 = new();
    public List<int> listRan2 = new();
    public List<int> listCur = new();
    public List<int> procChapter = new();
    public List<int> curProcChapter = new();
    public List<int> chapterUnlocked = new();
    public List<int> chapterReq = new();
    public LanguageName language = LanguageName.English;
    public Font[] fonts = Array.Empty<Font>();
    public List<LevelChapter> levelChapters = new();
    public List<string> chapterNames = new();
    public bool dataLoaded;
    public bool getLevels;
    public ListMaps MapDatas = new();

    static PrefManager() => GameEngine.RegisterStaticReset(() => RemoteString = FirebaseManager.GetRemoteConfigStringValue);

    /// <summary>Where remote values come from; tests put a scripted source here.</summary>
    internal static Func<string, string> RemoteString = FirebaseManager.GetRemoteConfigStringValue;

    public GamePlay gamePlay
    {
        get => GameType;
        set
        {
            if (value == GameType) return;
            AudioManager.instance?.PlayMusic(value == GamePlay.Special ? AudioNames.Chrismas : AudioNames.BG);
            GameType = value;
        }
    }

    public bool isPlayStory => GameType == GamePlay.Story;
    public bool isPlaySpecial => GameType == GamePlay.Special;
    public string VersionApp => Application.version;
    public int maxChapter => chapterNames.Count;
    public int maxLevelMap => levelDes.Count;

    public bool isCurGameNormal
    {
        // Only 0 and 1 are ever written: any other number is damage and plays the normal game.
        get => SoundStored("GameMode", 0, v => v is 0 or 1 ? v : 0, "a mode the game does not know") == 0;
        set => Prefs.SetInt("GameMode", value ? 0 : 1);
    }

    public int CurrentLevel { get => GetCurrentLevel(); set => SetCurrentLevel(value); }
    public int CurrentMap { get => GetCurrentMap(); set => SetCurrentMap(value); }
    public int CurListTier { get => GetCurListTier(); set => SetCurListTier(value); }
    public int Language { get => GetLang(); set => SetLang(value); }

    // Beyond the level order a level plays from the random pool; the cap keeps one more win from overflowing.
    const int LastLevel = int.MaxValue - 1;

    int GetCurrentLevel() => SoundStored("CurrentLevel", 1, v => Math.Clamp(v, 1, LastLevel), "not a level");
    void SetCurrentLevel(int level) => Prefs.SetInt("CurrentLevel", level);
    int GetCurrentMap() => SoundStored("CurrentMap", 1, v => Math.Max(v, 1), "not a map");
    void SetCurrentMap(int level) => Prefs.SetInt("CurrentMap", level);
    int GetCurListTier() => Prefs.GetInt("CurListTier", 0);
    void SetCurListTier(int level) => Prefs.SetInt("CurListTier", level);
    int GetLang() => SoundStored("Lang", 0, v => Enum.IsDefined((LanguageName)v) ? v : (int)LanguageName.English, "a language the game does not know");
    public void SetLang(int value) => Prefs.SetInt("Lang", value);
    string GetCurList => Prefs.GetString("GetCurList", "");

    string levelDesStr => RemoteOrEmpty(RemoteKeys.Level_QM);
    string levelChapterDesStr => RemoteOrEmpty(RemoteKeys.Level_Chapter_QM);

    // A key without a fetched or default value throws; that counts as no remote value.
    static string RemoteOrEmpty(string key)
    {
        try
        {
            return RemoteString(key) ?? "";
        }
        catch (Exception e)
        {
            Log.Warning("Remote value " + key + " unavailable (" + e.Message + "); using the default");
            return "";
        }
    }

    // A stored number out of its range reads as the nearest sound one, which is stored back so it is told once.
    static int SoundStored(string key, int absent, Func<int, int> sound, string what)
    {
        int stored = Prefs.GetInt(key, absent);
        if (!Prefs.HasKey(key)) return stored;
        int fixedValue = sound(stored);
        if (fixedValue == stored) return stored;
        Log.Error("Stored " + key + " " + stored.ToString(CultureInfo.InvariantCulture) + " is " + what + "; read as " + fixedValue.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(key, fixedValue);
        return fixedValue;
    }

    /// <summary>The chapter record at position i of this run's chapter list; none outside the list.</summary>
    public LevelChapter? NumToName(int i)
    {
        if (i < 0 || i >= chapterNames.Count) return null;
        var name = chapterNames[i];
        return levelChapters.Find(c => c != null && string.Equals(c.name, name, StringComparison.Ordinal));
    }

    public int NameToNum(string name)
    {
        for (int i = 0; i < maxChapter; i++)
            if (string.Equals(chapterNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public List<LevelChapter> ChapterSpecials => levelChapters.FindAll(c => c != null && c.isSpecial);

    public List<int> SpecialsNum => ChapterSpecials.ConvertAll(c => NameToNum(c.name));

    protected override void Awake()
    {
        base.Awake();
        if (!Prefs.HasKey(PlayerData))
        {
            firstPlay = true;
            Prefs.SetString(PlayerData, VersionApp);
            var now = Application.Now;
            Prefs.SetString("First_Open_Time", now.Year + "," + now.Month + "," + now.Day);
            ClearData();
        }
        LoadLanguages();
        Log.Enabled = LogEnable;
    }

    protected override void Start()
    {
        Prefs.ListenForNotices(TellPlayer);
        listeningForNotices = true;
        Application.targetFrameRate = 60;
        AudioManager.instance?.PlayMusic(isCurGameNormal ? AudioNames.BG : AudioNames.Chrismas);
        FirebaseManager.OnFetchCompleted += LoadData;
        FirebaseManager.OnFetchFailed += LoadData;
    }

    protected override void OnDestroy()
    {
        if (listeningForNotices && GameEngine.Current != null) Prefs.ListenForNotices(null);
    }

    bool listeningForNotices;

    public const string ProgressNotReadMessage = "Saved progress could not be read. The game starts afresh.";
    public const string ProgressNotSavedMessage = "Progress could not be saved. The game keeps trying.";

    // The store says each of these once per run; the player hears it as a toast.
    static void TellPlayer(PreferenceNotice notice)
        => Orvane.Services.Toast.ShowToastUI(notice == PreferenceNotice.NotRead ? ProgressNotReadMessage : ProgressNotSavedMessage, 4f);

    /// <summary>Builds the level order, the chapter list and the chapter lists; once per run.</summary>
    public void LoadData()
    {
        if (dataLoaded) return;
        dataLoaded = true;
        GetLevelDes();
        GetLevelChapterDes();
        CurrentMode = GameMode.Normal;
        chapterUnlocked = LoadChapterList("ChapterUnlocked", false);
        procChapter = LoadChapterList("Chapter", true);
        curProcChapter = LoadChapterList("CurrentChapter", false);
        // A chapter's current step past its last one (an older build stopped inside a chapter's last win) is its start.
        for (int i = 0; i < curProcChapter.Count; i++)
            if (IsPastLastStep(i, curProcChapter[i])) curProcChapter[i] = 0;
    }

    /// <summary>Whether a current-step progress lies at or past the chapter's last step, so it stands for a finished chapter.</summary>
    public bool IsPastLastStep(int chapter, int progress) =>
        chapter < maxChapter && NumToName(chapter) is { TotalLevel: > 0 } record && progress >= record.TotalLevel;

    public void GetLevelDes()
    {
        if (getLevels) return;
        getLevels = true;
        levelDes.Clear();
        var remote = levelDesStr;
        if (remote.Length > 0) levelDes.AddRange(ParseLevels(remote, RemoteKeys.Level_QM));
        if (levelDes.Count == 0)
        {
            if (remote.Length > 0) Log.Error("Remote level order \"" + remote + "\" holds no map number; using the default order");
            levelDes.AddRange(ParseLevels(defMap, "defMap"));
        }
        listRan1.Clear();
        listRan2.Clear();
        for (int i = 2; i < levelDes.Count; i++)
        {
            if (i < levelDes.Count / 2) listRan1.Add(levelDes[i]);
            else listRan2.Add(levelDes[i]);
        }
        listCur.Clear();
        listCur.AddRange(ParseLevels(GetCurList, "GetCurList", logEmpty: false));
        CheckNewListLevel();
    }

    public void CheckNewListLevel()
    {
        if (listCur.Count == 0)
        {
            if (CurListTier == 1)
            {
                CurListTier = 2;
                listCur.AddRange(listRan2);
            }
            else
            {
                CurListTier = 1;
                listCur.AddRange(listRan1);
            }
        }
        Prefs.SetString("GetCurList", Join(listCur));
    }

    public void GetLevelChapterDes()
    {
        chapterNames.Clear();
        foreach (var raw in levelChapterDesStr.Split(','))
        {
            var piece = raw.Trim();
            // The configured list admits a remote name by substring; a name the game has no record of would
            // leave the chapter screens without a picture or step count, so it is left out.
            if (piece.Length == 0 || !defChapter.Contains(piece, StringComparison.Ordinal)) continue;
            if (!levelChapters.Exists(c => c != null && string.Equals(c.name, piece, StringComparison.Ordinal)))
            {
                Log.Warning("Chapter \"" + piece + "\" has no chapter record; left out");
                continue;
            }
            chapterNames.Add(piece);
        }
    }

    public void SaveChapterProcess() => Prefs.SetString("Chapter", Join(procChapter));
    /// <summary>Stores the current steps; a finished chapter is stored at its start, whenever the app stops after.</summary>
    public void SaveCurrentChapterProcess()
    {
        var stored = new List<int>(curProcChapter);
        for (int i = 0; i < stored.Count; i++)
            if (IsPastLastStep(i, stored[i])) stored[i] = 0;
        Prefs.SetString("CurrentChapter", Join(stored));
    }
    public void SaveChapterUnlocked() => Prefs.SetString("ChapterUnlocked", Join(chapterUnlocked));

    void ClearData()
    {
        SetCurrentLevel(1);
        SetCurrentMap(1);
        Prefs.DeleteKey("FirstRate");
    }

    public void PlaySound(string audioNames) => AudioManager.instance?.PlaySound(audioNames, 1f);

    public void PlayBtn() => AudioManager.instance?.PlaySound(AudioNames.Button, 1f);

    public void ReadData()
    {
        if (dataMap == null)
        {
            Log.Error("Grid data asset is not set");
            return;
        }
        try
        {
            MapDatas = JsonRecords.Read<ListMaps>(dataMap.text) ?? new ListMaps();
            MapDatas.listMap ??= Array.Empty<MapData>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Grid data could not be read: " + e.Message);
            MapDatas = new ListMaps();
        }
    }

    public int[] ReadMap()
    {
        int level = GetCurrentLevel();
        foreach (var m in MapDatas.listMap)
            if (m != null && m.no == level) return m.dataMap ?? new int[120];
        return new int[120];
    }

    public void SaveMapData() { }

    public void FixMap(int level, List<int> mapping) { }

    // Stored chapter lists are parallel to the chapter list: an unreadable piece keeps its place as 0.
    List<int> LoadChapterList(string key, bool logRaw)
    {
        var list = new List<int>();
        if (Prefs.HasKey(key))
        {
            var stored = Prefs.GetString(key, "");
            if (logRaw) Log.Info(stored);
            if (stored.Length > 0)
            {
                foreach (var piece in stored.Split(','))
                {
                    if (TryParseInt(piece, out var v)) list.Add(v);
                    else
                    {
                        Log.Warning("Stored list " + key + " holds \"" + piece + "\"; read as 0");
                        list.Add(0);
                    }
                }
            }
            while (list.Count < maxChapter) list.Add(0);
            Prefs.SetString(key, Join(list));
        }
        else
        {
            for (int i = 0; i < maxChapter; i++) list.Add(0);
        }
        return list;
    }

    static List<int> ParseLevels(string text, string what, bool logEmpty = true)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(','))
        {
            if (TryParseInt(piece, out var v)) list.Add(v);
            else if (logEmpty || piece.Trim().Length > 0) Log.Warning(what + " holds \"" + piece + "\", not a map number; skipped");
        }
        return list;
    }

    static bool TryParseInt(string piece, out int value) =>
        int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static string Join(List<int> list) => string.Join(",", list.ConvertAll(v => v.ToString(CultureInfo.InvariantCulture)));
}
