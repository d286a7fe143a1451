namespace Erasewise.Platform.Ads;

/// <summary>The ads client's paid-event payload: revenue of one impression in micros of the currency.</summary>
public sealed class AdValue
{
    public enum PrecisionType
    {
        Unknown = 0,
        Estimated = 1,
        PublisherProvided = 2,
        Precise = 3,
    }

    public long Value { get; set; }

    public string CurrencyCode { get; set; } = "";

    public PrecisionType Precision { get; set; }
}

/// <summary>What the ads client tells about the network adapter that served an ad.</summary>
public sealed class AdapterResponseInfo
{
    public string AdSourceName { get; set; } = "";
}
