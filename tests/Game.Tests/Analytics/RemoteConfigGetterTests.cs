/*
 * Checks which source answers a remote config getter: the value fetched from the server, the entry
 * in the settings asset, or the getter's own last resort. Start builds a FirebaseTestHost whose
 * asset, server values and fetch outcome follow one Fetch case, and the tests then call the static
 * getters on FirebaseManager. The host has to be fully arranged before StartAndSettle, because
 * that call runs the start-up the getters report on. The getters are static while the host is
 * disposable, so each test keeps its host in a using for as long as it asks.
 */
using Erasewise.Engine;
using Erasewise.Platform.Firebase;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Analytics;

public class RemoteConfigGetterTests
{
    /// <summary>
    /// Asset entries and server values are both stored under this exact text; the last test lowers
    /// its case and finds nothing.
    /// </summary>
    const string Key = "START_INTER_7259";

    /// <summary>
    /// How a fetch ended before the getter is asked: never started (Waiting), failed, or succeeded
    /// with or without the key on the server.
    /// </summary>
    public enum Fetch { Waiting, Failed, SucceededWithKey, SucceededWithoutKey }

    /// <summary>
    /// A null assetValue means the asset has no entry at all, not an empty one. The default server
    /// value "9" differs from the "7" the rows put in the asset, so the number that comes back
    /// tells which source answered. serverValue is ignored unless the case is SucceededWithKey. The
    /// caller disposes the returned host.
    /// </summary>
    static FirebaseTestHost Start(Fetch fetch, string? assetValue, string serverValue = "9")
    {
        var entries = assetValue == null ? Array.Empty<(string, string)>() : new[] { (Key, assetValue) };
        var t = new FirebaseTestHost(FirebaseTestHost.Settings(entries));
        if (fetch == Fetch.SucceededWithKey) t.Config.ServerValues[Key] = serverValue;
        // Staged in every case, so a fetch without Key still delivers something, and the cool-down
        // test can see that a failed or waiting fetch does not let the 45 through.
        t.Config.ServerValues["TIME_FOR_INTER"] = "45";
        if (fetch == Fetch.Failed) t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        // Holding the dependency check keeps start-up from getting as far as the fetch.
        if (fetch == Fetch.Waiting) t.Dependencies.Hold = true;
        t.StartAndSettle();
        return t;
    }

    [Theory]
    [InlineData(Fetch.Waiting, "7", 7)]
    [InlineData(Fetch.Failed, "7", 7)]
    [InlineData(Fetch.SucceededWithKey, "7", 9)]
    [InlineData(Fetch.SucceededWithoutKey, "7", 7)]
    [InlineData(Fetch.SucceededWithKey, null, 9)]
    [InlineData(Fetch.Waiting, null, 0)]
    [InlineData(Fetch.Failed, null, 0)]
    [InlineData(Fetch.SucceededWithoutKey, null, 0)]
    public void Int_getter_takes_the_fetched_value_then_the_asset_then_zero(Fetch fetch, string? asset, int expected)
    {
        using var t = Start(fetch, asset);
        Assert.Equal(expected, FirebaseManager.GetRemoteConfigIntValue(Key));
        // The int getter answers 0 for a missing key without a log line or an exception, unlike
        // the getters in the next test.
        Assert.DoesNotContain(t.Lines(), l => l.Contains(Key));
    }

    [Theory]
    [InlineData(Fetch.Waiting, "7", "7")]
    [InlineData(Fetch.Failed, "7", "7")]
    [InlineData(Fetch.SucceededWithKey, "7", "9")]
    [InlineData(Fetch.SucceededWithoutKey, "7", "7")]
    [InlineData(Fetch.SucceededWithKey, null, "9")]
    [InlineData(Fetch.Waiting, null, null)]
    [InlineData(Fetch.Failed, null, null)]
    [InlineData(Fetch.SucceededWithoutKey, null, null)]
    public void Other_getters_raise_a_format_error_for_a_key_nobody_holds(Fetch fetch, string? asset, string? expected)
    {
        using var t = Start(fetch, asset);
        // A null expectation marks the rows where neither the server nor the asset holds the key.
        // All five getters must then throw with the same message, compared in full.
        if (expected == null)
        {
            var message = "Key " + Key + " not exist";
            Assert.Equal(message, Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigStringValue(Key)).Message);
            Assert.Equal(message, Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigDoubleValue(Key)).Message);
            Assert.Equal(message, Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigBooleanValue(Key)).Message);
            Assert.Equal(message, Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigIntArrayValue(Key)).Message);
            Assert.Equal(message, Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigStringArrayValue(Key)).Message);
        }
        else
        {
            Assert.Equal(expected, FirebaseManager.GetRemoteConfigStringValue(Key));
            Assert.Equal(double.Parse(expected), FirebaseManager.GetRemoteConfigDoubleValue(Key));
            // A value without a comma becomes an array of one element. The boolean getter is not
            // asked in this branch, since a number such as "2" makes it throw, as the
            // malformed-value test shows.
            Assert.Equal(new[] { int.Parse(expected) }, FirebaseManager.GetRemoteConfigIntArrayValue(Key));
        }
    }

    [Fact]
    public void The_cool_down_key_has_a_value_only_after_a_successful_fetch()
    {
        // Each host is disposed before the next starts, so the static getters answer for one host
        // at a time.
        using (Start(Fetch.Waiting, null)) Assert.Equal(0, FirebaseManager.GetRemoteConfigIntValue("TIME_FOR_INTER"));
        using (Start(Fetch.Failed, null)) Assert.Equal(0, FirebaseManager.GetRemoteConfigIntValue("TIME_FOR_INTER"));
        using (Start(Fetch.SucceededWithKey, null)) Assert.Equal(45, FirebaseManager.GetRemoteConfigIntValue("TIME_FOR_INTER"));
        // With no asset entry and no server value set here, a successful fetch still yields 30,
        // where the waiting and failed cases above yield 0.
        using (var t = new FirebaseTestHost(FirebaseTestHost.Settings()))
        {
            t.StartAndSettle();
            Assert.Equal(RemoteConfigFetchState.Success, FirebaseManager.FetchState);
            Assert.Equal(30, FirebaseManager.GetRemoteConfigIntValue("TIME_FOR_INTER"));
        }
    }

    /// <summary>
    /// Overflow wraps instead of throwing: 4294967297 is 2^32 + 1, so its low 32 bits are 1, and
    /// 2147483648 is 2^31, which sets only the sign bit and reads as -2147483648.
    /// </summary>
    [Theory]
    [InlineData("4294967297", 1)]
    [InlineData("2147483648", -2147483648)]
    [InlineData("-1", -1)]
    public void A_fetched_integer_keeps_its_low_32_bits(string server, int expected)
    {
        using var t = Start(Fetch.SucceededWithKey, null, server);
        Assert.Equal(expected, FirebaseManager.GetRemoteConfigIntValue(Key));
    }

    [Fact]
    public void The_boolean_getter_logs_before_it_falls_back_to_the_asset()
    {
        const string flag = "INTER_RESULT_DEFAULT_7259";
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings((flag, "On")));
        t.Config.InfoAfterFetch = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, default);
        t.StartAndSettle();

        // "On" counts as true, and the failed fetch leaves the asset as the source. The log line
        // must carry both the key and the fetch state.
        Assert.True(FirebaseManager.GetRemoteConfigBooleanValue(flag));
        Assert.Contains("GetRemoteConfigBooleanValue: " + flag + " - FetchState: Failure", t.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_fetched_boolean_is_read_without_the_fallback_line()
    {
        const string flag = "INTER_RESULT_DEFAULT_7259";
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings((flag, "false")));
        // The server says "YES" and the asset "false", so a true result can only come from the
        // fetched value.
        t.Config.ServerValues[flag] = "YES";
        t.StartAndSettle();

        Assert.True(FirebaseManager.GetRemoteConfigBooleanValue(flag));
        Assert.DoesNotContain(t.Lines(), l => l.StartsWith("GetRemoteConfigBooleanValue"));
    }

    [Fact]
    public void Malformed_values_raise_their_format_errors_to_the_caller()
    {
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings(("A", "ten"), ("B", "2"), ("C", "1,,3")));
        // Without a fetch the asset entries answer, each malformed for the getter that asks for
        // it.
        t.Dependencies.Hold = true;
        t.StartAndSettle();

        // Zero is kept for a missing key; a key that is present but not a number throws.
        Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigIntValue("A"));
        Assert.Equal("ConfigValue '2' is not a boolean value", Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigBooleanValue("B")).Message);
        // The empty piece between the two commas is no integer, yet it is a valid string, so the
        // same entry fails here and gives three pieces on the next line.
        Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigIntArrayValue("C"));
        Assert.Equal(new[] { "1", "", "3" }, FirebaseManager.GetRemoteConfigStringArrayValue("C"));
    }

    [Fact]
    public void Array_getters_keep_empty_pieces_of_a_fetched_value()
    {
        using var t = Start(Fetch.SucceededWithKey, null, "4,,-2");
        Assert.Equal(new[] { "4", "", "-2" }, FirebaseManager.GetRemoteConfigStringArrayValue(Key));
        Assert.Throws<FormatException>(() => FirebaseManager.GetRemoteConfigIntArrayValue(Key));
    }

    [Fact]
    public void The_first_asset_entry_of_a_key_answers()
    {
        // The asset may hold a key twice; the earlier entry wins, giving 1 and not 2.
        using var t = new FirebaseTestHost(FirebaseTestHost.Settings((Key, "1"), (Key, "2")));
        t.Dependencies.Hold = true;
        t.StartAndSettle();
        Assert.Equal(1, FirebaseManager.GetRemoteConfigIntValue(Key));
        // Lookup is case-sensitive: the lowered key matches no entry, so the int getter gives 0.
        Assert.Equal(0, FirebaseManager.GetRemoteConfigIntValue(Key.ToLowerInvariant()));
    }
}
