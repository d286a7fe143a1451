using System.Globalization;

namespace Erasewise.Platform.Firebase;

/// <summary>One remote value. Values travel as text and are converted on read.</summary>
public readonly struct ConfigValue
{
    static readonly BooleanWords TruePattern = BooleanWords.True;
    static readonly BooleanWords FalsePattern = BooleanWords.False;

    readonly string? text;

    public ConfigValue(string? text) => this.text = text;

    public string StringValue => text ?? "";

    /// <summary>Invariant-culture integer; an empty value is no number and throws like any malformed one.</summary>
    public long LongValue => long.Parse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Invariant-culture number; an empty value is no number and throws like any malformed one.</summary>
    public double DoubleValue => double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);

    public bool BooleanValue
    {
        get
        {
            var s = StringValue;
            if (TruePattern.IsMatch(s)) return true;
            if (FalsePattern.IsMatch(s)) return false;
            throw new FormatException("ConfigValue '" + s + "' is not a boolean value");
        }
    }

    /// <summary>The text form the service keeps for a default of any type.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public override string ToString() => StringValue;
}
