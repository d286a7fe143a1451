/*
 * Describes the ad placements to load, with a common record and one subclass per format that has
 * settings of its own, and lets a remote value override the configured one. UpdateInfo drives the
 * override: it checks the common fields, has TryParseExtras check the format's own, and only then
 * stores the common fields and calls ApplyExtras. A subclass with extra remote fields must
 * therefore override both methods and keep them in step. Repair fills in null references.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>One configured placement to load: name, remote key, network, two unit ids and the reload switch.</summary>
    [Serializable]
    public class AdRequestInfo
    {
        public const string AdaptiveBanner = TestUnits.Banner;
        public const string InterstitialTest = TestUnits.Interstitial;
        public const string RewardedTest = TestUnits.Rewarded;
        public const string AppOpenTest = TestUnits.AppOpen;
        public const string NativeAdvancedTest = TestUnits.Native;
        public const string NativeAdvancedVideoTest = TestUnits.NativeVideo;

        public string adName = "";
        public string adRCKey = "";
        public AdNetwork adNetwork;
        public string adID = "";
        public string adID2 = "";
        public bool autoReload;

        /// <summary>Raised by the request loader right after it dropped a request of another network.</summary>
        [JsonIgnore] public static Action? OnAdRequestRemoved { get; set; }

        /// <summary>
        /// Runs once, before the type is first used, and registers a callback that drops the static
        /// event's subscribers.
        /// </summary>
        static AdRequestInfo() => GameEngine.RegisterStaticReset(() => OnAdRequestRemoved = null);

        [JsonIgnore] public string Name => adName;

        public AdRequestInfo() { }

        public AdRequestInfo(string adName, string adRCKey, AdNetwork adNetwork, string adID, string adID2, bool autoReload)
        {
            this.adName = adName;
            this.adRCKey = adRCKey;
            this.adNetwork = adNetwork;
            this.adID = adID;
            this.adID2 = adID2;
            this.autoReload = autoReload;
        }

        /// <summary>
        /// Applies a remote value cut at every ",": network, primary id, secondary id, then the kind's extras.
        /// Every field is parsed before anything is stored: a field that does not parse leaves the whole
        /// record as configured, is logged, and never throws (remote input must not switch ads off).
        /// </summary>
        public virtual void UpdateInfo(string[] fields)
        {
            // A missing or short value is ignored without a log line, unlike a field that fails to
            // parse.
            if (fields == null || fields.Length < 3) return;
            if (!TryParseInt(fields[0], out var network))
            {
                Rejected(fields, 1);
                return;
            }
            // The pattern matches only when a number came back; null means that the extras are
            // acceptable.
            if (TryParseExtras(fields) is int badField)
            {
                Rejected(fields, badField);
                return;
            }
            // A network of 0 becomes None, so a remote value can switch a placement off. For a
            // banner, "1,a,b,1,true" sets Admob, ids a and b, position Top and collapsible on.
            adNetwork = (AdNetwork)network;
            adID = fields[1];
            adID2 = fields[2];
            ApplyExtras(fields);
        }

        /// <summary>Parses this kind's fields beyond the third; the 1-based number of the first bad field, or null.</summary>
        protected virtual int? TryParseExtras(string[] fields) => null;

        /// <summary>Stores the extras <see cref="TryParseExtras"/> has accepted.</summary>
        protected virtual void ApplyExtras(string[] fields) { }

        /// <summary>
        /// The field number is 1-based for the log, hence the minus one on the index. The
        /// placement's own name stands in when it has no remote key.
        /// </summary>
        void Rejected(string[] fields, int field)
        {
            var key = string.IsNullOrEmpty(adRCKey) ? adName : adRCKey;
            Log.Warning("Orvane SDK: remote ad value of " + key + " not applied: field " + field + " \"" + fields[field - 1]
                + "\" is not valid; keeping the configured " + adName);
        }

        /// <summary>
        /// The invariant culture keeps the result independent of the device's language. " 1 " and
        /// "-1" parse, while "1.0" and an empty text do not.
        /// </summary>
        protected static bool TryParseInt(string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out value);

        /// <summary>
        /// Accepts true and false in any letter case, with surrounding spaces; "1" and "0" are
        /// rejected.
        /// </summary>
        protected static bool TryParseBool(string text, out bool value) => bool.TryParse(text.Trim(), out value);

        public void CreateBannerTestAd() => TestAd(AdaptiveBanner);
        public void CreateInterstitialTestAd() => TestAd(InterstitialTest);
        public void CreateRewardedTestAd() => TestAd(RewardedTest);
        public void CreateAppOpenTestAd() => TestAd(AppOpenTest);
        public void CreateNativeTestAd() => TestAd(NativeAdvancedTest);
        public void CreateNativeVideoTestAd() => TestAd(NativeAdvancedVideoTest);

        void TestAd(string testId)
        {
            // A disabled placement stays disabled when test ids are applied.
            if (adNetwork != AdNetwork.None) adNetwork = AdNetwork.Admob;
            adID = testId;
            // Both ids get the test unit, so the switch to the other id after a failed load stays
            // on a test ad.
            adID2 = testId;
        }

        /// <summary>Texts a file left out read as empty, as a fresh asset's would.</summary>
        internal virtual void Repair()
        {
            // Non-nullable declarations are not enforced at run time, so a record read from a file
            // can still hold null here.
            adName ??= "";
            adRCKey ??= "";
            adID ??= "";
            adID2 ??= "";
        }
    }

    [Serializable]
    public class AppOpenAdRequest : AdRequestInfo
    {
        /// <summary>
        /// Not part of the remote value: this kind adds no extras, so a fourth field is ignored and
        /// the configured position stays.
        /// </summary>
        public AppOpenPosition position;

        public AppOpenAdRequest() { }

        public AppOpenAdRequest(string adName, string adRCKey, AdNetwork adNetwork, string adID, string adID2, AppOpenPosition position, bool autoReload)
            : base(adName, adRCKey, adNetwork, adID, adID2, autoReload) { this.position = position; }
    }

    [Serializable]
    public class BannerAdRequest : AdRequestInfo
    {
        public BannerPosition adPosition;
        public bool isCollapsible;

        public BannerAdRequest() { }

        public BannerAdRequest(string adName, string adRCKey, AdNetwork adNetwork, string adID, string adID2, BannerPosition adPosition, bool isCollapsible, bool autoReload)
            : base(adName, adRCKey, adNetwork, adID, adID2, autoReload)
        {
            this.adPosition = adPosition;
            this.isCollapsible = isCollapsible;
        }

        protected override int? TryParseExtras(string[] fields)
        {
            // The extras are optional: a value with three fields passes and leaves position and
            // collapsible as configured. The results are discarded here, because nothing may be
            // stored until every field has been accepted.
            if (fields.Length >= 4 && !TryParseInt(fields[3], out _)) return 4;
            if (fields.Length >= 5 && !TryParseBool(fields[4], out _)) return 5;
            return null;
        }

        protected override void ApplyExtras(string[] fields)
        {
            // Parses the same text again, as the check kept no result; after a successful check
            // only the number of fields decides what is stored.
            if (fields.Length >= 4 && TryParseInt(fields[3], out var p)) adPosition = (BannerPosition)p;
            if (fields.Length >= 5 && TryParseBool(fields[4], out var c)) isCollapsible = c;
        }
    }

    [Serializable]
    public class NativeAdRequest : AdRequestInfo
    {
        public bool isCollapsible;

        public NativeAdRequest() { }

        public NativeAdRequest(string adName, string adRCKey, AdNetwork adNetwork, string adID, string adID2, bool isCollapsible, bool autoReload)
            : base(adName, adRCKey, adNetwork, adID, adID2, autoReload) { this.isCollapsible = isCollapsible; }

        /// <summary>
        /// The fourth field is a boolean here, while for a banner it is the position number:
        /// "1,a,b,true" is accepted for this kind and rejected for a banner.
        /// </summary>
        protected override int? TryParseExtras(string[] fields) =>
            fields.Length >= 4 && !TryParseBool(fields[3], out _) ? 4 : null;

        protected override void ApplyExtras(string[] fields)
        {
            if (fields.Length >= 4 && TryParseBool(fields[3], out var c)) isCollapsible = c;
        }
    }

    [Serializable]
    public class NativeOverlaysAdRequest : AdRequestInfo
    {
        public BannerPosition adPosition;
        public NativeStyle style = new();

        public NativeOverlaysAdRequest() { }

        public NativeOverlaysAdRequest(string adName, string adRCKey, AdNetwork adNetwork, string adID, string adID2, BannerPosition adPosition, NativeStyle style, bool autoReload)
            : base(adName, adRCKey, adNetwork, adID, adID2, autoReload)
        {
            this.adPosition = adPosition;
            // Keeps the caller's instance, so requests built with the same style object share
            // later changes to it.
            this.style = style;
        }

        /// <summary>
        /// Only the position can come from the remote value; the style stays as configured.
        /// </summary>
        protected override int? TryParseExtras(string[] fields) =>
            fields.Length >= 4 && !TryParseInt(fields[3], out _) ? 4 : null;

        protected override void ApplyExtras(string[] fields)
        {
            if (fields.Length >= 4 && TryParseInt(fields[3], out var p)) adPosition = (BannerPosition)p;
        }

        internal override void Repair()
        {
            base.Repair();
            // The base method restores only the texts, so this kind's own reference field is
            // filled here with a default style.
            style ??= new NativeStyle();
        }
    }
}
