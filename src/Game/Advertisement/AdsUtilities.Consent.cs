/*
 * Settles the consent question and then tries the loading gate. StarCMP_Admod goes from a stored
 * answer to the stored consent strings and last to the consent client, whose result comes back
 * through OnConsentInfoUpdated and the form's callback. An answer ends in Accepted, which writes
 * it to the preferences, and an error in DoneWithoutAnswer, which counts for this run; both call
 * InitLoadAds. The consent strings are read as rows of flags, where '1' at a purpose's or vendor's
 * number means yes.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.Consent;

namespace Orvane.Services.Advertisement
{
    /// <summary>The consent step: the stored consent strings, the consent client and its form, the "cmp_accept" mark.</summary>
    public static partial class AdsUtilities
    {
        /// <summary>
        /// The vendor's 1-based position in the vendor strings, so HasAttribute looks at character
        /// index 754; a string shorter than 755 counts as no.
        /// </summary>
        const int GoogleVendorId = 755;
        static readonly int[] PurposesAds = { 1 };
        /// <summary>
        /// Includes purpose 1 of PurposesAds, so over the same stored strings
        /// CanShowPersonalizedAds can pass only where CanShowAds passes too.
        /// </summary>
        static readonly int[] PurposesPersonalized = { 1, 3, 4 };
        static readonly int[] PurposesConsentOrLI = { 2, 7, 9, 10 };

        // A client or form error ends the consent step for this run only: ads may load now, and since no
        // answer was given, the next start asks again.
        static bool consentDoneThisRun;

        /// <summary>The consent step was completed by an answer in this or an earlier run.</summary>
        public static bool CMP_ACCEPT
        {
            // A missing key reads as -1, the value the setter writes for false, so both mean not
            // accepted.
            get => Prefs.GetInt("cmp_accept", -1) > 0;
            set => Prefs.SetInt("cmp_accept", value ? 1 : -1);
        }

        /// <summary>Levels at which consent may be asked again; set by the remote-config activation.</summary>
        internal static List<int>? SettingShowCMP { get; set; }

        static IConsentClient Consent => AdsPlatform.Consent;

        static void StarCMP_Admod()
        {
            Log.Error("CMP: START");
            if (CMP_ACCEPT)
            {
                InitLoadAds();
                return;
            }
            if (CanShowAds() && CanShowPersonalizedAds())
            {
                Log.Error("CMP: START 01");
                Accepted();
            }
            else if (CanShowAds())
            {
                Log.Error("CMP: START 02");
                Accepted();
            }
            else
            {
                Log.Info("CMP: ConsentInformation.Update");
                UpdateConsentInformation();
            }
        }

        static void UpdateConsentInformation() =>
            Consent.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);

        static void OnConsentInfoUpdated(FormError? consentError)
        {
            if (consentError != null)
            {
                Log.Error(consentError.ToString());
                DoneWithoutAnswer();
                return;
            }
            Consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null)
                {
                    DoneWithoutAnswer();
                    Log.Error(formError.ToString());
                    return;
                }
                // When this is false nothing is recorded and the gate is not tried, so the consent
                // step runs again at the next start.
                if (Consent.CanRequestAds())
                {
                    Log.Error("CMP: START 03");
                    Accepted();
                }
            });
        }

        /// <summary>
        /// The mark is written first because InitLoadAds returns at once while neither it nor
        /// consentDoneThisRun is set.
        /// </summary>
        static void Accepted()
        {
            CMP_ACCEPT = true;
            InitLoadAds();
        }

        static void DoneWithoutAnswer()
        {
            consentDoneThisRun = true;
            InitLoadAds();
        }

        /// <summary>
        /// Gives the purpose strings as stored, but the vendor strings only as the flag for
        /// GoogleVendorId. The prefix just labels the log lines.
        /// </summary>
        static (string purposeConsent, string purposeLI, bool vendorConsent, bool vendorLI) ReadConsentStrings(string prefix)
        {
            string purposeConsent = Prefs.GetString(ConsentStrings.PurposeConsents, "");
            string vendorConsent = Prefs.GetString(ConsentStrings.VendorConsents, "");
            string vendorLI = Prefs.GetString(ConsentStrings.VendorLegitimateInterests, "");
            string purposeLI = Prefs.GetString(ConsentStrings.PurposeLegitimateInterests, "");
            bool hasGoogleVendorConsent = HasAttribute(vendorConsent, GoogleVendorId);
            bool hasGoogleVendorLI = HasAttribute(vendorLI, GoogleVendorId);
            Log.Error(prefix + "purposeConsent: " + purposeConsent + " _vendorConsent: " + vendorConsent + "   _vendorLI: " + vendorLI + "  _purposeLI: " + purposeLI);
            Log.Error(prefix + "hasGoogleVendorConsent: " + Word(hasGoogleVendorConsent) + "  _hasGoogleVendorLI: " + Word(hasGoogleVendorLI));
            Log.Error(prefix + "HasConsentFor: " + Word(HasConsentFor(PurposesAds, purposeConsent, hasGoogleVendorConsent)));
            Log.Error(prefix + "HasConsentOrLegitimateInterestFor: " +
                Word(HasConsentOrLegitimateInterestFor(PurposesConsentOrLI, purposeConsent, purposeLI, hasGoogleVendorConsent, hasGoogleVendorLI)));
            return (purposeConsent, purposeLI, hasGoogleVendorConsent, hasGoogleVendorLI);
        }

        static string Word(bool b) => b ? "True" : "False";

        static bool CanShowAds()
        {
            var (pc, pli, vc, vli) = ReadConsentStrings("CMP: ");
            return HasConsentFor(PurposesAds, pc, vc) && HasConsentOrLegitimateInterestFor(PurposesConsentOrLI, pc, pli, vc, vli);
        }

        static bool CanShowPersonalizedAds()
        {
            var (pc, pli, vc, vli) = ReadConsentStrings("CMP:VIP ");
            return HasConsentFor(PurposesPersonalized, pc, vc) && HasConsentOrLegitimateInterestFor(PurposesConsentOrLI, pc, pli, vc, vli);
        }

        /// <summary>The 1-based position <paramref name="index"/> of <paramref name="input"/> is '1'.</summary>
        internal static bool HasAttribute(string input, int index) =>
            index >= 1 && input.Length >= index && input[index - 1] == '1';

        /// <summary>
        /// With "1011" purposes 1, 3 and 4 are all '1' and pass if the vendor flag is true; "1001"
        /// fails at purpose 3.
        /// </summary>
        internal static bool HasConsentFor(int[] purposes, string purposeConsent, bool hasVendorConsent) =>
            purposes.All(p => HasAttribute(purposeConsent, p)) && hasVendorConsent;

        /// <summary>
        /// Each purpose may pass on its own basis. With purposeLI "0100001000" and purposeConsent
        /// "0000000011", purposes 2 and 7 pass by legitimate interest and 9 and 10 by consent, so
        /// both vendor flags are needed.
        /// </summary>
        internal static bool HasConsentOrLegitimateInterestFor(int[] purposes, string purposeConsent, string purposeLI, bool hasVendorConsent, bool hasVendorLI) =>
            purposes.All(p => (HasAttribute(purposeLI, p) && hasVendorLI) || (HasAttribute(purposeConsent, p) && hasVendorConsent));

        // Asking again at configured levels: part of the class's surface, called by nothing in the game yet.

        public static void CheckReloadCMP_With_Level(int level, Action<bool> actionResult)
        {
            // Returns without calling actionResult, so a caller must not wait for an answer.
            if (CMP_ACCEPT || (CanShowAds() && CanShowPersonalizedAds())) return;
            if (isCheckLevel_With_CMP_Firebase(level))
            {
                // The caller hears true before the reset begins: it means that consent is being
                // asked, not that it was given.
                actionResult(true);
                ResetCMP_Admod();
            }
            else actionResult(false);
        }

        static bool isCheckLevel_With_CMP_Firebase(int level) => SettingShowCMP != null && SettingShowCMP.Contains(level);

        /// <summary>
        /// CMP_ACCEPT keeps its value until a new answer arrives. If the gate is already open, the
        /// InitLoadAds that follows the answer changes nothing.
        /// </summary>
        public static void ResetCMP_Admod()
        {
            Consent.Reset();
            UpdateConsentInformation();
        }

        /// <summary>
        /// Looks at the strings alone: a player with CMP_ACCEPT set is asked again if they do not
        /// allow personalized ads.
        /// </summary>
        public static void CheckReloadCMP()
        {
            if (!(CanShowAds() && CanShowPersonalizedAds())) ResetCMP_Admod();
        }

        internal static bool isCMPConsent()
        {
            string myConsent = Prefs.GetString(ConsentStrings.AdditionalConsent, "");
            Log.Error("isCMPConsent: myConsent :" + myConsent);
            bool ok = myConsent.Contains("2878", StringComparison.Ordinal);
            if (ok) Log.Error("isCMPConsent: OK");
            return ok;
        }

        /// <summary>
        /// A missing entry reads as 0 and gives false.
        /// </summary>
        internal static bool IsGDPR() => Prefs.GetInt(ConsentStrings.GdprApplies, 0) == 1;
    }
}
