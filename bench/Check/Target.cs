namespace Erasewise.Bench;

/// <summary>
/// What a target limits: a median time, the median as a multiple of the class's baseline, or the milliseconds it
/// takes over that baseline (or over the parameter case named by <see cref="TargetAttribute.Against"/>), all from one run.
/// </summary>
public enum Unit { Ms, Us, Ratio, Count, MsOver }

/// <summary>
/// The target of a benchmark: its median must be at most <see cref="Limit"/> (milliseconds, microseconds,
/// or times the class's baseline). <see cref="Params"/> limits it to one parameter case ("Size=512").
/// The check pass (<c>--check</c>) reads these and prints measured, target and verdict.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TargetAttribute : Attribute
{
    public TargetAttribute(double limit, Unit unit) { Limit = limit; Unit = unit; }
    public double Limit { get; }
    public Unit Unit { get; }
    public string? Params { get; init; }
    /// <summary>For <see cref="Unit.MsOver"/> and <see cref="Unit.Ratio"/>: the parameter case of the same benchmark to compare with ("LoadedUnits=0").</summary>
    public string? Against { get; init; }
    public string Why { get; init; } = "";
}

/// <summary>
/// The check times this class's ratio targets by alternating each benchmark with its baseline on one instance, in
/// blocks of a few milliseconds, and takes the median of the blocks' ratios: both sides then run under the same
/// machine speed, which drifts over seconds. Fits benchmarks whose baseline does its work on the same state.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class InterleavedAttribute : Attribute { }
