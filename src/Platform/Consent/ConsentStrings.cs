using Erasewise.Engine;

namespace Erasewise.Platform.Consent;

/// <summary>The consent strings a form leaves in the preference store, as a TCF consent platform writes them.</summary>
public static class ConsentStrings
{
    public const string PurposeConsents = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterests = "IABTCF_PurposeLegitimateInterests";
    public const string VendorConsents = "IABTCF_VendorConsents";
    public const string VendorLegitimateInterests = "IABTCF_VendorLegitimateInterests";
    public const string AdditionalConsent = "IABTCF_AddtlConsent";
    public const string GdprApplies = "IABTCF_gdprApplies";

    /// <summary>The vendor whose consent the ad layer checks (1-based position in the vendor strings).</summary>
    public const int AdsVendor = 755;
    public const int Purposes = 11;
    public const string AdsAdditionalConsentId = "2878";

    public static readonly string[] Keys =
    {
        PurposeConsents, PurposeLegitimateInterests, VendorConsents, VendorLegitimateInterests, AdditionalConsent, GdprApplies,
    };

    /// <summary>Writes the six keys: all ones for "accept all", all zeros for "reject all".</summary>
    public static void Write(IPreferenceStore prefs, bool acceptAll)
    {
        char bit = acceptAll ? '1' : '0';
        prefs.SetString(PurposeConsents, new string(bit, Purposes));
        prefs.SetString(PurposeLegitimateInterests, new string(bit, Purposes));
        prefs.SetString(VendorConsents, new string(bit, AdsVendor));
        prefs.SetString(VendorLegitimateInterests, new string(bit, AdsVendor));
        prefs.SetString(AdditionalConsent, acceptAll ? "2~" + AdsAdditionalConsentId + "~dv." : "2~~dv.");
        prefs.SetInt(GdprApplies, 1);
    }

    public static void Clear(IPreferenceStore prefs)
    {
        foreach (var k in Keys) prefs.DeleteKey(k);
    }
}
