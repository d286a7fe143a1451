using Erasewise.Engine;

public partial class PrefManager
{
    /// <summary>Parses the four tables and takes this run's language from the device.</summary>
    void LoadLanguages()
    {
        languageList = ParseTable(langFile, "Lang");
        languageChapter = ParseTable(langChapFile, "LangChap");
        langTitleChapter = ParseTable(langTitleFile, "LangTitle");
        langUI = ParseTable(langUIFile, "LangUI");
        SetLang((int)LanguageFromDevice(Application.systemLanguage));
        language = (LanguageName)GetLang();
    }

    // One broken table must not cost the others, the language or the log switch: it is used empty.
    static ListMapLanguage ParseTable(TextAsset? asset, string what)
    {
        if (asset == null)
        {
            Log.Error("Translation table " + what + " is not set; its keys show as themselves");
            return new ListMapLanguage();
        }
        try
        {
            var table = JsonRecords.Read<ListMapLanguage>(asset.text) ?? new ListMapLanguage();
            table.ListMap ??= Array.Empty<MapLanguage>();
            return table;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Translation table " + what + " could not be read (" + e.Message + "); its keys show as themselves");
            return new ListMapLanguage();
        }
    }

    /// <summary>The text language for a device language; the Chinese scripts, like every other language, give English.</summary>
    public static LanguageName LanguageFromDevice(SystemLanguage device) => device switch
    {
        SystemLanguage.Arabic => LanguageName.Arabic,
        SystemLanguage.Chinese => LanguageName.Chinese,
        SystemLanguage.French => LanguageName.French,
        SystemLanguage.Greek => LanguageName.Greek,
        SystemLanguage.Japanese => LanguageName.Japanese,
        SystemLanguage.Korean => LanguageName.Korean,
        SystemLanguage.Portuguese => LanguageName.Portuguese,
        SystemLanguage.Russian => LanguageName.Russian,
        SystemLanguage.Spanish => LanguageName.Spanish,
        SystemLanguage.Vietnamese => LanguageName.Vietnamese,
        _ => LanguageName.English,
    };

    /// <summary>The text of a key in one table, in the stored language; an unknown key comes back unchanged.</summary>
    public string Translate(string word, LanguageData languageData)
    {
        var table = languageData switch
        {
            LanguageData.Lang => languageList,
            LanguageData.LangTitle => langTitleChapter,
            LanguageData.LangChap => languageChapter,
            _ => langUI,
        };
        if (word == null || table?.ListMap == null) return word!;
        foreach (var row in table.ListMap)
        {
            if (row?.Level != null && string.Equals(row.Level, word, StringComparison.OrdinalIgnoreCase))
                return CellOrEnglish(row, languageData);
        }
        if (word.Length > 0) ReportMissing(languageData, word, "has no row; the key is shown");
        return word;
    }

    readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);

    // A blank cell would leave a blank on screen: the row's English text stands in (a level request's own English request).
    string CellOrEnglish(MapLanguage row, LanguageData languageData)
    {
        int lang = GetLang();
        var text = row.Cell(lang);
        if (!string.IsNullOrWhiteSpace(text)) return text;
        var english = row.English;
        if (string.IsNullOrWhiteSpace(english))
        {
            ReportMissing(languageData, row.Level!, "has no text in " + LanguageLabel(lang) + " nor in English");
            return text ?? "";
        }
        if (lang is not (int)LanguageName.English)
            ReportMissing(languageData, row.Level!, "has no text in " + LanguageLabel(lang) + "; the English text is shown");
        return english;
    }

    static string LanguageLabel(int lang) =>
        lang is >= (int)LanguageName.Chinese and <= (int)LanguageName.Vietnamese ? ((LanguageName)lang).ToString() : nameof(LanguageName.English);

    /// <summary>Logs a missing translation once per table and key for the run.</summary>
    void ReportMissing(LanguageData table, string key, string what)
    {
        if (reportedMissing.Add(TableName(table) + "/" + key))
            Log.Warning("Translation " + TableName(table) + " \"" + key + "\" " + what);
    }

    static string TableName(LanguageData table) => table switch
    {
        LanguageData.Lang => "Lang",
        LanguageData.LangTitle => "LangTitle",
        LanguageData.LangChap => "LangChap",
        _ => "LangUI",
    };
}
