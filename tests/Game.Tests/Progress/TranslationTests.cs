/*
 * Checks how the store picks a language and looks up text, and how a label component shows that
 * text in a suitable font. Creating a store sets the language from the device and parses four
 * tables; Translate then selects a table by kind, a row by key and a cell by language. A missing
 * cell falls back to the row's English, and a missing row to the key itself. The second class
 * binds a label to the store, so there the store is created before the label.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class TranslationTests
{
    /// <summary>
    /// Creation maps the device language to the game's own number. Languages without a translation
    /// give 1, English, and so do the separate simplified and traditional Chinese values; plain
    /// Chinese gives 2.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, 5)]
    [InlineData(SystemLanguage.Chinese, 2)]
    [InlineData(SystemLanguage.French, 10)]
    [InlineData(SystemLanguage.Greek, 6)]
    [InlineData(SystemLanguage.Japanese, 9)]
    [InlineData(SystemLanguage.Korean, 8)]
    [InlineData(SystemLanguage.Portuguese, 4)]
    [InlineData(SystemLanguage.Russian, 3)]
    [InlineData(SystemLanguage.Spanish, 7)]
    [InlineData(SystemLanguage.Vietnamese, 11)]
    [InlineData(SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.German, 1)]
    [InlineData(SystemLanguage.Unknown, 1)]
    [InlineData(SystemLanguage.ChineseSimplified, 1)]
    [InlineData(SystemLanguage.ChineseTraditional, 1)]
    public void Device_language_gives_the_stored_language_of_the_run(SystemLanguage device, int lang)
    {
        var prefs = new MemoryPreferenceStore();
        // 99 matches no expected result, so a pass proves that creation overwrote the stored
        // number.
        prefs.SetInt("Lang", 99);
        using var s = new StoreHost(prefs, new RecordingAppFacts { Language = device });
        var store = s.Create();
        Assert.True(prefs.TryGetInt("Lang", out var stored));
        Assert.Equal(lang, stored);
        // The language field and the preference have to agree, since creation sets both.
        Assert.Equal((LanguageName)lang, store.language);
    }

    /// <summary>
    /// Language numbers outside 1 to 11 read the English column, so 0, 12 and -3 give "en:Play". A
    /// key without a row comes back unchanged, the empty key included.
    /// </summary>
    [Theory]
    [InlineData("Play", 10, "fr:Play")]
    [InlineData("play", 10, "fr:Play")]
    [InlineData("PLAY", 10, "fr:Play")]
    [InlineData("Play", 0, "en:Play")]
    [InlineData("Play", 1, "en:Play")]
    [InlineData("Play", 12, "en:Play")]
    [InlineData("Play", -3, "en:Play")]
    [InlineData("Play", 2, "zh:Play")]
    [InlineData("Play", 5, "ar:Play")]
    [InlineData("Play", 11, "vi:Play")]
    [InlineData("Nope", 10, "Nope")]
    [InlineData("", 10, "")]
    public void Lookup_ignores_key_case_and_reads_the_stored_language(string word, int lang, string expected)
    {
        using var s = new StoreHost();
        var store = s.Create();
        store.SetLang(lang);
        Assert.Equal(expected, store.Translate(word, LanguageData.LangUI));
    }

    [Fact]
    public void First_matching_row_wins_and_missing_or_blank_cells_read_the_rows_english_logged_once_per_key()
    {
        // "Get" and "get" are the same key when case is ignored, so the first row must win even
        // though the second has French text. Bonus1 has no French field and a blank Arabic one,
        // Blank has no text at all, and the last row has no key, which must not stop the table
        // from loading.
        const string json = """
            {"ListMap":[
              {"Level":"Get","English":"first","French":""},
              {"Level":"get","English":"second","French":"deuxième"},
              {"Level":"Bonus1","English":"+1 hint","Arabic":"  ","Extra":"ignored"},
              {"Level":"Blank","English":"","French":""},
              {"English":"no key"}
            ]}
            """;
        using var s = new StoreHost();
        var store = s.Create(p => p.langUIFile = new TextAsset("ui", json));
        store.SetLang(1);
        // English is present for this row, so this lookup logs nothing.
        Assert.Equal("first", store.Translate("GET", LanguageData.LangUI));
        store.SetLang(10);
        Assert.Equal("first", store.Translate("Get", LanguageData.LangUI));
        // Another spelling of the same key adds no second warning.
        Assert.Equal("first", store.Translate("get", LanguageData.LangUI));
        Assert.Equal("+1 hint", store.Translate("Bonus1", LanguageData.LangUI));
        store.SetLang(5);
        // Whitespace counts as missing, so the English text is shown. Bonus1 was already reported
        // for French, so Arabic adds no line: the limit is per key and not per language.
        Assert.Equal("+1 hint", store.Translate("Bonus1", LanguageData.LangUI));
        // The row exists but its English is empty too, so the result is empty text and not the
        // key.
        Assert.Equal("", store.Translate("Blank", LanguageData.LangUI));
        Assert.Equal("Nope", store.Translate("Nope", LanguageData.LangUI));
        Assert.Equal("Nope", store.Translate("Nope", LanguageData.LangUI));

        var warnings = s.Host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("Translation ")).ToList();
        // Warnings appear in the order of the first failing lookups, and each names the language
        // selected at that moment.
        Assert.Equal(new[]
        {
            "Translation LangUI \"Get\" has no text in French; the English text is shown",
            "Translation LangUI \"Bonus1\" has no text in French; the English text is shown",
            "Translation LangUI \"Blank\" has no text in Arabic nor in English",
            "Translation LangUI \"Nope\" has no row; the key is shown",
        }, warnings);
    }

    [Fact]
    public void A_level_request_missing_in_one_language_shows_that_levels_own_english_request()
    {
        // Neither row has an Arabic field at all, which must act like a blank cell. Two rows are
        // needed to show that the fallback uses the English of the requested level and not that of
        // another row.
        const string json = """
            {"ListMap":[
              {"Level":"12","English":"Erase the cloud","Russian":"Сотри облако"},
              {"Level":"13","English":"Find the key","Russian":"Найди ключ"}
            ]}
            """;
        using var s = new StoreHost();
        var store = s.Create(p => p.langFile = new TextAsset("Lang", json));
        store.SetLang((int)LanguageName.Russian);
        Assert.Equal("Сотри облако", store.Translate("12", LanguageData.Lang));
        store.SetLang((int)LanguageName.Arabic);
        Assert.Equal("Erase the cloud", store.Translate("12", LanguageData.Lang));
        Assert.Equal("Find the key", store.Translate("13", LanguageData.Lang));
    }

    /// <summary>
    /// A kind outside the enumeration, such as 7, uses the interface table. The last three cases
    /// ask for a key that exists in a different table and get the key back, so tables are not
    /// searched in turn.
    /// </summary>
    [Theory]
    [InlineData(LanguageData.Lang, "12", "fr:12")]
    [InlineData(LanguageData.LangChap, "a 1", "fr:A 1")]
    [InlineData(LanguageData.LangTitle, "A", "fr:A")]
    [InlineData(LanguageData.LangUI, "Play", "fr:Play")]
    [InlineData((LanguageData)7, "Play", "fr:Play")]
    [InlineData(LanguageData.Lang, "Play", "Play")]     // each table holds only its own keys
    [InlineData(LanguageData.LangUI, "12", "12")]
    [InlineData(LanguageData.LangTitle, "A 1", "A 1")]
    public void Each_table_is_selected_by_its_data_kind(LanguageData data, string word, string expected)
    {
        using var s = new StoreHost();
        var store = s.Create();
        store.SetLang(10);
        Assert.Equal(expected, store.Translate(word, data));
    }

    [Fact]
    public void A_table_that_fails_to_parse_is_used_empty_and_the_rest_still_loads()
    {
        // Korean makes the tables that did load recognisable, since their cells start with "ko:".
        using var s = new StoreHost(app: new RecordingAppFacts { Language = SystemLanguage.Korean });
        var store = s.Create(p =>
        {
            // The log is to be switched off by this store, yet both table errors must still be
            // recorded.
            p.LogEnable = false;
            // Two different failures are set up: JSON cut off in the middle of a row, and a table
            // that is not assigned. Each has its own message, and both leave a table that answers
            // with the key.
            p.langFile = new TextAsset("Lang", "{\"ListMap\": [ {\"Level\": 12, ");
            p.langTitleFile = null;
        });
        var errors = s.Host.Log.Lines(LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.Contains("Lang could not be read"));
        Assert.Contains(errors, e => e.Contains("LangTitle is not set"));
        Assert.Equal("12", store.Translate("12", LanguageData.Lang));
        Assert.Equal("A", store.Translate("A", LanguageData.LangTitle));
        Assert.Equal("ko:A 1", store.Translate("A 1", LanguageData.LangChap));
        Assert.Equal("ko:Play", store.Translate("Play", LanguageData.LangUI));
        // The language and the log switch show that creation went on after the broken tables.
        Assert.Equal(LanguageName.Korean, store.language);
        Assert.False(Log.Enabled);
    }

    /// <summary>
    /// The four shapes are a null list, a missing list, a null document and an array in place of an
    /// object. Each must act as an empty table and not raise an error on the first lookup.
    /// </summary>
    [Theory]
    [InlineData("{\"ListMap\":null}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void Tables_without_rows_translate_nothing(string json)
    {
        using var s = new StoreHost();
        var store = s.Create(p => p.langUIFile = new TextAsset("ui", json));
        Assert.Equal("Play", store.Translate("Play", LanguageData.LangUI));
    }

    [Fact]
    public void Tab_form_row_round_trips_and_ignores_extra_fields()
    {
        // The eleven texts follow the order of LanguageName, from English at 1 to Vietnamese at
        // 11. French is therefore the tenth column, "Jouer". The two columns added after them
        // belong to no language and are dropped.
        var texts = new[] { "Play", "开始", "Играть", "Jogar", "العب", "Παίξε", "Jugar", "플레이", "プレイ", "Jouer", "Chơi" };
        var row = new LanguageContain(7, string.Join('\t', texts) + "\textra\tmore");
        Assert.Equal(7, row.Level);
        Assert.Equal("Play", row.English);
        Assert.Equal("Jouer", row.French);
        Assert.Equal("Chơi", row.Vietnamese);
        // ToString writes the eleven texts without the level, so the level has to be passed again
        // when a row is rebuilt from it.
        Assert.Equal(string.Join('\t', texts), row.ToString());
        Assert.Equal(row.ToString(), new LanguageContain(7, row.ToString()).ToString());
    }

    [Fact]
    public void Tab_form_rows_read_as_a_list()
    {
        // Level is a number in these rows, while the tables used by Translate have text keys.
        var list = JsonRecords.Read<LanguageManager>("{\"ListMap\":[{\"Level\":3,\"English\":\"Hi\",\"Greek\":\"Γεια\"}]}")!;
        Assert.Equal(3, list.ListMap[0].Level);
        Assert.Equal("Γεια", list.ListMap[0].Greek);
    }
}

/// <summary>
/// Covers the component that puts a translated text and a font on a label. It reads the current
/// store, so tests create the store first and then bind a label to it.
/// </summary>
[Collection("engine")]
public class LanguageUpdateTests : IDisposable
{
    /// <summary>
    /// A French device makes every store created here start in French, so the expected texts need
    /// no SetLang call.
    /// </summary>
    private readonly StoreHost s = new(app: new RecordingAppFacts { Language = SystemLanguage.French });

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The row keyed "7" is a decoy: a word looked up by its number instead of its name would find
    /// "Sept".
    /// </summary>
    private const string Ui = """
        {"ListMap":[
          {"Level":"reqSpecialChapter","English":"Event unlocks at level","French":"Événement au niveau"},
          {"Level":"Play","English":"Play","French":"Jouer"},
          {"Level":"7","English":"Seven","French":"Sept"}
        ]}
        """;

    /// <summary>
    /// Builds a label in one batch, so that set can fill the component's fields before its hooks
    /// run. The text starts as "unchanged", which lets a test tell an untouched label from a
    /// translated one.
    /// </summary>
    private (LanguageUpdate binding, Text text) Bind(Action<LanguageUpdate> set, bool active = true)
    {
        LanguageUpdate b = null!;
        Text t = null!;
        s.Host.Engine.Batch(() =>
        {
            var go = new GameObject("Label", typeof(RectTransform));
            go.SetActive(active);
            t = go.AddComponent<Text>();
            t.text = "unchanged";
            b = go.AddComponent<LanguageUpdate>();
            set(b);
        });
        return (b, t);
    }

    /// <summary>
    /// Without arguments fonts is an empty array and not null, which is the case where a label
    /// keeps its own font.
    /// </summary>
    private PrefManager Store(params Font[] fonts) => s.Create(p =>
    {
        p.langUIFile = new TextAsset("ui", Ui);
        p.fonts = fonts;
    });

    [Fact]
    public void Interface_word_is_looked_up_by_its_member_name()
    {
        Store();
        // With autoLoad the text appears as soon as the label is enabled, so no OnChanged call is
        // needed.
        var (b, t) = Bind(b => { b.language = languageNames.reqSpecialChapter; b.autoLoad = true; });
        Assert.Equal("Événement au niveau", t.text);
        Assert.Equal("Événement au niveau", b.transName);
    }

    [Theory]
    [InlineData(LanguageData.LangChap, "fr:A 1")]
    [InlineData(LanguageData.LangTitle, "fr:A")]
    [InlineData(LanguageData.Lang, "A")]  // not in that table: the key shows
    public void Other_tables_look_up_the_no_field(LanguageData data, string expected)
    {
        s.Create(p =>
        {
            p.langChapFile = StoreHost.Table("A 1");
            p.langTitleFile = StoreHost.Table("A");
            p.langFile = StoreHost.Table("12");
        });
        // The word Play is set as well, and it has a row in the interface table. If the component
        // used the word instead of the no field, the label would show "fr:Play".
        var (b, t) = Bind(b => { b.languageData = data; b.no = data == LanguageData.LangChap ? "A 1" : "A"; b.language = languageNames.Play; });
        b.OnChanged();
        Assert.Equal(expected, t.text);
        Assert.Equal(expected, b.transNo);
    }

    [Fact]
    public void Unknown_table_kind_leaves_the_text()
    {
        Store();
        // Both ways to refresh are tried, enabling with autoLoad and a direct call. Unlike
        // Translate, the component does not treat an unknown kind as the interface table, which
        // would have shown "Jouer".
        var (b, t) = Bind(b => { b.languageData = (LanguageData)9; b.language = languageNames.Play; b.autoLoad = true; });
        b.OnChanged();
        Assert.Equal("unchanged", t.text);
    }

    [Fact]
    public void Undefined_word_uses_its_number_as_key()
    {
        Store();
        var (b, t) = Bind(b => b.language = (languageNames)7);
        // The transName property gives the translated text; "rec" has no row in this table, so the
        // key itself comes back.
        Assert.Equal("rec", b.transName); // 7 is a member: its name
        b.language = (languageNames)99;
        // An enumeration value without a member turns into its digits, and as no row is keyed "99"
        // the digits are shown.
        Assert.Equal("99", b.transName);
        b.OnChanged();
        Assert.Equal("99", t.text);
    }

    [Fact]
    public void Auto_load_refreshes_at_every_enable_and_plain_binding_waits()
    {
        var store = Store();
        var (auto, autoText) = Bind(b => { b.language = languageNames.Play; b.autoLoad = true; });
        var (plain, plainText) = Bind(b => b.language = languageNames.Play);
        Assert.Equal("Jouer", autoText.text);
        Assert.Equal("unchanged", plainText.text);

        // Both labels are switched off and on after the language change, so autoLoad is the one
        // difference between them. The automatic label moves from "Jouer" to "Play", and the plain
        // one waits for OnChanged.
        store.SetLang(1);
        auto.gameObject.SetActive(false);
        plain.gameObject.SetActive(false);
        auto.gameObject.SetActive(true);
        plain.gameObject.SetActive(true);
        Assert.Equal("Play", autoText.text);
        Assert.Equal("unchanged", plainText.text);
        plain.OnChanged();
        Assert.Equal("Play", plainText.text);
    }

    /// <summary>
    /// Index 1 serves Vietnamese and index 2 event text, with Vietnamese taking precedence: an
    /// event text with three fonts still gets 1. If the wanted index does not exist, font 0 is
    /// used, as for an English event text with two fonts. With no fonts the label is left as it is.
    /// </summary>
    public static TheoryData<LanguageName, bool, int, int> FontRule => new()
    {
        // language, event text, fonts configured, expected font index (-1: unchanged)
        { LanguageName.Vietnamese, false, 1, 0 },
        { LanguageName.Vietnamese, false, 2, 1 },
        { LanguageName.Vietnamese, false, 3, 1 },
        { LanguageName.Vietnamese, true, 3, 1 },
        { LanguageName.Vietnamese, true, 1, 0 },
        { LanguageName.English, true, 2, 0 },
        { LanguageName.English, true, 3, 2 },
        { LanguageName.Arabic, false, 3, 0 },
        { LanguageName.English, false, 0, -1 },
        { LanguageName.Vietnamese, true, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(FontRule))]
    public void Font_follows_language_and_event_flag(LanguageName language, bool special, int count, int expected)
    {
        var fonts = Enumerable.Range(0, count).Select(i => new Font("f" + i, "Fonts/f" + i + ".ttf")).ToArray();
        var store = Store(fonts);
        // Replaces the French set at creation. It must happen before the frame below, in which the
        // label chooses its font.
        store.language = language;
        var original = new Font("original");
        var (b, t) = Bind(b => { b.specialText = special; b.language = languageNames.Play; });
        // A known font is set before the label starts, so the cases marked -1 can show that it was
        // not replaced.
        t.font = original;
        s.Host.RunFrames(1);
        Assert.Same(expected < 0 ? original : fonts[expected], t.font);
    }

    [Fact]
    public void Font_is_chosen_once_at_start()
    {
        var fonts = new[] { new Font("general"), new Font("vietnamese") };
        var store = Store(fonts);
        var (b, t) = Bind(b => b.language = languageNames.Play);
        // The first frame runs the label's start step, which picks the general font for French.
        s.Host.RunFrames(1);
        Assert.Same(fonts[0], t.font);
        store.language = LanguageName.Vietnamese;
        // Enabling again does not repeat the start step, so the label keeps fonts[0] although
        // Vietnamese would now select fonts[1]. A language change during play therefore does not
        // change the font of a label that has already started.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        s.Host.RunFrames(1);
        Assert.Same(fonts[0], t.font);
    }
}
