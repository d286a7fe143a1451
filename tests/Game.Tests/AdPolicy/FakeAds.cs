/*
 * Stands in for the ad layer: the sets a test fills decide what the query methods answer, and a
 * show or hide call appends one text entry to an ordered list. Callbacks are kept in fields for
 * the test to fire by hand, and a later show overwrites the callback stored by an earlier one.
 */
using Orvane.Services.Advertisement;

namespace Erasewise.Game.Tests.AdPolicy;

/// <summary>A scripted ad layer: records every call and lets the test fire the callbacks.</summary>
sealed class FakeAds : IAdLayer
{
    public readonly HashSet<string> Rewarded = new(), Banners = new(), Natives = new(), Ready = new();
    public readonly List<string> Calls = new();
    public bool TestDevice;
    /// <summary>When set, a rewarded show answers at once with this value.</summary>
    public bool? RewardAnswer { get; set; }
    public Action? InterShown;
    public Action<bool>? InterClosed;
    public Action<bool>? NativeClosed;
    public Action<bool>? RewardResult;
    public NativeAdContent? LastNormal, LastCollap;

    public bool IsTestDevice => TestDevice;

    public void ShowInterstitial(string name, Action? showed, Action<bool>? closed)
    {
        Calls.Add("inter " + name);
        InterShown = showed;
        InterClosed = closed;
    }

    public bool RewardedContain(string name) => Rewarded.Contains(name);

    public void ShowRewarded(string name, Action<bool> result)
    {
        Calls.Add("reward " + name);
        // With an answer set, the callback runs inside this call and RewardResult keeps what it
        // held; otherwise it waits for Earn.
        if (RewardAnswer is bool b) result(b);
        else RewardResult = result;
    }

    public bool BannerContain(string name) => Banners.Contains(name);
    public void ShowBanner(string name) => Calls.Add("banner " + name);
    public void HideCurrentBanner() => Calls.Add("hide banner");
    public bool NativeContain(string name) => Natives.Contains(name);
    public bool NativeReady(string name) => Ready.Contains(name);

    public void ShowNative(string name, NativeAdContent? normal, NativeAdContent? collap, Action? shown, Action<bool>? closed)
    {
        Calls.Add("native " + name + (collap != null ? " +collap" : ""));
        LastNormal = normal;
        LastCollap = collap;
        NativeClosed = closed;
    }

    public void HideNative(string name) => Calls.Add("hide " + name);

    /// <summary>Answers the pending rewarded show.</summary>
    public void Earn(bool earned)
    {
        // Cleared before the callback runs, so a callback that starts another rewarded show keeps
        // its new pending result, and a second Earn does nothing.
        var r = RewardResult;
        RewardResult = null;
        r?.Invoke(earned);
    }
}
