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
        Assert.NotNull(config.RemoteConfig.Values);
    }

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
            Assert.Contains(path, Assert.Single(errors));
            Assert.Equal(new ServicesConfig().RemoteConfig.LatencySeconds, config.RemoteConfig.LatencySeconds);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
