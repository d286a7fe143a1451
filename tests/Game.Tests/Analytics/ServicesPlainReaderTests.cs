/*
 * Holds PlainReader to one rule: it either takes a text and yields the config that
 * ServicesConfig.ParseWithSerializer yields, or returns false and leaves the text to the
 * serializer. Plain and Declined feed the two halves of that rule. Configs are compared through
 * Describe, which writes them out as text, and Outcome extends this to reads that throw. Section
 * and Sections are small models of the tests' own, used to try property types for which the reader
 * has no rule.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Erasewise.Engine;
using Erasewise.Platform;

namespace Erasewise.Game.Tests.Analytics;

/// <summary>The quick reader of services.json against the serializer it stands in for.</summary>
public class ServicesPlainReaderTests
{
    // Texts the quick reader takes: each must come out as the serializer reads it.
    public static TheoryData<string> Plain => new()
    {
        "{}",
        """{ "firebase": { "dependencyStatus": "UnavailableMissing" }, "unknown": { "x": [1, null] } }""",
        """
        {
          // comments and trailing commas, as the file may have them
          "remoteConfig": { "latencySeconds": 2, "offline": true, "failure": "pending", "throttleSeconds": 5.5,
            "values": { "A": 45, "B": false, "C": "1,2,3", "D": null, "E": 1.50, "F": true, "A": "again" }, },
          "update": { "checkError": "ErrorX", "available": true, "immediateAllowed": false, "flexibleAllowed": false,
            "availableVersionCode": 9, "updateResult": "NoError", "completeError": "ErrorY", "Available": 5 },
          "connectivity": { "offline": true },
          "referrer": { "referrer": "utm_source=google-play\u0026utm_medium=organic" },
        }
        """,
        """{ "connectivity": { "offline": true }, "connectivity": { } }""",
        """{ "remoteConfig": { "values": { } } }""",
        """{ "ads": { "fill": 1, "seed": 3 }, "consent": { "formOutcome": "rejectAll", "latencyMs": 5 } }""",
        """{ "ads": 5, "consent": "no" }""",
    };

    // Texts it must leave to the serializer: nulls, values of another kind, numbers out of range, no JSON at all.
    public static TheoryData<string> Declined => new()
    {
        """{ "firebase": null }""",
        """{ "update": { "checkError": null, "available": true } }""",
        """{ "remoteConfig": { "values": null } }""",
        """{ "remoteConfig": { "values": [1, 2] } }""",
        """{ "remoteConfig": { "values": { "A": { } } } }""",
        """{ "remoteConfig": { "latencySeconds": "2" } }""",
        """{ "update": { "availableVersionCode": 2.5 } }""",
        """{ "update": { "availableVersionCode": 3000000000 } }""",
        """{ "update": { "available": 1 } }""",
        """{ "referrer": { "referrer": 7 } }""",
        """{ "firebase": "Available" }""",
        """{ "ads": null }""",
        "null",
        "[]",
        "{ not json",
    };

    /// <summary>
    /// Some rows repeat a key ("A") or a whole section ("connectivity"), or add "Available" beside
    /// "available". The expected result is not written down for them: it is whatever the serializer
    /// makes of the same text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_text_reads_as_the_serializer_reads_it(string json)
    {
        // Being taken is part of the check; a row that was declined would say nothing about the
        // quick reader.
        Assert.True(PlainReader.TryRead(json, out var plain));
        Assert.Equal(Describe(ServicesConfig.ParseWithSerializer(json, null)), Describe(plain));
    }

    [Theory]
    [MemberData(nameof(Declined))]
    public void Anything_unusual_is_left_to_the_serializer_with_its_errors(string json)
    {
        Assert.False(PlainReader.TryRead(json, out _));
        var expectedErrors = new List<string>();
        // The serializer's outcome is recorded first, with its own error list. Parse must then end
        // the same way, with an equal config or the same exception, and report the same errors in
        // the same order.
        var expected = Outcome(() => ServicesConfig.ParseWithSerializer(json, expectedErrors.Add));
        var errors = new List<string>();
        Assert.Equal(expected, Outcome(() => ServicesConfig.Parse(json, errors.Add)));
        Assert.Equal(expectedErrors, errors);
    }

    [Fact]
    public void The_shipped_file_is_read_by_the_quick_reader()
    {
        // A missing content folder fails the test instead of letting it pass unchecked.
        var root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
        var json = File.ReadAllText(Path.Combine(root, ServicesConfig.DefaultFileName));
        // Parse reads a declined file through the serializer with the same result, so the loss of
        // the quick path would not show in the config itself.
        Assert.True(PlainReader.TryRead(json, out var plain), "services.json would be read by the serializer at every start");
        Assert.Equal(Describe(ServicesConfig.ParseWithSerializer(json, null)), Describe(plain));
    }

    /// <summary>
    /// Name is of a kind the reader handles; Scale and Steps are not. Each has a default that can
    /// be told from an empty value, so a property left untouched is recognisable.
    /// </summary>
    public sealed record Section
    {
        public string Name { get; init; } = "n";
        public float Scale { get; init; } = 1;
        public int[] Steps { get; init; } = { 1 };
    }

    /// <summary>
    /// Speed puts a float at the top level, beside the one nested in Main, so both depths are
    /// tried.
    /// </summary>
    public sealed record Sections
    {
        public Section Main { get; init; } = new();
        public float Speed { get; init; }
    }

    /// <summary>
    /// What counts is the type of the declared property, not the JSON value: "scale": 2 is declined
    /// because Scale is a float, while 2.5 under the unknown name "other" is skipped and the text
    /// is taken.
    /// </summary>
    [Theory]
    [InlineData("""{ "main": { "name": "x" } }""", true)]
    [InlineData("""{ "main": { "scale": 2 } }""", false)]
    [InlineData("""{ "main": { "steps": [2] } }""", false)]
    [InlineData("""{ "speed": 2 }""", false)]
    [InlineData("""{ "main": { "name": "x", "other": 2.5 } }""", true)]
    public void A_field_of_a_kind_it_has_no_rule_for_is_left_to_the_serializer(string json, bool taken)
    {
        // A field added later of another kind (float, array, enum...) must never be skipped silently.
        Assert.Equal(taken, PlainReader.TryRead<Sections>(json, out var read));
        // Only the name comes from the text; the scale of 1, the single step 1 and the speed of 0
        // are the defaults.
        if (taken) Assert.Equal(("x", 1f, 1, 0f), (read!.Main.Name, read.Main.Scale, read.Main.Steps.Single(), read.Speed));
    }

    /// <summary>
    /// Turns an exception into text of its type and message, so two reads that both fail can be
    /// compared like two that succeed.
    /// </summary>
    static string Outcome(Func<ServicesConfig> read)
    {
        try { return Describe(read()); }
        catch (Exception e) { return e.GetType().Name + ": " + e.Message; }
    }

    // Every public property, in declaration order, maps sorted by key: two configs describe alike only when equal.
    static string Describe(object? value)
    {
        var sb = new StringBuilder();
        Describe(value, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Appends value to sb and calls itself for whatever it contains. The order of the cases
    /// matters: a string is also a sequence of characters and a dictionary a sequence of pairs, so
    /// both must be caught before the IEnumerable case.
    /// </summary>
    static void Describe(object? value, StringBuilder sb)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            // The invariant culture keeps 5.5 from turning into "5,5" on a machine with a decimal
            // comma. bool does not implement IFormattable and so needs the case below.
            case IFormattable f when value.GetType().IsPrimitive || value is Enum: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool b: sb.Append(b); return;
            case IDictionary d:
                sb.Append('{');
                // Sorting by key makes maps filled in a different order describe alike: B then A
                // and A then B both start with A.
                foreach (var k in d.Keys.Cast<object>().OrderBy(k => k.ToString(), StringComparer.Ordinal))
                {
                    Describe(k, sb); sb.Append(':'); Describe(d[k], sb); sb.Append(',');
                }
                sb.Append('}');
                return;
            case IEnumerable e:
                sb.Append('[');
                foreach (var x in e) { Describe(x, sb); sb.Append(','); }
                sb.Append(']');
                return;
        }
        var type = value.GetType();
        // Pairs arrive here from sequences that are not IDictionary. Their type arguments are
        // unknown at this point, so Key and Value are read by reflection.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            Describe(type.GetProperty("Key")!.GetValue(value), sb); sb.Append('='); Describe(type.GetProperty("Value")!.GetValue(value), sb);
            return;
        }
        // Other objects are written as their type name and properties, for example
        // Section(Name="x";Scale=1;Steps=[1,];). A property added to a config later is compared
        // without a change here.
        sb.Append(type.Name).Append('(');
        // Indexers are left out because GetValue cannot read them without an index.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
        {
            sb.Append(p.Name).Append('=');
            Describe(p.GetValue(value), sb);
            sb.Append(';');
        }
        sb.Append(')');
    }
}
