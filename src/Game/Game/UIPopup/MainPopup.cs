/*
 * Keeps the player out of play while the menu shows: showing it sets the mode to None and
 * refreshes the level text, and the start button sets Normal and hands over to the game screen.
 */
using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>The main menu: the current level and a start button.</summary>
public class MainPopup : ControlUI
{
    public UIController? uicon;
    public Button? start;
    public Button? create;
    public Text? levelCurrent;
    public MapController? map;

    protected override void Start()
    {
        start?.onClick.AddListener(StartGame);
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        var pref = PrefManager.instance!;
        pref.CurrentMode = GameMode.None;
        if (levelCurrent != null) levelCurrent.text = "Level " + pref.CurrentLevel;
    }

    void StartGame()
    {
        PrefManager.instance!.PlayBtn();
        if (uicon == null) return;
        // firstOpen and the mode are set before SwitchMenu, so code run by the switch already sees
        // both.
        uicon.firstOpen = true;
        PrefManager.instance!.CurrentMode = GameMode.Normal;
        uicon.SwitchMenu(Popup.GamePlay);
    }
}
