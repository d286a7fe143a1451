/*
 * Checks how configuration text becomes a boolean, a number or a string in the two types that read
 * it: RemoteConfigRequest for entries of the settings asset and ConfigValue for what the client
 * returns. Several tests feed both types the same text and expect the same value or the same error
 * message, because a default and a fetched value for one key must read alike. Tests of number text
 * switch the current culture and restore it in a finally block, so the result can't depend on the
 * machine's language.
 */
using System.Globalization;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class ConfigValueTests
{
    /// <summary>
    /// Letter case is ignored, and the empty text counts as false instead of being an error.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("T", true)]
    [InlineData("YES", true)]
    [InlineData("y", true)]
    [InlineData("On", true)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("False", false)]
    [InlineData("f", false)]
    [InlineData("NO", false)]
    [InlineData("n", false)]
    [InlineData("off", false)]
    public void Boolean_texts_read_the_same_in_the_asset_and_in_the_client(string text, bool expected)
    {
        Assert.Equal(expected, new RemoteConfigRequest("n", "k", text).BooleanValue);
        Assert.Equal(expected, new ConfigValue(text).BooleanValue);
    }

    /// <summary>
    /// The whole text has to be a known word: nothing is trimmed, so " yes" fails, and "truefalse"
    /// fails although it contains two words.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData(" yes")]
    [InlineData("yes!")]
    [InlineData("truefalse")]
    public void Other_texts_are_not_booleans(string text)
    {
        var asset = Assert.Throws<FormatException>(() => new RemoteConfigRequest("n", "k", text).BooleanValue);
        // The message quotes the text as given, with any space in it, and both types must word it
        // identically.
        Assert.Equal("ConfigValue '" + text + "' is not a boolean value", asset.Message);
        var client = Assert.Throws<FormatException>(() => new ConfigValue(text).BooleanValue);
        Assert.Equal(asset.Message, client.Message);
    }

    [Fact]
    public void Boolean_words_match_exactly_what_the_anchored_case_insensitive_patterns_match()
    {
        // Without the multiline option, $ also matches just before one final line break, so
        // "yes\n" is accepted and "yes\n\n" is not. CultureInvariant keeps case matching
        // independent of the current culture.
        var yes = new System.Text.RegularExpressions.Regex("^(1|true|t|yes|y|on)$", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);
        // The last alternative is empty, so this pattern accepts "" and also a lone "\n".
        var no = new System.Text.RegularExpressions.Regex("^(0|false|f|no|n|off|)$", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);
        string[] words = { "1", "true", "t", "yes", "y", "on", "0", "false", "f", "no", "n", "off", "" };
        // Every word with each of its characters swapped for another (case look-alikes among them), then with
        // characters added around it: a line break at the end is the pattern's one allowance.
        var chars = Enumerable.Range(0, 0x250).Select(c => (char)c)
            .Concat("\u017F\u0130\u0131\u212A\u1E9E\uFF54\uFF59\u0442\u03BF\u2028\u0085\r".ToCharArray()).ToArray();
        var texts = new List<string>();
        foreach (var w in words)
        {
            // There are 592 + 12 = 604 characters in the set, so "on" alone gives 2 * 604 swapped
            // texts here and 2 * 604 lengthened ones below.
            for (int i = 0; i < w.Length; i++)
                foreach (var c in chars) texts.Add(w[..i] + c + w[(i + 1)..]);
            foreach (var c in chars) { texts.Add(w + c); texts.Add(c + w); }
            texts.Add(w + "\n\n");
            texts.Add(w.ToUpperInvariant() + "\n");
        }
        foreach (var t in texts)
        {
            // The message lists code points in hex, because many of the tried characters are
            // invisible or look like plain letters.
            Assert.True(yes.IsMatch(t) == BooleanWords.True.IsMatch(t), $"true words on U+{string.Join(" ", t.Select(c => ((int)c).ToString("X4")))}");
            Assert.True(no.IsMatch(t) == BooleanWords.False.IsMatch(t), $"false words on U+{string.Join(" ", t.Select(c => ((int)c).ToString("X4")))}");
        }
    }

    [Fact]
    public void Numbers_read_with_the_invariant_culture_whatever_the_current_one()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // In German the dot separates thousands, so a culture-bound parse would read "2.5" as
            // 25.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var request = new RemoteConfigRequest("n", "k", "2.5");
            Assert.Equal(2.5, request.DoubleValue);
            Assert.Equal(2.5, new ConfigValue("2.5").DoubleValue);
            Assert.Equal(-42, new RemoteConfigRequest("n", "k", "-42").IntValue);
            Assert.Equal(-42L, new ConfigValue("-42").LongValue);
            Assert.Equal("2.5", request.StringValue);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Bad_numbers_raise_format_and_overflow_errors()
    {
        Assert.Throws<FormatException>(() => new RemoteConfigRequest("n", "k", "ten").IntValue);
        // 4294967296 is 2 to the power 32: well formed but beyond int, hence an overflow and not a
        // format error.
        Assert.Throws<OverflowException>(() => new RemoteConfigRequest("n", "k", "4294967296").IntValue);
        Assert.Throws<FormatException>(() => new ConfigValue("ten").LongValue);
        // Empty is as malformed as "ten": a reader falls back to its default instead of taking 0.
        Assert.Throws<FormatException>(() => new ConfigValue("").LongValue);
        // A null text is accepted by the constructor's signature and fails on reading like any
        // malformed number.
        Assert.Throws<FormatException>(() => new ConfigValue(null).DoubleValue);
    }

    /// <summary>
    /// A boolean has to become lower-case "true", where .NET's own ToString gives "True"; a double
    /// keeps its dot even under the French culture set below, which would write "2,5".
    /// </summary>
    [Theory]
    [InlineData(30, "30")]
    [InlineData(true, "true")]
    [InlineData(2.5, "2.5")]
    [InlineData("-1", "-1")]
    public void Defaults_of_any_type_keep_their_text_form(object value, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(text, ConfigValue.TextOf(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
