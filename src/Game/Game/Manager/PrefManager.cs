using System.Globalization;
using Erasewise.Engine;
using Orvane.Services.Audio;

/// <summary>Minimal stand-in of the progress store: only the members the screens use.</summary>
public partial class PrefManager : SingletonBehaviour<PrefManager>
{
    public GameMode CurrentMode = GameMode.Normal;
    public GamePlay GameType = GamePlay.KAV;
    public string PrivacyPolicyLink = "";
    public bool firstPlay;
    public List<int> procChapter = new();
    public List<int> curProcChapter = new();
    public List<int> chapterUnlocked = new();
    public List<int> chapterReq = new();
    public LanguageName language = LanguageName.English;
    public Font[] fonts = Array.Empty<Font>();
    public List<LevelChapter> levelChapters = new();
    public List<string> chapterNames = new();
    public bool dataLoaded;

    public GamePlay gamePlay { get => GameType; set => GameType = value; }
    public bool isPlayStory => GameType == GamePlay.Story;
    public bool isPlaySpecial => GameType == GamePlay.Special;
    public string VersionApp => Application.version;
    public int maxChapter => chapterNames.Count;

    public bool isCurGameNormal
    {
        get => Prefs.GetInt("GameMode") == 0;
        set => Prefs.SetInt("GameMode", value ? 0 : 1);
    }

    public int CurrentLevel { get => Prefs.GetInt("CurrentLevel", 1); set => Prefs.SetInt("CurrentLevel", value); }
    public int CurrentMap { get => Prefs.GetInt("CurrentMap", 1); set => Prefs.SetInt("CurrentMap", value); }

    public LevelChapter? NumToName(int i)
    {
        if (i < 0 || i >= chapterNames.Count) return null;
        var name = chapterNames[i];
        return levelChapters.Find(c => c != null && c.name == name);
    }

    public List<int> SpecialsNum => levelChapters.FindAll(c => c.isSpecial).ConvertAll(c => chapterNames.IndexOf(c.name));

    public void LoadData()
    {
        if (dataLoaded) return;
        dataLoaded = true;
        CurrentMode = GameMode.Normal;
        chapterUnlocked = Load("ChapterUnlocked");
        procChapter = Load("Chapter");
        curProcChapter = Load("CurrentChapter");
    }

    List<int> Load(string key)
    {
        var list = new List<int>();
        foreach (var piece in Prefs.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            list.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);
        while (list.Count < maxChapter) list.Add(0);
        return list;
    }

    static string Join(List<int> l) => string.Join(",", l.ConvertAll(v => v.ToString(CultureInfo.InvariantCulture)));
    public void SaveChapterProcess() => Prefs.SetString("Chapter", Join(procChapter));
    public void SaveCurrentChapterProcess() => Prefs.SetString("CurrentChapter", Join(curProcChapter));
    public void SaveChapterUnlocked() => Prefs.SetString("ChapterUnlocked", Join(chapterUnlocked));

    public void PlaySound(string audioNames) => AudioManager.instance?.PlaySound(audioNames, 1f);
    public void PlayBtn() => AudioManager.instance?.PlaySound(AudioNames.Button, 1f);

    /// <summary>Translation tables arrive with the progress store; until then every key shows as itself.</summary>
    public string Translate(string word, LanguageData languageData) => word;
}
