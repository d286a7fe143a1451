/*
 * Pays out hints when a chapter or story ends and moves the player on. Get and the rewarded button
 * both end in Take, which adds one or two hints, closes the popup and goes to the next level;
 * replay adds one hint and resets the level instead. The story flag in PrefManager decides which
 * panel is shown and which one is scaled in.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Orvane.Services.Firebase;

/// <summary>The reward for finishing a chapter: one hint, two for a rewarded ad, or a replay.</summary>
public class RewardChapterPop : ControlUI
{
    public MapController? map;
    public UIController? uicon;
    public GameObject? X2;
    public Button? rewardBtn, replayBtn, getBtn;
    public Transform[] rewardPop = Array.Empty<Transform>();

    static PrefManager Pref => PrefManager.instance!;
    /// <summary>
    /// Must pick the panel that switchUI activates: with two panels, story play gives index 1 and
    /// other play index 0; with one panel it is index 0, and with none it is null.
    /// </summary>
    Transform? popup => rewardPop.Length == 0 ? null : Pref.isPlayStory && rewardPop.Length >= 2 ? rewardPop[1] : rewardPop[0];
    bool showBtnReward => AdsController.hasReward(AdKeys.REWARD_X2HINT);

    protected override void Start()
    {
        rewardBtn?.onClick.AddListener(RewardX2);
        replayBtn?.onClick.AddListener(replay);
        getBtn?.onClick.AddListener(CloseReward);
        // Decided once, at the first showing.
        if (rewardBtn != null) rewardBtn.gameObject.SetActive(showBtnReward);
    }

    public override void Show(bool value)
    {
        base.Show(value);
        if (!value) return;
        switchUI(!Pref.isPlayStory);
        if (popup is { } p)
        {
            p.localScale = Vector3.Zero;
            Tween.Scale(p, Vector3.One, 0.5f);
        }
    }

    void switchUI(bool value)
    {
        if (rewardPop.Length >= 2)
        {
            rewardPop[0].gameObject.SetActive(value);
            rewardPop[1].gameObject.SetActive(!value);
        }
        else if (rewardPop.Length == 1) rewardPop[0].gameObject.SetActive(true);
    }

    public void RewardX2()
    {
        FirebaseManager.TrackEvent("CLICK_BTN_REWARD_X2");
        // The hints are given in the callback, so the click alone earns nothing.
        AdsController.ShowRewarded(AdKeys.REWARD_X2HINT, () => Take(2));
    }

    public void CloseReward() => Take(1);

    void Take(int hints)
    {
        if (uicon == null) return;
        Pref.PlayBtn();
        uicon.Hint += hints;
        uicon.CheckHintCount();
        // Reported one higher than the stored index, so chapter 0 is sent as 1; a missing map also
        // gives 1.
        FirebaseManager.TrackEvent("CLOSE_LEVEL_CHAPTER_" + ((map?.curChapter ?? 0) + 1));
        uicon.SwitchPopup(Popup.None);
        uicon.NextLevel();
    }

    public void replay()
    {
        AdsController.ShowInterNext(false, uicon?.nativeAdFull, () =>
        {
            if (uicon == null) return;
            Pref.PlayBtn();
            uicon.Hint += 1;
            uicon.CheckHintCount();
            uicon.SwitchPopup(Popup.None);
            uicon.winPanel?.Show(false);
            uicon.ResetLevel(false);
        });
    }
}
