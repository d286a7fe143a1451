/*
 * Simulates the ad objects of a network: full-screen ads, banners, native ads and native overlays.
 * Loads go through the client's StartLoad, whose callback turns a LoadOutcome into state and
 * events; a full-screen show goes through RunShow, and Apply carries out single script steps.
 * Methods ending in Now act at once and belong inside a delivered callback, while the Simulate
 * methods wait for a later frame through Raise. State is set before the matching event, and
 * changes to what is on screen are reported through SurfaceChanged.
 */
using Erasewise.Engine;

namespace Erasewise.Platform.Ads;

/// <summary>One ad object of the stand-in network; once destroyed it raises nothing.</summary>
public abstract class StandInAd
{
    protected readonly StandInAdsClient client;
    /// <summary>
    /// Not readonly because a banner replaces it when a load ends; the other ad types keep the one
    /// they were built with.
    /// </summary>
    protected ResponseInfo response;

    protected StandInAd(StandInAdsClient client, AdFormat format, string adUnitId, ResponseInfo response)
    {
        this.client = client;
        Format = format;
        AdUnitId = adUnitId;
        this.response = response;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public int Impressions { get; private set; }
    public int Clicks { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;

    public ResponseInfo GetResponseInfo() => response;
    public string GetAdUnitID() => AdUnitId;

    public void Destroy()
    {
        // A repeated call does nothing, so the record holds one Destroy entry per ad.
        if (IsDestroyed) return;
        client.Record($"Destroy {Format} {AdUnitId}");
        // Set before the client is told, so that it already sees a dead ad, and a banner already
        // reports itself as not visible.
        IsDestroyed = true;
        client.SurfaceChanged(this);
    }

    /// <summary>Raises on a later frame, and only while the ad is alive then.</summary>
    protected void Raise(Action raise) => StandInAdsClient.Deliver(TimeSpan.Zero, () => { if (!IsDestroyed) raise(); });

    /// <summary>
    /// The immediate counterpart of Raise, for code that already runs inside a delivered callback;
    /// a null action is ignored.
    /// </summary>
    protected void RaiseNow(Action? raise)
    {
        if (!IsDestroyed) raise?.Invoke();
    }

    /// <summary>An impression, with its paid event right after.</summary>
    public void SimulateImpression(long? micros = null, string? currency = null) =>
        Raise(() => ImpressionNow(micros ?? client.PaidMicros, currency ?? client.PaidCurrency));

    /// <summary>
    /// Counts first, so a handler that reads Impressions sees the new total, then raises the
    /// impression before the paid event.
    /// </summary>
    protected void ImpressionNow(long micros, string currency)
    {
        if (IsDestroyed) return;
        Impressions++;
        OnAdImpressionRecorded?.Invoke();
        PaidNow(micros, currency);
    }

    /// <summary>
    /// Raises a paid event alone; Impressions stays as it is.
    /// </summary>
    public void RaisePaid(long micros, string currency) => Raise(() => PaidNow(micros, currency));

    /// <summary>
    /// Has no alive check of its own, so callers reach it through Raise, RaiseNow or ImpressionNow.
    /// The value is in millionths of the currency unit: 2500 means 0.0025.
    /// </summary>
    protected void PaidNow(long micros, string currency) =>
        OnAdPaid?.Invoke(new AdValue { Value = micros, CurrencyCode = currency, Precision = AdValue.PrecisionType.Estimated });

    /// <summary>A click by the player; on the desktop the player also leaves the app for a moment.</summary>
    public virtual void SimulateClick() => Raise(ClickNow);

    /// <summary>
    /// Click handlers run before the client simulates leaving the app, so they see the state from
    /// before the player went away.
    /// </summary>
    protected void ClickNow()
    {
        if (IsDestroyed) return;
        Clicks++;
        client.Record($"Click {Format} {AdUnitId}");
        OnAdClicked?.Invoke();
        client.ClickedAway();
    }
}

/// <summary>An interstitial, rewarded or app-open ad; single-use.</summary>
public sealed class StandInFullScreenAd : StandInAd, IInterstitialAd, IRewardedAd, IAppOpenAd
{
    /// <summary>
    /// Kept from Show until the reward step; null when the ad was shown without a callback, in
    /// which case the reward only sets RewardGranted.
    /// </summary>
    Action<Reward>? onReward;

    internal StandInFullScreenAd(StandInAdsClient client, AdFormat format, string adUnitId, ResponseInfo response)
        : base(client, format, adUnitId, response) { }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>The show of this ad has started; it can never show again.</summary>
    public bool Used { get; private set; }
    public bool IsOpen { get; private set; }
    public bool RewardGranted { get; private set; }

    /// <summary>Set by a test to refuse shows (as a network does for an expired ad).</summary>
    public bool Refuse { get; set; }

    /// <summary>What this ad's show does; null: the client's default.</summary>
    public ShowScript? Script { get; set; }

    /// <summary>
    /// Turns false for good once the ad is used or destroyed, while Refuse can be switched back.
    /// </summary>
    public bool CanShowAd() => !IsDestroyed && !Used && !Refuse;

    public void Show() => Begin(null);

    public void Show(Action<Reward> onUserEarnedReward) => Begin(onUserEarnedReward);

    void Begin(Action<Reward>? reward)
    {
        // Recorded before any check, so attempts on a destroyed, used or refused ad also appear in
        // the call record.
        client.Record($"Show {Format} {AdUnitId}");
        if (IsDestroyed) return;
        if (!CanShowAd())
        {
            // The failure arrives on a later frame, as the client's contract demands. A second
            // Show reports code 3 with "already been shown"; an unused ad with Refuse set gets the
            // other message.
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(3, Used ? "The ad has already been shown." : "The ad can not be shown.")));
            return;
        }
        // Must be set before the show runs, so that a Show called from one of its events is
        // rejected. It is not reset when opening fails, so a failed ad can't be retried.
        Used = true;
        onReward = reward;
        client.RunShow(this);
    }

    /// <summary>
    /// Carries out one script step immediately. The methods it calls ignore steps that don't fit
    /// the state, such as a Close while the ad isn't open.
    /// </summary>
    internal void Apply(ShowStep s)
    {
        switch (s.Kind)
        {
            case ShowStepKind.Open: OpenNow(); break;
            case ShowStepKind.Close: CloseNow(); break;
            case ShowStepKind.Reward: RewardNow(); break;
            case ShowStepKind.FailToOpen: FailNow(s.Code, s.Message); break;
            case ShowStepKind.Click: ClickNow(); break;
            // A step without its own amount or currency takes the client's, each separately: 5000
            // micros with no currency is paid as 5000 in the client's currency. ShowScript.Normal
            // relies on this.
            case ShowStepKind.Impression: ImpressionNow(s.Micros > 0 ? s.Micros : client.PaidMicros, s.Currency is { Length: > 0 } c ? c : client.PaidCurrency); break;
            // Uses the step's values as given, without the client's defaults; RaiseNow supplies
            // the alive check.
            case ShowStepKind.Paid: RaiseNow(() => PaidNow(s.Micros, s.Currency)); break;
        }
    }

    public void SimulateOpen() => Raise(OpenNow);
    public void SimulateClose() => Raise(CloseNow);
    public void SimulateReward() => Raise(RewardNow);
    public void SimulateFailToOpen(int code, string message) => Raise(() => FailNow(code, message));

    /// <summary>
    /// The app is paused before the opened event, so handlers run with the pause already in effect.
    /// Opening an ad that is already open does nothing.
    /// </summary>
    void OpenNow()
    {
        if (IsDestroyed || IsOpen) return;
        IsOpen = true;
        if (client.PauseAppOnFullScreen) StandInAdsClient.SetAppPaused(true);
        OnAdFullScreenContentOpened?.Invoke();
        client.SurfaceChanged(this);
    }

    void CloseNow()
    {
        if (IsDestroyed || !IsOpen) return;
        IsOpen = false;
        // The surface goes before the event, so closed handlers find the ad off the screen.
        client.SurfaceChanged(this);
        // Read once, so a handler that switches PauseAppOnFullScreen off during the closed event
        // doesn't stop the resume below.
        bool pause = client.PauseAppOnFullScreen;
        // ResumeBeforeClosedEvent picks which comes first, the app's resume or the closed event,
        // so that game code can be tested against both orders.
        if (pause && client.ResumeBeforeClosedEvent) StandInAdsClient.SetAppPaused(false);
        OnAdFullScreenContentClosed?.Invoke();
        if (pause && !client.ResumeBeforeClosedEvent) StandInAdsClient.SetAppPaused(false);
    }

    /// <summary>
    /// Grants at most once, and only for the rewarded format. It doesn't require IsOpen, because a
    /// script may place the reward after the close.
    /// </summary>
    void RewardNow()
    {
        if (IsDestroyed || RewardGranted || Format != AdFormat.Rewarded) return;
        RewardGranted = true;
        onReward?.Invoke(new Reward("coins", 1));
    }

    /// <summary>
    /// Clears IsOpen before the event, so a handler doesn't find the failed ad open; the client
    /// hears of the surface afterwards.
    /// </summary>
    void FailNow(int code, string message)
    {
        if (IsDestroyed) return;
        IsOpen = false;
        OnAdFullScreenContentFailed?.Invoke(new AdError(code, message));
        client.SurfaceChanged(this);
    }
}

/// <summary>A banner view of the stand-in network.</summary>
public sealed class StandInBannerView : StandInAd, IBannerView
{
    /// <summary>
    /// Outlives loads: a banner hidden before or during a load stays hidden when the ad arrives.
    /// </summary>
    bool hidden;

    /// <summary>
    /// The pending response, with no adapter, is what GetResponseInfo returns until the first load
    /// ends.
    /// </summary>
    internal StandInBannerView(StandInAdsClient client, string adUnitId, AdSize size, AdPosition position)
        : base(client, AdFormat.Banner, adUnitId, new ResponseInfo("stub-response-pending", null))
    {
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible => IsLoaded && !hidden && !IsDestroyed;
    public AdRequest? LastRequest { get; private set; }

    /// <summary>The request asked for a collapsible banner ("top" or "bottom"); it starts expanded.</summary>
    public string? Collapsible => LastRequest != null && LastRequest.Extras.TryGetValue("collapsible", out var c) ? c : null;
    public bool Expanded { get; private set; }

    /// <summary>
    /// Scales the size's height by the screen density: height 50 at density 3 gives 150 pixels.
    /// Hiding or collapsing a loaded banner doesn't change the result.
    /// </summary>
    public float GetHeightInPixels() => IsLoaded ? Size.Height * StandInAdsClient.Density : 0;

    public void LoadAd(AdRequest request)
    {
        client.Record($"Load Banner {AdUnitId} {request}");
        if (IsDestroyed) return;
        LastRequest = request;
        client.StartLoad(this, AdFormat.Banner, AdUnitId, o =>
        {
            // Replaced before either event is raised, so handlers that call GetResponseInfo get
            // the response of this load.
            response = new ResponseInfo(o.Kind == LoadOutcomeKind.Fail ? "stub-response-failed" : "stub-response-" + AdUnitId, o.AdapterSource, o.AdapterLookupThrows);
            // An end with neither ad nor error is reported as code 3, "No fill.", while AdAndError
            // continues as a fill. A failed reload leaves IsLoaded alone, so a banner that loaded
            // earlier stays up.
            if (o.Kind is LoadOutcomeKind.Fail or LoadOutcomeKind.NoAdNoError)
            {
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(o.Kind == LoadOutcomeKind.Fail ? o.Code : 3, o.Kind == LoadOutcomeKind.Fail ? o.Message : "No fill.", response));
                return;
            }
            IsLoaded = true;
            // Worked out again on each successful load, so a reload with a collapsible request
            // expands the banner again, even after Collapse.
            Expanded = Collapsible != null;
            client.SurfaceChanged(this);
            OnBannerAdLoaded?.Invoke();
            // A hidden banner earns no impression here; Show raises it later. This already runs in
            // a delivered callback, so no further delay is needed.
            if (IsVisible) ImpressionNow(client.PaidMicros, client.PaidCurrency);
        });
    }

    public void Show()
    {
        client.Record($"Show Banner {AdUnitId}");
        if (IsDestroyed) return;
        // Only a change from not visible to visible counts as an impression. Show on a visible
        // banner adds none, and Show before the load leaves it to the load callback.
        bool wasVisible = IsVisible;
        hidden = false;
        client.SurfaceChanged(this);
        if (!wasVisible && IsVisible) SimulateImpression();
    }

    public void Hide()
    {
        client.Record($"Hide Banner {AdUnitId}");
        if (IsDestroyed) return;
        hidden = true;
        client.SurfaceChanged(this);
    }

    /// <summary>The collapse button of an expanded collapsible banner.</summary>
    public void Collapse()
    {
        // Does nothing for a banner that isn't expanded, so a second press raises no second closed
        // event. The surface shrinks at once; the event follows on a later frame.
        if (!Expanded || IsDestroyed) return;
        Expanded = false;
        client.SurfaceChanged(this);
        Raise(() => OnAdFullScreenContentClosed?.Invoke());
    }

    public void SimulateOpened() => Raise(() => OnAdFullScreenContentOpened?.Invoke());
}

/// <summary>Loads native ads for one unit id.</summary>
public sealed class StandInNativeLoader : INativeAdLoader
{
    readonly StandInAdsClient client;

    internal StandInNativeLoader(StandInAdsClient client, string adUnitId)
    {
        this.client = client;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public event Action<INativeAd>? OnNativeAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;
    public event Action? OnNativeAdClicked;
    public event Action? OnNativeAdImpression;

    public string GetAdUnitID() => AdUnitId;

    public void LoadAd(AdRequest request)
    {
        client.Record($"Load Native {AdUnitId} {request}");
        // Passes null where a banner passes itself: the native ad is created only after the
        // outcome is known.
        client.StartLoad(null, AdFormat.Native, AdUnitId, o =>
        {
            var response = new ResponseInfo("stub-response-" + AdUnitId, o.AdapterSource, o.AdapterLookupThrows);
            if (o.Kind is LoadOutcomeKind.Fail or LoadOutcomeKind.NoAdNoError)
            {
                OnAdFailedToLoad?.Invoke(new LoadAdError(o.Kind == LoadOutcomeKind.Fail ? o.Code : 3, o.Kind == LoadOutcomeKind.Fail ? o.Message : "No fill.", response));
                return;
            }
            // Assets scripted in the outcome win; otherwise the client picks them by unit id.
            var ad = client.NewNativeAd(AdUnitId, response, o.Native ?? StandInAdsClient.AssetsFor(AdUnitId));
            // Linked before the loaded event, because the ad's clicks and impressions reach the
            // game through this loader.
            ad.Loader = this;
            OnNativeAdLoaded?.Invoke(ad);
        });
    }

    internal void RaiseClicked() => OnNativeAdClicked?.Invoke();
    internal void RaiseImpression() => OnNativeAdImpression?.Invoke();
}

/// <summary>A native ad: canned texts and generated solid-colour textures.</summary>
public sealed class StandInNativeAd : StandInAd, INativeAd
{
    readonly NativeAssets assets;
    /// <summary>
    /// Maps each registered view to its asset name; registering the same view again replaces the
    /// name.
    /// </summary>
    readonly Dictionary<GameObject, string> registered = new();
    Texture2D? icon, adChoices;
    List<Texture2D>? images;

    internal StandInNativeAd(StandInAdsClient client, string adUnitId, ResponseInfo response, NativeAssets assets)
        : base(client, AdFormat.Native, adUnitId, response)
    {
        this.assets = assets;
        // Forwards the base class's paid event, so PaidNow reaches subscribers of either event.
        OnAdPaid += v => OnPaidEvent?.Invoke(v);
    }

    internal StandInNativeLoader? Loader { get; set; }

    public event Action<AdValue>? OnPaidEvent;

    public NativeAssets Assets => assets;
    public IReadOnlyDictionary<GameObject, string> Registered => registered;

    public string GetHeadlineText() => assets.Headline;
    public string GetBodyText() => assets.Body;
    public string GetAdvertiserText() => assets.Advertiser;
    public string GetCallToActionText() => assets.CallToAction;
    public string GetStore() => assets.Store;
    public string GetPrice() => assets.Price;
    public double GetStarRating() => assets.StarRating;
    /// <summary>
    /// Built on the first request and then reused, so callers share one texture.
    /// </summary>
    public Texture2D? GetIconTexture() => icon ??= Solid(128, 128, assets.IconColor, "native icon");
    public Texture2D? GetAdChoicesLogoTexture() => adChoices ??= Solid(40, 40, 0x00AEEFFF, "AdChoices");

    /// <summary>
    /// Later calls return the same list, so a caller that edits it changes what others get; an
    /// ImageCount of 0 gives an empty list.
    /// </summary>
    public List<Texture2D> GetImageTextures() =>
        images ??= Enumerable.Range(0, assets.ImageCount).Select(i => Solid(assets.ImageWidth, assets.ImageHeight, assets.ImageColor, "native image " + i)).ToList();

    /// <summary>
    /// Caps the width at 64 and scales the height to keep the proportions: 1200 by 628 becomes 64
    /// by 33, and 40 by 40 stays. The height is at least 1, so a very wide image still has a row.
    /// </summary>
    static Texture2D Solid(int w, int h, uint rgba, string name)
    {
        // Small pixel buffers stretched by the view: a solid colour needs no detail.
        int pw = Math.Min(w, 64), ph = Math.Max(1, (int)Math.Round(pw * (double)h / w));
        var px = new byte[pw * ph * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            // Splits the colour from the highest byte down, four bytes per pixel: 0x3F7FD0FF is
            // stored as 3F, 7F, D0, FF.
            px[i] = (byte)(rgba >> 24);
            px[i + 1] = (byte)(rgba >> 16);
            px[i + 2] = (byte)(rgba >> 8);
            px[i + 3] = (byte)rgba;
        }
        return new Texture2D(pw, ph, px) { name = name };
    }

    bool Register(string asset, GameObject go)
    {
        client.Record($"Register {asset} {go.name}");
        if (IsDestroyed || go == null) return false;
        registered[go] = asset;
        return true;
    }

    public bool RegisterHeadlineTextGameObject(GameObject gameObject) => Register("Headline", gameObject);
    public bool RegisterBodyTextGameObject(GameObject gameObject) => Register("Body", gameObject);
    public bool RegisterAdvertiserTextGameObject(GameObject gameObject) => Register("Advertiser", gameObject);
    public bool RegisterCallToActionGameObject(GameObject gameObject) => Register("CallToAction", gameObject);
    public bool RegisterIconImageGameObject(GameObject gameObject) => Register("Icon", gameObject);
    public bool RegisterAdChoicesLogoGameObject(GameObject gameObject) => Register("AdChoices", gameObject);

    /// <summary>
    /// Null entries are skipped and not counted: two views and a null give 2. A destroyed ad gives
    /// 0.
    /// </summary>
    public int RegisterImageGameObjects(List<GameObject> gameObjects)
    {
        client.Record($"Register Images {gameObjects.Count}");
        if (IsDestroyed) return 0;
        int n = 0;
        foreach (var go in gameObjects)
            if (go != null) { registered[go] = "Image"; n++; }
        return n;
    }

    /// <summary>A tap on a registered asset: the click goes to the loader, and the player leaves the app for a moment.</summary>
    public void ClickAsset(GameObject gameObject)
    {
        // Taps count only on views registered earlier, whichever asset they stand for.
        if (IsDestroyed || !registered.ContainsKey(gameObject)) return;
        SimulateClick();
    }

    /// <summary>
    /// Native clicks are reported by the loader's event, so this replaces the base path: Clicks and
    /// OnAdClicked aren't touched. Without a loader only the record and the trip out of the app
    /// remain.
    /// </summary>
    public override void SimulateClick() => Raise(() =>
    {
        client.Record($"Click Native {AdUnitId}");
        Loader?.RaiseClicked();
        client.ClickedAway();
    });

    /// <summary>The view showed the ad: impression (to the loader) and paid value.</summary>
    public void SimulateShown() => Raise(() =>
    {
        // The impression goes to the loader's event rather than to OnAdImpressionRecorded, and
        // Impressions doesn't change.
        Loader?.RaiseImpression();
        PaidNow(client.PaidMicros, client.PaidCurrency);
    });
}

/// <summary>A native ad the client draws in a template at an anchor.</summary>
public sealed class StandInNativeOverlayAd : StandInAd, INativeOverlayAd
{
    internal StandInNativeOverlayAd(StandInAdsClient client, string adUnitId, ResponseInfo response, NativeAssets assets)
        : base(client, AdFormat.NativeOverlay, adUnitId, response) { Assets = assets; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public NativeAssets Assets { get; }
    public NativeTemplateStyle? Style { get; private set; }
    public AdPosition Position { get; private set; }
    public bool IsVisible { get; private set; }

    /// <summary>
    /// Must come before Show, which needs a style. Each call on a live ad makes it visible and
    /// schedules an impression, also when it only changes the style or position.
    /// </summary>
    public void RenderTemplate(NativeTemplateStyle style, AdPosition position)
    {
        client.Record($"RenderTemplate NativeOverlay {AdUnitId} {style.TemplateId} {position}");
        if (IsDestroyed) return;
        Style = style;
        Position = position;
        IsVisible = true;
        client.SurfaceChanged(this);
        SimulateImpression();
    }

    public void Show()
    {
        client.Record($"Show NativeOverlay {AdUnitId}");
        // Without a rendered template there is nothing to draw, so the call is only recorded.
        // Showing again after Hide adds no impression.
        if (IsDestroyed || Style == null) return;
        IsVisible = true;
        client.SurfaceChanged(this);
    }

    public void Hide()
    {
        client.Record($"Hide NativeOverlay {AdUnitId}");
        if (IsDestroyed) return;
        IsVisible = false;
        client.SurfaceChanged(this);
    }

    /// <summary>
    /// Raises the event only; visibility and the app's pause state stay as they are.
    /// </summary>
    public void SimulateOpened() => Raise(() => OnAdFullScreenContentOpened?.Invoke());
    public void SimulateClosed() => Raise(() => OnAdFullScreenContentClosed?.Invoke());
}
