namespace Erasewise.Platform.Ads;

/// <summary>
/// Scriptable ads client for tests: per unit id a queue of load outcomes (a default when it runs dry), per ad
/// a show script, the initialisation result, and the full call record with the peak of loads in flight.
/// </summary>
public sealed class FakeAdsClient : StandInAdsClient
{
    readonly Dictionary<string, Queue<LoadOutcome>> outcomes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<ShowScript>> scripts = new(StringComparer.Ordinal);

    public FakeAdsClient() => Privacy = new RecordingMediationPrivacy(c => Record("Privacy " + c));

    /// <summary>The partners' privacy setters; their calls join the call record in order.</summary>
    public RecordingMediationPrivacy Privacy { get; }

    /// <summary>How a load ends when its unit's queue is empty.</summary>
    public LoadOutcome DefaultOutcome { get; set; } = LoadOutcome.Fill(TimeSpan.FromMilliseconds(100));

    /// <summary>What a show does when neither the ad nor its unit has a script.</summary>
    public ShowScript DefaultShowScript { get; set; } =
        ShowScript.Normal(TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(1), reward: TimeSpan.FromMilliseconds(500));

    public TimeSpan InitializeDelay { get; set; } = TimeSpan.FromMilliseconds(100);

    public List<KeyValuePair<string, AdapterStatus>> AdapterStatuses { get; } = new()
    {
        new("StubMediation", new AdapterStatus(AdapterState.Ready, "Ready", 10)),
    };

    /// <summary>Loads that took an outcome, in order: format, unit id and the engine's real time they started at.</summary>
    public List<(AdFormat Format, string UnitId, double At)> Loads { get; } = new();

    /// <summary>Queues outcomes for the next loads of a unit id, in order.</summary>
    public FakeAdsClient Script(string adUnitId, params LoadOutcome[] next)
    {
        if (!outcomes.TryGetValue(adUnitId, out var q)) outcomes[adUnitId] = q = new Queue<LoadOutcome>();
        foreach (var o in next) q.Enqueue(o);
        return this;
    }

    /// <summary>Queues show scripts for the next ads of a unit id that are shown.</summary>
    public FakeAdsClient ScriptShow(string adUnitId, params ShowScript[] next)
    {
        if (!scripts.TryGetValue(adUnitId, out var q)) scripts[adUnitId] = q = new Queue<ShowScript>();
        foreach (var s in next) q.Enqueue(s);
        return this;
    }

    /// <summary>The live full-screen ads of a unit id, newest last.</summary>
    public IEnumerable<StandInFullScreenAd> FullScreenAds(string? adUnitId = null) =>
        Ads.OfType<StandInFullScreenAd>().Where(a => adUnitId == null || a.AdUnitId == adUnitId);

    public IEnumerable<StandInBannerView> Banners => Ads.OfType<StandInBannerView>();

    protected override (TimeSpan after, InitializationStatus status) InitializeOutcome() =>
        (InitializeDelay, new InitializationStatus(AdapterStatuses));

    protected override LoadOutcome NextOutcome(AdFormat format, string adUnitId)
    {
        Loads.Add((format, adUnitId, Erasewise.Engine.GameEngine.Current?.Clock.realtimeSinceStartup ?? 0));
        return outcomes.TryGetValue(adUnitId, out var q) && q.Count > 0 ? q.Dequeue() : DefaultOutcome;
    }

    protected override void BeginShow(StandInFullScreenAd ad)
    {
        var script = ad.Script ?? (scripts.TryGetValue(ad.AdUnitId, out var q) && q.Count > 0 ? q.Dequeue() : DefaultShowScript);
        RunScript(ad, script);
    }
}
