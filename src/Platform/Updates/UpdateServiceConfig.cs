namespace Erasewise.Platform.Updates;

/// <summary>The "update" section of services.json: what the desktop store answers.</summary>
public sealed record UpdateServiceConfig
{
    /// <summary>An error name makes the check fail with it; empty: the check succeeds.</summary>
    public string CheckError { get; init; } = "";
    public bool Available { get; init; }
    public bool ImmediateAllowed { get; init; } = true;
    public bool FlexibleAllowed { get; init; } = true;
    public int AvailableVersionCode { get; init; } = 2;
    /// <summary>How a started update ends: an error name, or "NoError" (immediate installs / flexible downloads).</summary>
    public string UpdateResult { get; init; } = "ErrorUserCanceled";
    /// <summary>How installing a downloaded flexible update ends.</summary>
    public string CompleteError { get; init; } = "NoError";
}
