using Erasewise.Engine;

/// <summary>The input mode; the erase brush works only in Normal.</summary>
public enum GameMode { Normal = 0, Creative = 1, None = 2 }

/// <summary>The kind of level.</summary>
public enum GamePlay { KAV = 0, Story = 1, Special = 2 }

/// <summary>A story choice.</summary>
public enum chooseType { None = 0, choose1 = 1, choose2 = 2 }

/// <summary>Screens and popups switched by the screen controller.</summary>
public enum Popup { None = 0, Language = 1, Setting = 2, MainMenu = 3, GamePlay = 4, Chapter = 5, Reward = 6, NotiChap = 7 }

/// <summary>The text language, stored as its number in "Lang".</summary>
public enum LanguageName
{
    English = 1, Chinese = 2, Russian = 3, Portuguese = 4, Arabic = 5, Greek = 6,
    Spanish = 7, Korean = 8, Japanese = 9, French = 10, Vietnamese = 11,
}

/// <summary>The interface words; each member's name is its key in the LangUI table.</summary>
public enum languageNames
{
    Chapter, reqChapter, Play, PlayNow, Replay, Level, Cong, rec, Get, Bonus1, Bonus2, Noti, Comming, Complete,
    UpdateReq, UpdateDes1, UpdateDes2, RateUs, loading, Music, Sound, Vibrate, Support, pause, Special, SpecialNoti,
    reqSpecialChapter, Continue, Revive, GetMore, Reward, Submit, GotIt, Unlock, Chapters,
}

/// <summary>Which translation table a lookup searches.</summary>
public enum LanguageData { LangUI = 0, LangChap = 1, LangTitle = 2, Lang = 3 }

/// <summary>One chapter's record, set in the scene.</summary>
[Serializable]
public class LevelChapter
{
    public string name = "";
    public Sprite? ChapImage;
    public Sprite? iconChap;
    public int TotalLevel;
    public bool isSpecial;
    public List<int> levelChapterReq = new();

    /// <summary>A per-chapter flag in the preference "First_play" + name; nothing reads it.</summary>
    public bool firstPlay
    {
        get => Prefs.GetInt("First_play" + name) == 1;
        set => Prefs.SetInt("First_play" + name, value ? 1 : 0);
    }
}
