namespace Erasewise.Bench;

/// <summary>What a target limits: a median time, or the median as a multiple of the class's baseline measured in the same run.</summary>
public enum Unit { Ms, Us, Ratio, Count }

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
    public string Why { get; init; } = "";
}
