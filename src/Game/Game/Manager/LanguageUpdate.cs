using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Minimal stand-in of the text binding: writes the translated word into its text.</summary>
public class LanguageUpdate : MonoBehaviour
{
    public bool autoLoad;
    public languageNames language;
    public LanguageData languageData;

    public void OnChanged()
    {
        var t = GetComponent<Text>();
        if (t == null) return;
        var key = language.ToString();
        t.text = PrefManager.instance is { } p ? p.Translate(key, languageData) : key;
    }
}
