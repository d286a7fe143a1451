using Erasewise.Engine;
using Orvane.Services.Audio;

/// <summary>Progress store: level order, random pools, chapter progress, current level and map.</summary>
// Minimal stand-in with only the members the level code uses; the progress store proper replaces it.
public class PrefManager : SingletonBehaviour<PrefManager>
{
    public GameMode CurrentMode = GameMode.Normal;
    public GamePlay GameType;
    public List<int> levelDes = new();
    public string defMap = "";
    public List<int> listRan1 = new(), listRan2 = new(), listCur = new();
    public List<int> procChapter = new(), curProcChapter = new(), chapterUnlocked = new();
    public List<int> chapterReq = new();
    public List<LevelChapter> levelChapters = new();
    public List<string> chapterNames = new();

    public GamePlay gamePlay { get => GameType; set { if (value != GameType) GameType = value; } }
    public bool isPlayStory => GameType == GamePlay.Story;
    public bool isPlaySpecial => GameType == GamePlay.Special;
    public int maxChapter => chapterNames.Count;
    public int maxLevelMap => levelDes.Count;

    public bool isCurGameNormal { get => Prefs.GetInt("GameMode") == 0; set => Prefs.SetInt("GameMode", value ? 0 : 1); }
    public int CurrentLevel { get => Prefs.GetInt("CurrentLevel", 1); set => Prefs.SetInt("CurrentLevel", value); }
    public int CurrentMap { get => Prefs.GetInt("CurrentMap", 1); set => Prefs.SetInt("CurrentMap", value); }
    public int CurListTier { get => Prefs.GetInt("CurListTier"); set => Prefs.SetInt("CurListTier", value); }

    public LevelChapter? NumToName(int i)
    {
        if (i < 0 || i >= chapterNames.Count) return null;
        return levelChapters.Find(c => c.name == chapterNames[i]);
    }

    /// <summary>Splits the level order into the two random pools (its first two entries go to neither).</summary>
    public void SetLevelOrder(IEnumerable<int> order)
    {
        levelDes = order.ToList();
        listRan1.Clear(); listRan2.Clear();
        for (int i = 2; i < levelDes.Count; i++) (i < levelDes.Count / 2 ? listRan1 : listRan2).Add(levelDes[i]);
    }

    public void CheckNewListLevel()
    {
        if (listCur.Count == 0)
        {
            if (CurListTier == 1) { CurListTier = 2; listCur.AddRange(listRan2); }
            else { CurListTier = 1; listCur.AddRange(listRan1); }
        }
        Prefs.SetString("GetCurList", string.Join(",", listCur));
    }

    public void SaveChapterProcess() => Prefs.SetString("Chapter", string.Join(",", procChapter));
    public void SaveCurrentChapterProcess() => Prefs.SetString("CurrentChapter", string.Join(",", curProcChapter));

    public void PlaySound(string audioNames) { if (AudioManager.instance != null) AudioManager.instance.PlaySound(audioNames, 1f); }

    public void FixMap(int level, List<int> mapping) { }
}
