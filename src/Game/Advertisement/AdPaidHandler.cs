using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Orvane.Services.Firebase;

namespace Orvane.Services.Advertisement
{
    /// <summary>The revenue report every unit's paid event makes: log, ad source lookup, then the three senders.</summary>
    public static class AdPaidHandler
    {
        public const string DefaultSource = "Admob";

        /// <param name="label">The format's log label.</param>
        /// <param name="response">Where the ad source is looked up; null: the source is always "Admob" (native ads).</param>
        public static void Report(string label, AdValue adValue, Func<ResponseInfo?>? response, string adUnitId, int adType)
        {
            Log.Info(string.Format(label + "paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
            var source = DefaultSource;
            AdapterResponseInfo? adapter = null;
            if (response != null)
            {
                try
                {
                    adapter = response()?.GetLoadedAdapterResponseInfo();
                    if (adapter != null) source = adapter.AdSourceName;
                }
                catch (Exception e)
                {
                    Log.Error(label + "Error getting adapter response info: " + e.Message);
                    source = DefaultSource;
                    adapter = null;
                }
            }
            FirebaseManager.SendRevAdjust(adValue, source);
            FirebaseManager.SendRevFacebook(adValue);
            FirebaseManager.SendRevSolarEngine(adValue, adUnitId, adType, adapter);
        }
    }
}
