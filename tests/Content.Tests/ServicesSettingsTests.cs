/*
 * Checks that the shipped service settings give the game a usable value for every remote key it
 * knows. GameKeys lists the public static fields of RemoteKeys by reflection, so a key added there
 * must also appear in the settings asset and in the desktop server's file or a test fails. Both
 * tests pass each value to AssertReadable, which picks the parsing rule from the key. Assets are
 * read through Resources, which needs the headless host held by the test instance.
 */
using System.Globalization;
using System.Reflection;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;
using Erasewise.Platform;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;
using Orvane.Services.SolarEngineSDK;

namespace Erasewise.Content.Tests;

/// <summary>The shipped "FirebaseSettings" and "OVSESettings" assets and services.json.</summary>
public sealed class ServicesSettingsTests : IDisposable
{
    static readonly string Root = ContentRoot.Find() ?? throw new InvalidOperationException("content/ not found");
    /// <summary>
    /// These keys have no place in the asset's request list, where three of them have fields of
    /// their own, but the desktop server's file must hold all four.
    /// </summary>
    static readonly string[] BuiltInKeys = { "TIME_FOR_INTER", "LEVEL_CMP", "CHECK_INTERNET", "CHECK_UPDATE" };
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a fresh host and Dispose ends it.
    /// </summary>
    readonly HeadlessHost host = new(new DirectoryContentSource(Root));

    public void Dispose() => host.Dispose();

    /// <summary>Every game key and how its reader reads it.</summary>
    public static IEnumerable<object[]> GameKeys() =>
        typeof(RemoteKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => new object[] { (string)f.GetValue(null)! });

    static T LoadAsset<T>(string name) where T : class
    {
        var asset = Resources.Load<TextAsset>(name);
        Assert.NotNull(asset);
        return JsonRecords.Read<T>(asset.text) ?? throw new InvalidOperationException(name + " holds null");
    }

    /// <summary>
    /// Chooses the rule by key: flag, list of level numbers, list of chapter names, and for any
    /// other key a whole number of zero or more.
    /// </summary>
    static void AssertReadable(string key, string value)
    {
        if (key == RemoteKeys.INTER_RESULT_DEFAULT || key is "CHECK_INTERNET" or "CHECK_UPDATE")
        {
            // The results are discarded because either flag is acceptable; only an exception from
            // one of the two readers fails here.
            _ = new RemoteConfigRequest(key, key, value).BooleanValue;
            _ = new ConfigValue(value).BooleanValue;
        }
        else if (key == RemoteKeys.Level_QM || key == "LEVEL_CMP")
        {
            // An empty list is allowed. "3,7" passes, while "3,,7" fails because int.Parse throws
            // on the empty middle part.
            if (value.Length > 0) Assert.All(value.Split(','), p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        else if (key == RemoteKeys.Level_Chapter_QM)
        {
            // Unlike the level list, an empty value fails: splitting it still gives one part, and
            // that part is blank.
            Assert.All(value.Split(','), p => Assert.False(string.IsNullOrWhiteSpace(p), "a chapter name is empty"));
        }
        else
        {
            Assert.True(new RemoteConfigRequest(key, key, value).IntValue >= 0, key + " is negative");
        }
    }

    [Fact]
    public void Firebase_settings_hold_every_game_key_once_with_a_readable_default()
    {
        var settings = LoadAsset<FirebaseSettings>(FirebaseSettings.SettingsFile);
        Assert.False(settings.getTokenFirebase);
        Assert.Equal(("TIME_FOR_INTER", 30), (settings.configTimeWaitingInter.key, settings.configTimeWaitingInter.IntValue));
        Assert.Equal(("CHECK_INTERNET", true), (settings.configCheckInternet.key, settings.configCheckInternet.BooleanValue));
        Assert.Equal(("CHECK_UPDATE", true), (settings.configCheckUpdate.key, settings.configCheckUpdate.BooleanValue));

        var keys = settings.listRequest.Select(r => r.key).ToArray();
        // Equal counts mean no key is listed twice, since Distinct would have dropped the repeat.
        Assert.Equal(keys.Distinct().Count(), keys.Length);
        Assert.Empty(keys.Intersect(BuiltInKeys));
        foreach (var row in GameKeys())
        {
            var key = (string)row[0];
            // Single fails both when the key is absent and when it occurs more than once, and
            // returns the entry whose value is then parsed.
            var entry = Assert.Single(settings.listRequest, r => r.key == key);
            AssertReadable(key, entry.value);
        }
    }

    [Fact]
    public void The_desktop_server_holds_every_key_the_game_and_the_activation_read()
    {
        // The callback turns any message from the loader into a test failure, so a problem it
        // reports cannot pass unnoticed.
        var config = ServicesConfig.Load(Path.Combine(Root, ServicesConfig.DefaultFileName), m => Assert.Fail(m));
        Assert.True(Enum.TryParse<DependencyStatus>(config.Firebase.DependencyStatus, out _));
        // An empty Failure and Offline set to false are required, so the shipped file does not
        // simulate a broken service.
        Assert.Equal("", config.RemoteConfig.Failure);
        Assert.False(config.RemoteConfig.Offline);
        var values = config.RemoteConfig.Values!;
        foreach (var key in BuiltInKeys.Concat(GameKeys().Select(r => (string)r[0])))
        {
            Assert.True(values.TryGetValue(key, out var value), key + " missing");
            AssertReadable(key, value);
        }
    }

    [Fact]
    public void Solar_engine_settings_hold_a_placeholder_key()
    {
        var settings = LoadAsset<SolarEngineSettings>(SolarEngineSettings.SettingsFile);
        Assert.False(string.IsNullOrWhiteSpace(settings.sdkKey));
    }
}
