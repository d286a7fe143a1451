namespace Erasewise.Platform.Ads;

public enum LoadOutcomeKind { Fill, Fail, NoAdNoError, AdAndError, Hang }

/// <summary>How one load ends on the stand-in network.</summary>
public sealed record LoadOutcome
{
    public const string DefaultAdapter = "StubMediation";

    public LoadOutcomeKind Kind { get; init; }
    public TimeSpan After { get; init; }
    public int Code { get; init; }
    public string Message { get; init; } = "";
    /// <summary>The adapter named in the response; null: the response names none.</summary>
    public string? AdapterSource { get; init; } = DefaultAdapter;
    public bool AdapterLookupThrows { get; init; }
    public NativeAssets? Native { get; init; }

    public static LoadOutcome Fill(TimeSpan after, string? adapterSource = DefaultAdapter, bool adapterLookupThrows = false, NativeAssets? native = null) =>
        new() { Kind = LoadOutcomeKind.Fill, After = after, AdapterSource = adapterSource, AdapterLookupThrows = adapterLookupThrows, Native = native };

    public static LoadOutcome Fail(TimeSpan after, int code, string message) =>
        new() { Kind = LoadOutcomeKind.Fail, After = after, Code = code, Message = message };

    public static LoadOutcome NoAdNoError(TimeSpan after) => new() { Kind = LoadOutcomeKind.NoAdNoError, After = after };

    public static LoadOutcome AdAndError(TimeSpan after, int code, string message) =>
        new() { Kind = LoadOutcomeKind.AdAndError, After = after, Code = code, Message = message };

    /// <summary>Never completes until the test completes it.</summary>
    public static LoadOutcome Hang() => new() { Kind = LoadOutcomeKind.Hang };
}

/// <summary>Texts and looks of a native ad; the textures are generated solid colours.</summary>
public sealed record NativeAssets
{
    public string Headline { get; init; } = "Erasewise Puzzle Pack";
    public string Body { get; init; } = "Fifty new levels to draw, cut and solve.";
    public string Advertiser { get; init; } = "Stand-in Games";
    public string CallToAction { get; init; } = "Install";
    public string Store { get; init; } = "Store";
    public string Price { get; init; } = "Free";
    public double StarRating { get; init; } = 4.5;
    public uint IconColor { get; init; } = 0x3F7FD0FF;
    public uint ImageColor { get; init; } = 0xE08A3CFF;
    public int ImageCount { get; init; } = 1;
    public int ImageWidth { get; init; } = 1200;
    public int ImageHeight { get; init; } = 628;

    /// <summary>What a test unit serves: its headline shows that it is a test ad.</summary>
    public static readonly NativeAssets Test = new() { Headline = "Test Ad", Advertiser = "Test advertiser", Body = "This is a test native ad." };
}

public enum ShowStepKind { Open, Reward, Close, FailToOpen, Click, Impression, Paid }

/// <summary>One step of a full-screen ad's show; its delay counts from the step before.</summary>
public sealed record ShowStep(ShowStepKind Kind, TimeSpan After, int Code = 0, string Message = "", long Micros = 0, string Currency = "");

/// <summary>What a shown ad does: open, optional reward, close; or fail to open; or nothing (the test drives it).</summary>
public sealed record ShowScript(IReadOnlyList<ShowStep> Steps)
{
    /// <summary>Opens (with its impression), optionally rewards, then closes.</summary>
    public static ShowScript Normal(TimeSpan open, TimeSpan close, TimeSpan? reward = null, bool rewardAfterClose = false)
    {
        var steps = new List<ShowStep> { new(ShowStepKind.Open, open), new(ShowStepKind.Impression, TimeSpan.Zero) };
        if (reward is { } r && !rewardAfterClose) steps.Add(new(ShowStepKind.Reward, r));
        steps.Add(new(ShowStepKind.Close, close));
        if (reward is { } r2 && rewardAfterClose) steps.Add(new(ShowStepKind.Reward, r2));
        return new ShowScript(steps);
    }

    public static ShowScript FailToOpen(int code, string message, TimeSpan? after = null) =>
        new(new[] { new ShowStep(ShowStepKind.FailToOpen, after ?? TimeSpan.Zero, code, message) });

    /// <summary>Nothing happens by itself: the test calls the ad's Simulate… operations.</summary>
    public static readonly ShowScript Manual = new(Array.Empty<ShowStep>());

    public static ShowScript Of(params ShowStep[] steps) => new(steps);
}
