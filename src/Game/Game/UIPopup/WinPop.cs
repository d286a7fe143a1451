/*
 * Presents a won level and leads on to the next one. Show fills in the translated level line,
 * hides the tick in the world and calls scaleObjectWin on the current map. NextLevel goes through
 * an interstitial ad and moves on in its callback.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>The win popup: the won level's number and picture, and Next.</summary>
public class WinPop : ControlUI
{
    public UIController? uicon;
    public MapController? mapCon;
    public Text? level;
    public Text? complete;
    public Button? nextLevel;

    static PrefManager Pref => PrefManager.instance!;
    string leveltxt => Pref.Translate(nameof(languageNames.Level), LanguageData.LangUI);

    protected override void Awake()
    {
        nextLevel?.onClick.AddListener(NextLevel);
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        var pref = Pref;
        if (level != null)
        {
            // Uses the controller's winLevel, not the current level; without a controller the
            // number is 0.
            level.text = leveltxt + " " + (uicon?.winLevel ?? 0);
            if (pref.fonts.Length > 0)
                level.font = pref.language == LanguageName.Vietnamese && pref.fonts.Length >= 2 ? pref.fonts[1] : pref.fonts[0];
        }
        if (mapCon != null && mapCon.Tick != null) mapCon.Tick.SetActive(false);
        mapCon?.curMap?.scaleObjectWin();
    }

    public void NextLevel()
    {
        AdsController.ShowInterNext(false, uicon?.nativeAdFull, () =>
        {
            Pref.PlayBtn();
            uicon?.NextLevel();
        });
    }
}
