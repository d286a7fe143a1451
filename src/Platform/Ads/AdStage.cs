using Erasewise.Engine;

namespace Erasewise.Platform.Ads;

/// <summary>
/// What the desktop ad network has on screen: the modal full-screen ad, the visible banners and overlays,
/// and the consent dialog. The window draws it and hands it the pointer; tests drive it directly.
/// </summary>
public sealed class AdStage
{
    readonly List<StandInBannerView> banners = new();
    readonly List<StandInNativeOverlayAd> overlays = new();

    public AdStage(bool unattended) { Unattended = unattended; }

    /// <summary>No person is there (a --frames run): modal ads close by themselves, the consent form answers from the file.</summary>
    public bool Unattended { get; }

    public FullScreenPanel? Modal { get; private set; }
    public ConsentDialog? Dialog { get; private set; }
    public IReadOnlyList<StandInBannerView> Banners => banners;
    public IReadOnlyList<StandInNativeOverlayAd> Overlays => overlays;

    /// <summary>A modal panel or dialog is up: it takes every pointer press.</summary>
    public bool IsModal => Modal != null || Dialog != null;

    public static double Now => GameEngine.Current?.Clock.realtimeSinceStartup ?? 0;

    internal void Open(FullScreenPanel panel) => Modal = panel;

    internal void Closed(FullScreenPanel panel)
    {
        if (Modal == panel) Modal = null;
    }

    internal void Ask(ConsentDialog dialog) => Dialog = dialog;

    internal void Answered(ConsentDialog dialog)
    {
        if (Dialog == dialog) Dialog = null;
    }

    internal void Follow(StandInAd ad)
    {
        switch (ad)
        {
            case StandInBannerView b:
                banners.Remove(b);
                if (b.IsVisible) banners.Add(b);
                break;
            case StandInNativeOverlayAd o:
                overlays.Remove(o);
                if (o.IsVisible && !o.IsDestroyed) overlays.Add(o);
                break;
        }
    }
}

/// <summary>A full-screen test ad on screen: its close button shows after a delay; a rewarded one counts down to its reward.</summary>
public sealed class FullScreenPanel
{
    readonly AdStage stage;
    readonly Action close;

    internal FullScreenPanel(AdStage stage, StandInFullScreenAd ad, double closeDelay, double rewardSeconds, double adLength, Action close)
    {
        this.stage = stage;
        Ad = ad;
        CloseDelay = closeDelay;
        RewardSeconds = rewardSeconds;
        AdLength = adLength;
        this.close = close;
        OpenedAt = AdStage.Now;
    }

    public StandInFullScreenAd Ad { get; }
    public AdFormat Format => Ad.Format;
    public string AdUnitId => Ad.AdUnitId;
    public double OpenedAt { get; }
    public double CloseDelay { get; }
    public double RewardSeconds { get; }
    public double AdLength { get; }
    public bool IsClosed { get; private set; }

    public double Elapsed => AdStage.Now - OpenedAt;
    public bool CloseVisible => Elapsed >= CloseDelay;
    public bool Rewarded => Format == AdFormat.Rewarded;
    public double RewardLeft => Math.Max(0, RewardSeconds - Elapsed);
    public bool RewardGranted => Ad.RewardGranted;

    /// <summary>The close button: only once it shows. Closing a rewarded ad before its countdown ends grants nothing.</summary>
    public bool Close()
    {
        if (IsClosed || !CloseVisible) return false;
        IsClosed = true;
        stage.Closed(this);
        close();
        return true;
    }

    /// <summary>A tap on the ad itself: the click event, and the player leaves the app for a moment.</summary>
    public void Click()
    {
        if (!IsClosed) Ad.SimulateClick();
    }
}

/// <summary>The consent form as a dialog: "Accept all" or "Reject all".</summary>
public sealed class ConsentDialog
{
    readonly AdStage stage;
    readonly Action<bool> answer;

    internal ConsentDialog(AdStage stage, Action<bool> answer)
    {
        this.stage = stage;
        this.answer = answer;
    }

    public bool Answered { get; private set; }

    public void AcceptAll() => Answer(true);

    public void RejectAll() => Answer(false);

    void Answer(bool acceptAll)
    {
        if (Answered) return;
        Answered = true;
        stage.Answered(this);
        answer(acceptAll);
    }
}
