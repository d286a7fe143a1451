/*
 * Checks the consent clients against the clock and preference store of AdsHost. Update is called
 * first, its callback asks for the form if one is required, and the form's answer is written to
 * the store as consent strings. DesktopConsentClient puts a dialog on an attended AdStage and
 * takes the configured answer on an unattended one. Results come through callbacks while the host
 * runs frames, so each test runs the host before it expects them.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;

namespace Erasewise.Game.Tests.Ads;

public class ConsentClientTests
{
    /// <summary>
    /// Returns the error of the step that ended the flow; an update error ends it before the form
    /// is asked for. Null also covers a flow that has not ended, so callers check done as well.
    /// </summary>
    static FormError? Run(AdsHost h, IConsentClient client, out bool done)
    {
        FormError? result = null;
        bool finished = false;
        client.Update(new ConsentRequestParameters(), e =>
        {
            if (e != null) { result = e; finished = true; return; }
            client.LoadAndShowConsentFormIfRequired(f => { result = f; finished = true; });
        });
        h.Run(2);
        done = finished;
        return result;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FormAnswerWritesTheSixConsentStrings(bool acceptAll)
    {
        using var h = new AdsHost();
        var stage = new AdStage(unattended: false);
        var client = new DesktopConsentClient(new ConsentServiceConfig(), stage);
        FormError? result = null;
        bool done = false;
        client.Update(new ConsentRequestParameters(), _ => client.LoadAndShowConsentFormIfRequired(e => { result = e; done = true; }));
        h.Run(2);
        // Two seconds pass and the flow still waits, as an attended dialog stays up until it is
        // answered.
        Assert.False(done);
        var dialog = Assert.IsType<ConsentDialog>(stage.Dialog);
        Assert.False(client.CanRequestAds());
        if (acceptAll) dialog.AcceptAll(); else dialog.RejectAll();
        // Answering does not call back on the spot; the callback comes in the frames run next.
        Assert.False(done);
        h.Frames(2);

        Assert.True(done);
        Assert.Null(result);
        Assert.Null(stage.Dialog);
        // Rejecting is an answer too, so ads may be requested in both cases.
        Assert.True(client.CanRequestAds());
        var p = h.Host.Prefs;
        Assert.True(p.TryGetString(ConsentStrings.PurposeConsents, out var purposes));
        Assert.Equal(new string(acceptAll ? '1' : '0', 11), purposes);
        Assert.True(p.TryGetString(ConsentStrings.VendorConsents, out var vendors));
        Assert.True(vendors.Length >= 755);
        // Index 754 is vendor 755 counted from one, so the string needs at least 755 characters
        // before it can be read here.
        Assert.Equal(acceptAll ? '1' : '0', vendors[754]);
        Assert.True(p.TryGetString(ConsentStrings.VendorLegitimateInterests, out var vendorLi));
        Assert.Equal(acceptAll ? '1' : '0', vendorLi[754]);
        Assert.True(p.TryGetString(ConsentStrings.PurposeLegitimateInterests, out var purposeLi));
        Assert.Equal(new string(acceptAll ? '1' : '0', 11), purposeLi);
        Assert.True(p.TryGetString(ConsentStrings.AdditionalConsent, out var addtl));
        Assert.Equal(acceptAll, addtl.Contains("2878"));
        Assert.True(p.TryGetInt(ConsentStrings.GdprApplies, out var gdpr) && gdpr == 1);

        client.Reset();
        Assert.All(ConsentStrings.Keys, k => Assert.False(p.HasKey(k)));
        Assert.False(client.CanRequestAds());
    }

    [Fact]
    public void UnattendedRunTakesTheFilesAnswer()
    {
        using var h = new AdsHost();
        var client = new DesktopConsentClient(new ConsentServiceConfig { UnattendedAcceptsAll = false }, new AdStage(unattended: true));
        Assert.Null(Run(h, client, out var done));
        Assert.True(done);
        Assert.True(h.Host.Prefs.TryGetString(ConsentStrings.PurposeConsents, out var purposes));
        Assert.Equal(new string('0', 11), purposes);
    }

    /// <summary>
    /// Columns are the config, the expected error code and whether ads may be requested afterwards.
    /// A form that is not required allows ads without a stored purpose string.
    /// </summary>
    public static TheoryData<ConsentServiceConfig, int?, bool> Scripts => new()
    {
        { new ConsentServiceConfig { UpdateError = new FormError(4, "offline") }, 4, false },
        { new ConsentServiceConfig { FormOutcome = ConsentFormOutcome.Error }, 2, false },
        { new ConsentServiceConfig { FormRequired = false }, null, true },
        { new ConsentServiceConfig { FormOutcome = ConsentFormOutcome.UserAcceptsAll }, null, true },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ErrorsAndOutcomesComeBackAsScripted(ConsentServiceConfig config, int? errorCode, bool canRequestAds)
    {
        using var h = new AdsHost();
        var client = new DesktopConsentClient(config, new AdStage(unattended: true));
        var error = Run(h, client, out var done);
        Assert.True(done);
        Assert.Equal(errorCode, error?.ErrorCode);
        Assert.Equal(canRequestAds, client.CanRequestAds());
        Assert.Equal(config.FormOutcome == ConsentFormOutcome.UserAcceptsAll, h.Host.Prefs.HasKey(ConsentStrings.PurposeConsents));
    }

    [Fact]
    public void CallbacksNeverRunInsideTheCall()
    {
        using var h = new AdsHost();
        // Even with a zero delay the callback must wait for a frame: the count is still 0 right
        // after the call and 1 after one frame.
        var client = new FakeConsentClient { DelayValue = TimeSpan.Zero };
        int calls = 0;
        client.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = true }, _ => calls++);
        Assert.Equal(0, calls);
        h.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal("Update underAge=true", client.Calls.Single());
    }
}
