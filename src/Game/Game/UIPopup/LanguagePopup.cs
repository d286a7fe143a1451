using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>The language screen: scene fields only; the language follows the device.</summary>
public class LanguagePopup : ControlUI
{
    public Transform? popup;
    public PrefManager? pref;
    public UIController? uicon;
    public Image[] LanguageCheck = Array.Empty<Image>();
    public Sprite[] status = Array.Empty<Sprite>();
    public int oldLang;
}
