namespace Erasewise.Platform.Firebase;

/// <summary>
/// The words remote values use for booleans, matched as the service's anchored, case-insensitive patterns match
/// them: ASCII letters in any case, one line break allowed at the end. Plain comparisons instead of a regular
/// expression engine, which costs a session about a megabyte for two short lists.
/// </summary>
public sealed class BooleanWords
{
    public static readonly BooleanWords True = new("1", "true", "t", "yes", "y", "on");
    public static readonly BooleanWords False = new("0", "false", "f", "no", "n", "off", "");

    readonly string[] words;

    BooleanWords(params string[] words) => this.words = words;

    public bool IsMatch(string text)
    {
        var s = text.AsSpan();
        if (s.EndsWith("\n")) s = s[..^1];
        foreach (var w in words)
            if (System.Text.Ascii.EqualsIgnoreCase(s, w)) return true;
        return false;
    }
}
