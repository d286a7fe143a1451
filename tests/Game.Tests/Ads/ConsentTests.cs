/*
 * Tests the consent step at two levels: the predicates of AdsUtilities that read bit strings, and
 * the whole flow started by AdsUtilities.Initialize. The flow first judges the strings already in
 * the preference store; where they do not suffice it calls the consent client. Its end shows in
 * the log, in the cmp_accept preference and in loadAdsIsStarted, the gate for loading ads. Tests
 * replace AdsPlatform.Consent before Initialize and run the host when they need the client's
 * callbacks.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;
using Orvane.Services.Advertisement;
using Orvane.Services.Firebase;

namespace Erasewise.Game.Tests.Ads;

/// <summary>The consent step: the stored-string predicates and the flow over the consent client's outcomes.</summary>
public class ConsentTests
{
    /// <summary>A bit string with '1' at the given 1-based positions, <paramref name="length"/> long.</summary>
    static string Bits(int length, params int[] ones)
    {
        var c = Enumerable.Repeat('0', length).ToArray();
        // Positions count from one, so Bits(3, 2) gives "010"; a position of 0 or above length
        // throws.
        foreach (var i in ones) c[i - 1] = '1';
        return new string(c);
    }

    /// <summary>
    /// Positions outside the string, such as 3 in "01" or 0 in "1", read as false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("1", 1, true)]
    [InlineData("01", 1, false)]
    [InlineData("01", 2, true)]
    [InlineData("01", 3, false)]
    [InlineData("", 1, false)]
    [InlineData("1", 0, false)]
    public void HasAttribute_reads_one_based_positions(string input, int index, bool expected) =>
        Assert.Equal(expected, AdsUtilities.HasAttribute(input, index));

    /// <summary>
    /// The second row lacks purpose 3, which turns off personalised ads alone. In the fourth, 1, 3
    /// and 4 are consented and 2, 7, 9 and 10 rest on legitimate interest, so both results are
    /// true.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, bool> Strings => new()
    {
        // purposes, purpose LI, vendors, vendor LI -> can show ads, personalised
        { Bits(11, 1, 2, 3, 4, 7, 9, 10), "", Bits(755, 755), "", true, true },
        { Bits(11, 1, 2, 4, 7, 9, 10), "", Bits(755, 755), "", true, false },
        // 2, 7, 9, 10 by legitimate interest only, with the vendor's legitimate interest.
        { Bits(11, 1), Bits(11, 2, 7, 9, 10), Bits(755, 755), Bits(755, 755), true, false },
        { Bits(11, 1, 3, 4), Bits(11, 2, 7, 9, 10), Bits(755, 755), Bits(755, 755), true, true },
        // Legitimate interest without the vendor's legitimate interest does not count.
        { Bits(11, 1), Bits(11, 2, 7, 9, 10), Bits(755, 755), "", false, false },
        // A vendor string shorter than 755.
        { Bits(11, 1, 2, 3, 4, 7, 9, 10), "", Bits(754, 1), "", false, false },
        { "", "", "", "", false, false },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Predicates_read_the_stored_strings(string purposes, string purposeLI, string vendors, string vendorLI, bool ads, bool personalised)
    {
        static bool All(string s, params int[] p) => p.All(i => AdsUtilities.HasAttribute(s, i));
        bool vc = AdsUtilities.HasAttribute(vendors, 755), vli = AdsUtilities.HasAttribute(vendorLI, 755);
        // Purposes 2, 7, 9 and 10 may each rest on consent or on legitimate interest, and both
        // results need them. Purpose 1 for ads, and 1, 3 and 4 for personalised ads, take consent
        // alone.
        bool li = AdsUtilities.HasConsentOrLegitimateInterestFor(new[] { 2, 7, 9, 10 }, purposes, purposeLI, vc, vli);
        Assert.Equal(ads, AdsUtilities.HasConsentFor(new[] { 1 }, purposes, vc) && li);
        Assert.Equal(personalised, AdsUtilities.HasConsentFor(new[] { 1, 3, 4 }, purposes, vc) && li);
        Assert.Equal(All(purposes, 1) && vc, AdsUtilities.HasConsentFor(new[] { 1 }, purposes, vc));
    }

    /// <summary>
    /// Names the ways through the flow: two are decided by stored strings, the others by how the
    /// fake client answers.
    /// </summary>
    public enum Road { Stored01, Stored02, FormAccepts, FormRejects, UpdateError, FormError, NoAdsAllowed }

    /// <summary>
    /// After an error the gate opens but nothing is stored. FormRejects ends like FormAccepts, so
    /// the stored flag tells that the form was answered, not what the answer was.
    /// </summary>
    public static TheoryData<Road, string[], bool, bool> Roads => new()
    {
        // road, the "CMP" lines of the flow in order (after the predicate logs), stored, gate open
        { Road.Stored01, new[] { "CMP: START", "CMP: START 01" }, true, true },
        { Road.Stored02, new[] { "CMP: START", "CMP: START 02" }, true, true },
        { Road.FormAccepts, new[] { "CMP: START", "CMP: ConsentInformation.Update", "CMP: START 03" }, true, true },
        { Road.FormRejects, new[] { "CMP: START", "CMP: ConsentInformation.Update", "CMP: START 03" }, true, true },
        { Road.UpdateError, new[] { "CMP: START", "CMP: ConsentInformation.Update", "FormError(7: offline)" }, false, true },
        { Road.FormError, new[] { "CMP: START", "CMP: ConsentInformation.Update", "FormError(2: The consent form could not be shown.)" }, false, true },
        { Road.NoAdsAllowed, new[] { "CMP: START", "CMP: ConsentInformation.Update" }, false, false },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Flow_over_the_client_outcomes(Road road, string[] lines, bool stored, bool gateOpen)
    {
        var prefs = new MemoryPreferenceStore();
        // Stored01 holds purposes 1 to 4 and ends at START 01; Stored02 lacks purpose 3, which
        // personalised ads need, and ends at START 02.
        if (road == Road.Stored01) prefs.SetString(ConsentStrings.PurposeConsents, Bits(11, 1, 2, 3, 4, 7, 9, 10));
        if (road == Road.Stored02) prefs.SetString(ConsentStrings.PurposeConsents, Bits(11, 1, 2, 4, 7, 9, 10));
        if (road is Road.Stored01 or Road.Stored02) prefs.SetString(ConsentStrings.VendorConsents, Bits(755, 755));
        using var h = new AdsHost(AdsStartupTests.Content(), prefs);
        var consent = new FakeConsentClient
        {
            Outcome = road switch
            {
                Road.FormRejects => ConsentFormOutcome.UserRejectsAll,
                Road.FormError => ConsentFormOutcome.Error,
                _ => ConsentFormOutcome.UserAcceptsAll,
            },
            UpdateErrorValue = road == Road.UpdateError ? new FormError(7, "offline") : null,
            CanRequestAdsOverride = road == Road.NoAdsAllowed ? false : null,
        };
        AdsPlatform.Consent = consent;
        FirebaseManager.FetchState = RemoteConfigFetchState.Success;

        AdsUtilities.Initialize();
        h.Run(2);

        var flow = h.Lines().Where(l => l.StartsWith("CMP: START") || l == "CMP: ConsentInformation.Update" || l.StartsWith("FormError(")).ToArray();
        Assert.Equal(lines, flow);
        Assert.Equal(stored, AdsUtilities.CMP_ACCEPT);
        // Here -1 stands for a missing key: the two errors and NoAdsAllowed must leave cmp_accept
        // unwritten.
        Assert.Equal(stored ? 1 : -1, prefs.TryGetInt("cmp_accept", out var v) ? v : -1);
        Assert.Equal(gateOpen, AdsUtilities.loadAdsIsStarted);
        // The client must stay uncalled exactly when stored strings decided the flow.
        Assert.Equal(road is Road.Stored01 or Road.Stored02, consent.Calls.Count == 0);
    }

    [Fact]
    public void Predicate_lines_name_each_string_and_flag()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(ConsentStrings.PurposeConsents, "1");
        using var h = new AdsHost(AdsStartupTests.Content(), prefs);
        AdsPlatform.Consent = new FakeConsentClient();
        AdsUtilities.Initialize();
        var errors = h.Lines(LogLevel.Error).ToList();
        // Finds the first predicate line; the flag lines must follow it directly and in this
        // order. The stored "1" grants purpose 1, yet HasConsentFor is False because no vendor
        // consent is stored.
        int at = errors.IndexOf("CMP: purposeConsent: 1 _vendorConsent:    _vendorLI:   _purposeLI: ");
        Assert.True(at >= 0, string.Join("\n", errors));
        Assert.Equal("CMP: hasGoogleVendorConsent: False  _hasGoogleVendorLI: False", errors[at + 1]);
        Assert.Equal("CMP: HasConsentFor: False", errors[at + 2]);
        Assert.Equal("CMP: HasConsentOrLegitimateInterestFor: False", errors[at + 3]);
        // A vendor string too short makes the first test fail twice; the personalised test is never read.
        Assert.DoesNotContain(errors, l => l.StartsWith("CMP:VIP "));
        Assert.Equal(2, errors.Count(l => l.StartsWith("CMP: purposeConsent: ")));
    }

    [Fact]
    public void Consent_error_opens_the_gate_for_this_run_and_the_next_start_asks_again()
    {
        // The same store outlives both hosts, which is how the test plays a restart.
        var prefs = new MemoryPreferenceStore();
        using (var h = new AdsHost(AdsStartupTests.Content(), prefs))
        {
            AdsPlatform.Consent = new FakeConsentClient { UpdateErrorValue = new FormError(7, "offline") };
            FirebaseManager.FetchState = RemoteConfigFetchState.Success;
            AdsUtilities.Initialize();
            h.Run(2);
            Assert.True(AdsUtilities.loadAdsIsStarted);
            Assert.NotEmpty(h.Ads.Loads);
        }
        // Without the key the next start has no remembered answer, so it calls Update again and
        // this time stores the flag.
        Assert.False(prefs.HasKey("cmp_accept"));
        using (var h = new AdsHost(AdsStartupTests.Content(), prefs))
        {
            var consent = new FakeConsentClient();
            AdsPlatform.Consent = consent;
            AdsUtilities.Initialize();
            h.Run(2);
            Assert.Contains(consent.Calls, c => c.StartsWith("Update"));
            Assert.True(AdsUtilities.CMP_ACCEPT);
        }
    }
}
