/*
 * Records the privacy settings meant for mediation partners as an ordered list of calls. Each
 * setter of the recorder passes a partner name, a call name and its arguments to one private
 * method, which turns them into text, stores them and then tells an optional observer. The
 * recorder itself forwards nothing to an adapter and drops no repeated calls.
 */
namespace Erasewise.Platform.Ads;

/// <summary>Chartboost's data-use consent values.</summary>
public enum ChartboostDataUse
{
    /// <summary>GDPR: no behavioural advertising.</summary>
    NonBehavioral = 0,
    /// <summary>CCPA: the sale of data is allowed.</summary>
    OptInSale = 1,
}

/// <summary>The privacy setters of the mediation partners' adapters.</summary>
public interface IMediationPrivacy
{
    void AppLovinSetHasUserConsent(bool consent);
    void AppLovinSetDoNotSell(bool doNotSell);
    void IronSourceSetConsent(bool consent);
    void IronSourceSetMetaData(string key, string value);
    void LiftoffSetGDPRStatus(bool consent, string consentMessageVersion);
    void LiftoffSetCCPAStatus(bool consent);
    void FurtherNetworkSetConsentMetaData(string key, bool value);
    void ChartboostAddDataUseConsent(ChartboostDataUse consent);
}

/// <summary>One privacy call as a partner adapter received it.</summary>
public sealed record PrivacyCall(string Partner, string Call, string Args)
{
    /// <summary>
    /// Replaces the record's generated text, so string concatenation gives for example
    /// Liftoff.SetGDPRStatus(true, v1).
    /// </summary>
    public override string ToString() => Partner + "." + Call + "(" + Args + ")";
}

/// <summary>Keeps each privacy call in order; the desktop also logs them, tests read them.</summary>
public sealed class RecordingMediationPrivacy : IMediationPrivacy
{
    readonly Action<PrivacyCall>? observer;

    public RecordingMediationPrivacy(Action<PrivacyCall>? observer = null) { this.observer = observer; }

    public List<PrivacyCall> Calls { get; } = new();

    void Add(string partner, string call, params object[] args)
    {
        // Booleans are written in lower case because bool.ToString() would give "True"; other
        // arguments use their own text, so an enum value appears by its member name, as in
        // "NonBehavioral".
        var c = new PrivacyCall(partner, call, string.Join(", ", args.Select(a => a is bool b ? (b ? "true" : "false") : a.ToString())));
        Calls.Add(c);
        // Runs after the call is stored, so an observer that reads Calls finds this one last.
        observer?.Invoke(c);
    }

    public void AppLovinSetHasUserConsent(bool consent) => Add("AppLovin", "SetHasUserConsent", consent);
    public void AppLovinSetDoNotSell(bool doNotSell) => Add("AppLovin", "SetDoNotSell", doNotSell);
    public void IronSourceSetConsent(bool consent) => Add("ironSource", "SetConsent", consent);
    public void IronSourceSetMetaData(string key, string value) => Add("ironSource", "SetMetaData", key, value);
    public void LiftoffSetGDPRStatus(bool consent, string consentMessageVersion) => Add("Liftoff", "SetGDPRStatus", consent, consentMessageVersion);
    public void LiftoffSetCCPAStatus(bool consent) => Add("Liftoff", "SetCCPAStatus", consent);
    public void FurtherNetworkSetConsentMetaData(string key, bool value) => Add("FurtherNetwork", "SetConsentMetaData", key, value);
    public void ChartboostAddDataUseConsent(ChartboostDataUse consent) => Add("Chartboost", "AddDataUseConsent", consent);
}
