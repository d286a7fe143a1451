using Erasewise.Engine;
using Erasewise.Engine.UI;

/// <summary>Screen controller: input gates, play-screen layout and the end-of-level handler.</summary>
// Minimal stand-in with the members the level code uses; the screen controller proper replaces it.
// The operations are virtual so tests can record the calls.
public class UIController : SingletonBehaviour<UIController>
{
    public GamePopup? gamePlay;
    public bool playing;
    public bool pausing;
    public bool canInteract = true;
    public bool testMode;
    public bool doneChapter;
    public Slider? chapterPross;
    public GameObject[] starsChapter = Array.Empty<GameObject>();

    public virtual bool reloadMap { get; set; }

    public virtual void ActiveBtnBar(bool win, bool reloadMap) { }
    public virtual void changedSprErase() { }
    public virtual void SwitchPopup(Popup popup) { }
    public virtual void ShowChapter(int chapter) { }
    public virtual void changeSprite() { }
    public virtual void storyPrecessUpdate(int i) => gamePlay?.storyPrecessUpdate(i);
    public virtual void gamePopUpChangeTextLevel() { }
    public virtual void showChooseBtn(bool value) { }
    public virtual void EndGame(bool win, bool canReward) { }
    public virtual void ShowWinEffect() { }
    public virtual void HideShowEnd() { }
}

/// <summary>The in-level HUD.</summary>
// Minimal stand-in with the members the level code calls; the HUD proper replaces it.
public class GamePopup : MonoBehaviour
{
    public virtual void showEndGame() { }
    public virtual void storyPrecessUpdate(int i) { }
    public virtual void CheckHintCount() { }
}
