/// <summary>A translation table: rows keyed by <see cref="MapLanguage.Level"/>.</summary>
[Serializable]
public class ListMapLanguage
{
    public MapLanguage[] ListMap = Array.Empty<MapLanguage>();
}

/// <summary>One translation row: the key and one text per language. A missing cell stays null.</summary>
[Serializable]
public class MapLanguage
{
    public string? Level;
    public string? English;
    public string? Chinese;
    public string? Russian;
    public string? Portuguese;
    public string? Arabic;
    public string? Greek;
    public string? Spanish;
    public string? Korean;
    public string? Japanese;
    public string? French;
    public string? Vietnamese;

    /// <summary>The cell of a language by its stored number; anything outside 2 to 11 reads English.</summary>
    public string? Cell(int lang) => lang switch
    {
        (int)LanguageName.Chinese => Chinese,
        (int)LanguageName.Russian => Russian,
        (int)LanguageName.Portuguese => Portuguese,
        (int)LanguageName.Arabic => Arabic,
        (int)LanguageName.Greek => Greek,
        (int)LanguageName.Spanish => Spanish,
        (int)LanguageName.Korean => Korean,
        (int)LanguageName.Japanese => Japanese,
        (int)LanguageName.French => French,
        (int)LanguageName.Vietnamese => Vietnamese,
        _ => English,
    };
}
