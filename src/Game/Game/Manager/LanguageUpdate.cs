using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Binds the text widget of its object to a translation key and picks its font.</summary>
public class LanguageUpdate : MonoBehaviour
{
    public bool autoLoad;
    public bool specialText;
    public string no = "";
    public languageNames language;
    public LanguageData languageData;

    Text? textWidget;

    Text? text => textWidget ??= GetComponent<Text>();

    public string transName => Translate(Transkey(language));

    public string transNo => Translate(no);

    string Translate(string key) => PrefManager.instance is { } store ? store.Translate(key, languageData) : key;

    // Enum names are the keys; a value outside the list gives its number.
    static string Transkey(languageNames keys) => keys.ToString();

    public void OnChanged()
    {
        var t = text;
        if (t == null) return;
        switch ((int)languageData)
        {
            case (int)LanguageData.LangUI:
                t.text = transName;
                break;
            case 1 or 2 or 3:
                t.text = transNo;
                break;
        }
    }

    protected override void OnEnable()
    {
        if (autoLoad) OnChanged();
    }

    protected override void Start()
    {
        var t = text;
        var store = PrefManager.instance;
        if (t == null || store == null) return;
        var font = ChooseFont(store.fonts, store.language, specialText);
        if (font != null) t.font = font;
    }

    /// <summary>Vietnamese takes font 1, an event text font 2, anything else font 0; none when the list is too short.</summary>
    internal static Font? ChooseFont(Font[]? fonts, LanguageName language, bool specialText)
    {
        if (fonts == null || fonts.Length == 0) return null;
        if (language == LanguageName.Vietnamese && fonts.Length >= 2) return fonts[1];
        if (specialText && fonts.Length >= 3) return fonts[2];
        return fonts[0];
    }
}
