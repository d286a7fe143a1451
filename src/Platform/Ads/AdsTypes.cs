namespace Erasewise.Platform.Ads;

/// <summary>One ad request: extras ride along to the network (the collapsible banner's "collapsible" is one).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public override string ToString() =>
        Extras.Count == 0 ? "AdRequest()" : "AdRequest(" + string.Join(", ", Extras.Select(e => e.Key + "=" + e.Value)) + ")";
}

/// <summary>An error of the ads client: a code, a message and a text form for logs.</summary>
public class AdError
{
    public AdError(int code, string message, string domain = "stand-in.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    public int GetCode() => Code;
    public string GetMessage() => Message;

    public override string ToString() => $"{{ Code: {Code}, Message: {Message}, Domain: {Domain} }}";
}

/// <summary>Why a load failed; it also carries the response information of the failed request.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message, ResponseInfo? response = null) : base(code, message) { Response = response; }

    public ResponseInfo? Response { get; }

    public ResponseInfo? GetResponseInfo() => Response;
}

/// <summary>What the network said about one served (or refused) request.</summary>
public sealed class ResponseInfo
{
    readonly string? adapterSource;
    readonly bool adapterLookupThrows;

    public ResponseInfo(string responseId, string? adapterSource, bool adapterLookupThrows = false)
    {
        ResponseId = responseId;
        this.adapterSource = adapterSource;
        this.adapterLookupThrows = adapterLookupThrows;
    }

    public string ResponseId { get; }

    /// <summary>The adapter that served the ad; null when the response names none.</summary>
    public AdapterResponseInfo? GetLoadedAdapterResponseInfo()
    {
        if (adapterLookupThrows) throw new InvalidOperationException("adapter response info is not available");
        return adapterSource == null ? null : new AdapterResponseInfo { AdSourceName = adapterSource };
    }

    public string GetResponseId() => ResponseId;

    public override string ToString() =>
        $"{{ ResponseId: {ResponseId}, LoadedAdapter: {(adapterLookupThrows ? "(unreadable)" : adapterSource ?? "(none)")} }}";
}

/// <summary>What a rewarded ad grants.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Size of a banner in density-independent pixels.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>Width meaning "the full width of the screen".</summary>
    public const int FullWidth = -1;
}

/// <summary>Where a banner or overlay view is anchored.</summary>
public enum AdPosition { Top = 0, Bottom = 1, Center = 2 }

public enum AdOrientation { Portrait = 0, Landscape = 1 }

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>The client's initialisation result: per adapter, in a stable order.</summary>
public sealed class InitializationStatus
{
    readonly List<KeyValuePair<string, AdapterStatus>> adapters;

    public InitializationStatus(IEnumerable<KeyValuePair<string, AdapterStatus>> adapters) { this.adapters = adapters.ToList(); }

    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> GetAdapterStatusMap() => adapters;
}

/// <summary>Font styles of a native template's texts.</summary>
public enum NativeTemplateFontStyle { Normal = 0, Bold = 1, Italic = 2, Monospace = 3 }

/// <summary>Look of one text of a native template.</summary>
public sealed record NativeTemplateTextStyle(Erasewise.Engine.Color BackgroundColor, Erasewise.Engine.Color TextColor, int FontSize, NativeTemplateFontStyle Style);

/// <summary>How a native overlay is drawn: the template ("small" or "medium") and its colours and texts.</summary>
public sealed record NativeTemplateStyle
{
    public const string Small = "small";
    public const string Medium = "medium";

    public string TemplateId { get; init; } = Medium;
    public Erasewise.Engine.Color MainBackgroundColor { get; init; } = Erasewise.Engine.Color.white;
    public NativeTemplateTextStyle? PrimaryText { get; init; }
    public NativeTemplateTextStyle? SecondaryText { get; init; }
    public NativeTemplateTextStyle? TertiaryText { get; init; }
    public NativeTemplateTextStyle? CallToActionText { get; init; }
}

public enum NativeMediaRatio { Unknown = 0, Any = 1, Landscape = 2, Portrait = 3, Square = 4 }

public enum AdChoicesPlacement { TopRight = 0, TopLeft = 1, BottomRight = 2, BottomLeft = 3 }

public sealed record NativeAdOptions(NativeMediaRatio MediaRatio = NativeMediaRatio.Any, AdChoicesPlacement AdChoicesPlacement = AdChoicesPlacement.TopRight);

/// <summary>The ad formats of the client.</summary>
public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner, Native, NativeOverlay }
