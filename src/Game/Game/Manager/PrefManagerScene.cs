using Erasewise.Engine;

/// <summary>The progress store's object with the values the splash scene gives it.</summary>
public static class PrefManagerScene
{
    /// <summary>Default level order: map numbers of the main sequence.</summary>
    public const string DefaultMap = "1,2,3,4,5,6,7,8,9,10,11,35,12,46,13,16,49,20,60,26,64,31,93,45,103,50,133,55,161,151";

    /// <summary>The chapters the game knows, in their default order.</summary>
    public const string DefaultChapters = "Garden,Story,Christmas";

    /// <summary>Per chapter position: the level count after which the chapter is offered.</summary>
    public static readonly int[] ChapterRequirements = { 4, 7, 10 };

    /// <summary>Name, step count and event flag of each chapter record.</summary>
    public static readonly (string name, int steps, bool special)[] Chapters =
    {
        ("Garden", 5, false),
        ("Story", 5, false),
        ("Christmas", 5, true),
    };

    public const string PrivacyPolicyLink = "https://erasewise.example.com/privacy";

    public const string LangFile = "Lang/Lang.json";
    public const string LangChapFile = "Lang/LangChap.json";
    public const string LangTitleFile = "Lang/LangTitle.json";
    public const string LangUIFile = "Lang/LangUI.json";

    public static string ChapterPicture(string chapter) => "Art/Chapters/" + chapter + ".png";
    public static string ChapterIcon(string chapter) => "Art/Chapters/" + chapter + "_icon.png";

    /// <summary>Every chapter's picture and icon, loaded with the splash.</summary>
    public static readonly string[] ChapterArt = Chapters.SelectMany(c => new[] { ChapterPicture(c.name), ChapterIcon(c.name) }).ToArray();

    // General chain covers Latin, Greek, Cyrillic, Arabic, Hangul, kana and CJK; the event chain leads with the
    // bold face of the same family, so accented letters never mix two designs.
    public static Font[] Fonts() => new[]
    {
        new Font("General", "Fonts/DejaVuSans.ttf", "Fonts/NanumSquareRoundR.ttf", "Fonts/DroidSansFallbackFull.ttf"),
        new Font("Vietnamese", "Fonts/DejaVuSans.ttf", "Fonts/DroidSansFallbackFull.ttf"),
        new Font("Event", "Fonts/DejaVuSans-Bold.ttf", "Fonts/DejaVuSans.ttf", "Fonts/NanumSquareRoundR.ttf", "Fonts/DroidSansFallbackFull.ttf"),
    };

    /// <summary>Creates the store's object; it carries the keep-alive component so it reaches the game scene.</summary>
    public static PrefManager Create()
    {
        PrefManager? store = null;
        GameEngine.Current!.Batch(() =>
        {
            var go = new GameObject("PrefManager");
            go.AddComponent<NotDestroyOnLoad>();
            store = go.AddComponent<PrefManager>();
            Configure(store);
        });
        return store!;
    }

    /// <summary>Sets the scene values; call before the store's creation hook runs.</summary>
    public static void Configure(PrefManager p)
    {
        p.dataMap = new TextAsset("MapData", "{\"listMap\":[]}");
        p.GameType = GamePlay.KAV;
        p.LogEnable = true;
        p.PlayerData = "player_data";
        p.PrivacyPolicyLink = PrivacyPolicyLink;
        p.langFile = Resources.LoadFile<TextAsset>(LangFile);
        p.langChapFile = Resources.LoadFile<TextAsset>(LangChapFile);
        p.langTitleFile = Resources.LoadFile<TextAsset>(LangTitleFile);
        p.langUIFile = Resources.LoadFile<TextAsset>(LangUIFile);
        p.defMap = DefaultMap;
        p.defChapter = DefaultChapters;
        p.chapterReq = new List<int>(ChapterRequirements);
        p.fonts = Fonts();
        p.levelChapters = new List<LevelChapter>();
        Resources.LoadFiles<Sprite>(ChapterArt); // read only: each picture is decoded when first drawn
        foreach (var (name, steps, special) in Chapters)
        {
            p.levelChapters.Add(new LevelChapter
            {
                name = name,
                ChapImage = LoadSprite(ChapterPicture(name)),
                iconChap = LoadSprite(ChapterIcon(name)),
                TotalLevel = steps,
                isSpecial = special,
            });
        }
    }

    static Sprite? LoadSprite(string path)
    {
        var s = Resources.LoadFile<Sprite>(path);
        if (s == null) Log.Error("Chapter art " + path + " is missing");
        return s;
    }
}
