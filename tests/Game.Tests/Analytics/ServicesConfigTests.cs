/*
 * Pins how the text of services.json becomes a ServicesConfig. Parse takes the text and Load a
 * path, and both hand their complaints to a callback, which the tests collect in a list. Whatever
 * is absent, null or unreadable falls back to the defaults, while the readable values around a
 * null are kept. The tests count the errors as well as the values, so a fallback that goes
 * unreported or is reported twice fails too.
 */
using Erasewise.Platform;

namespace Erasewise.Game.Tests.Analytics;

public class ServicesConfigTests
{
    [Fact]
    public void Sections_and_values_of_any_json_kind_are_read_as_text()
    {
        var config = ServicesConfig.Parse("""
            {
              // comments are allowed, unknown sections are someone else's
              "ads": { "fill": 1 },
              "firebase": { "dependencyStatus": "UnavailableMissing" },
              "remoteConfig": {
                "latencySeconds": 2, "offline": true, "failure": "pending", "throttleSeconds": 5,
                "values": { "TIME_FOR_INTER": 45, "CHECK_UPDATE": false, "Level_QM_7259": "1,2,3", "X": null },
              }
            }
            """);
        Assert.Equal("UnavailableMissing", config.Firebase.DependencyStatus);
        var rc = config.RemoteConfig;
        Assert.Equal((2.0, true, "pending", 5.0), (rc.LatencySeconds, rc.Offline, rc.Failure, rc.ThrottleSeconds));
        // Values keep their JSON spelling as text: 45 becomes "45" and false becomes "false". A
        // null becomes an empty string, and its key stays in the map.
        Assert.Equal(new Dictionary<string, string> { ["TIME_FOR_INTER"] = "45", ["CHECK_UPDATE"] = "false", ["Level_QM_7259"] = "1,2,3", ["X"] = "" }, rc.Values);
    }

    [Fact]
    public void Absent_sections_keep_the_defaults_of_a_normal_run()
    {
        var config = ServicesConfig.Parse("{}");
        Assert.Equal("Available", config.Firebase.DependencyStatus);
        Assert.Equal(0.8, config.RemoteConfig.LatencySeconds);
        Assert.False(config.RemoteConfig.Offline);
        Assert.Equal("", config.RemoteConfig.Failure);
        // Values can be null by its type, so callers depend on an absent section still giving a
        // map.
        Assert.NotNull(config.RemoteConfig.Values);
    }

    [Fact]
    public void A_section_or_text_written_as_null_is_an_absent_one_and_each_is_named_once()
    {
        var errors = new List<string>();
        var config = ServicesConfig.Parse("""
            { "firebase": null, "remoteConfig": null, "connectivity": null, "referrer": null,
              "update": { "checkError": null, "available": true } }
            """, errors.Add);
        // A fresh config supplies the expected defaults, so changing a default needs no edit here.
        // RemoteConfig is compared by field because it holds a dictionary, and a dictionary equals
        // only itself, not another with the same entries.
        var defaults = new ServicesConfig();
        Assert.Equal(defaults.Firebase, config.Firebase);
        Assert.Equal(defaults.RemoteConfig.LatencySeconds, config.RemoteConfig.LatencySeconds);
        Assert.NotNull(config.RemoteConfig.Values);
        Assert.Equal(defaults.Connectivity, config.Connectivity);
        Assert.Equal(defaults.Referrer, config.Referrer);
        // Only the null field falls back; "available" beside it keeps the true from the text.
        Assert.Equal(defaults.Update with { Available = true }, config.Update);
        // The order matters and is not that of the text: "referrer" stands before "update" in the
        // JSON, yet its error comes last.
        Assert.Equal(new[]
        {
            "services.json: section \"firebase\" is null; using its defaults",
            "services.json: section \"remoteConfig\" is null; using its defaults",
            "services.json: section \"connectivity\" is null; using its defaults",
            "services.json: \"update.checkError\" is null; using its default",
            "services.json: section \"referrer\" is null; using its defaults",
        }, errors);
    }

    [Fact]
    public void Every_section_of_the_config_gets_the_null_rule_by_itself()
    {
        // A service added later needs nothing more than its property: each one written as null reads as absent.
        var sections = typeof(ServicesConfig).GetProperties().Where(p => p.PropertyType.IsClass && p.PropertyType != typeof(string)).ToList();
        // Guards the filter above: if it matched nothing, the JSON would be "{}" and the checks
        // below would pass without testing anything.
        Assert.True(sections.Count >= 5);
        // Property names are turned into the camel case used in the file, so Firebase becomes
        // "firebase": null.
        var json = "{" + string.Join(",", sections.Select(p => "\"" + System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(p.Name) + "\": null")) + "}";
        var errors = new List<string>();
        var config = ServicesConfig.Parse(json, errors.Add);
        foreach (var p in sections) Assert.NotNull(p.GetValue(config));
        // One error for each section: none is skipped and none is named twice.
        Assert.Equal(sections.Count, errors.Count);
    }

    [Fact]
    public void A_null_section_in_the_file_is_reported_through_load_and_the_start_up_goes_on()
    {
        var dir = Directory.CreateTempSubdirectory("services-");
        try
        {
            var path = Path.Combine(dir.FullName, "services.json");
            File.WriteAllText(path, """{ "firebase": null, "remoteConfig": { "values": { "TIME_FOR_INTER": "12" } } }""");
            var errors = new List<string>();
            var config = ServicesConfig.Load(path, errors.Add);
            Assert.Equal("services.json: section \"firebase\" is null; using its defaults", Assert.Single(errors));
            // The section next to the null one is still read from the file.
            Assert.Equal("12", config.RemoteConfig.Values!["TIME_FOR_INTER"]);
            // Install reports into the same list, so the count of one afterwards shows that it
            // accepts the defaulted section without a further error.
            Erasewise.Platform.Firebase.DesktopFirebaseServices.Install(config, null, _ => Task.CompletedTask, errors.Add);
            Assert.Single(errors);
        }
        finally
        {
            // The directory still contains the file, so the delete must be recursive; in the
            // finally block it also runs when an assertion fails.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The rows are valid JSON of the wrong shape, text that is no JSON, and null, for which no
    /// file is written and the path leads nowhere.
    /// </summary>
    [Theory]
    [InlineData("{ \"remoteConfig\": { \"values\": [1, 2] } }")]
    [InlineData("{ not json")]
    [InlineData(null)]
    public void A_bad_or_missing_file_is_reported_and_the_defaults_are_used(string? content)
    {
        var dir = Directory.CreateTempSubdirectory("services-");
        try
        {
            var path = Path.Combine(dir.FullName, "services.json");
            if (content != null) File.WriteAllText(path, content);
            var errors = new List<string>();
            var config = ServicesConfig.Load(path, errors.Add);
            // Exactly one error, and it names the full path, so the user can find the file. Load
            // still returns a usable config instead of throwing.
            Assert.Contains(path, Assert.Single(errors));
            Assert.Equal(new ServicesConfig().RemoteConfig.LatencySeconds, config.RemoteConfig.LatencySeconds);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
