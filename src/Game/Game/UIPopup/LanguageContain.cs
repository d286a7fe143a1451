/// <summary>A translation row in tab-separated form.</summary>
[Serializable]
public class LanguageContain
{
    public int Level;
    public string English = "";
    public string Chinese = "";
    public string Russian = "";
    public string Portuguese = "";
    public string Arabic = "";
    public string Greek = "";
    public string Spanish = "";
    public string Korean = "";
    public string Japanese = "";
    public string French = "";
    public string Vietnamese = "";

    public LanguageContain() { }

    /// <summary>Takes the first eleven tab-separated texts, English to Vietnamese; further fields are ignored.</summary>
    public LanguageContain(int level, string languageText)
    {
        Level = level;
        var f = (languageText ?? "").Split('\t');
        string At(int i) => i < f.Length ? f[i] : "";
        English = At(0); Chinese = At(1); Russian = At(2); Portuguese = At(3); Arabic = At(4); Greek = At(5);
        Spanish = At(6); Korean = At(7); Japanese = At(8); French = At(9); Vietnamese = At(10);
    }

    /// <summary>The eleven texts joined by tabs; the level is not part of it.</summary>
    public override string ToString() => string.Join('\t',
        English, Chinese, Russian, Portuguese, Arabic, Greek, Spanish, Korean, Japanese, French, Vietnamese);
}

/// <summary>A list of tab-form translation rows.</summary>
[Serializable]
public class LanguageManager
{
    public LanguageContain[] ListMap = Array.Empty<LanguageContain>();
}
