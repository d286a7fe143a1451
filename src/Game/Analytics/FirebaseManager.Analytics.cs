/*
 * Sends analytics events and ad revenue to the connected services, and handles incoming Firebase
 * messages and tokens. Each revenue method takes the same AdValue, whose amount is in millionths
 * of a currency unit, and scales it to what its service expects. Events and revenue for Firebase
 * wait on InitComplete, which the start-up code in this class sets; the message handlers are
 * subscribed there too.
 */
using System.Globalization;
using Erasewise.Engine;
using Erasewise.Platform.Ads;
using Erasewise.Platform.AppEvents;
using Erasewise.Platform.Firebase;
using Erasewise.Platform.SolarEngine;
using Orvane.Services.Advertisement;

namespace Orvane.Services.Firebase
{
    // Analytics events, ad-revenue reports and the messaging handlers.
    public static partial class FirebaseManager
    {
        /// <summary>
        /// Replaces a missing currency code only; the amount beside it is not converted.
        /// </summary>
        const string FallbackCurrency = "USD";

        /// <summary>Sends a parameterless event once Firebase is ready; earlier events are only logged.</summary>
        public static void TrackEvent(string eventName)
        {
            Log.Warning(eventName);
            if (InitComplete) FirebasePlatform.Analytics.LogEvent(eventName);
        }

        /// <summary>Hook kept for an attribution service.</summary>
        public static void SendRevAdjust(AdValue adValue, string adSourceName)
        {
        }

        /// <summary>
        /// An amount of 2,500 is sent as 0.0025 units of the ad's currency.
        /// </summary>
        public static void SendRevFacebook(AdValue adValue)
        {
            var parameters = new Dictionary<string, object> { ["fb_currency"] = CurrencyOf(adValue) };
            AppEventsPlatform.Client.LogAppEvent("AdImpression", (float)adValue.Value / 1_000_000f, parameters);
        }

        /// <summary>
        /// The amount is divided by 1,000, not by a million, because eCPM is revenue per thousand
        /// impressions: 2,500 millionths is 0.0025 for one impression and so 2.5 for a thousand.
        /// Without adapter details the platform is reported as "Admob".
        /// </summary>
        public static void SendRevSolarEngine(AdValue adValue, string adUnitId, int adType, AdapterResponseInfo? adapter)
        {
            if (!AdsUtilities.SolarEngigneInitialized) return;
            var impression = new AdImpressionAttributes
            {
                ad_platform = adapter != null ? adapter.AdSourceName : "Admob",
                mediation_platform = "admob",
                ad_id = adUnitId,
                ad_type = adType,
                ad_ecpm = (double)((float)adValue.Value / 1000f),
                currency_type = CurrencyOf(adValue),
                is_rendered = true,
            };
            SolarEnginePlatform.Client.TrackAdImpression(impression);
            Log.Error("Orvane SDK: Send revenue Admob to Solar Engine: " + ((float)adValue.Value / 1_000_000f).ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Revenue that arrives before Firebase is ready is dropped, not queued. The division is
        /// done in double here, while the log line below uses float, so their last digits can
        /// differ.
        /// </summary>
        public static void SendRevFirebase(AdValue adValue, string adSourceName)
        {
            if (!InitComplete) return;
            FirebasePlatform.Analytics.LogEvent("ad_impression",
                new AnalyticsParameter("ad_platform", "AdMob"),
                new AnalyticsParameter("ad_source", adSourceName ?? ""),
                new AnalyticsParameter("value", adValue.Value / 1_000_000d),
                new AnalyticsParameter("currency", CurrencyOf(adValue)));
            Log.Error("Orvane SDK: Send revenue Admob to Firebase: " + ((float)adValue.Value / 1_000_000f).ToString(CultureInfo.InvariantCulture));
        }

        // Revenue is stored in the ad's own currency; only a missing code falls back.
        static string CurrencyOf(AdValue adValue) =>
            string.IsNullOrEmpty(adValue.CurrencyCode) ? FallbackCurrency : adValue.CurrencyCode;

        /// <summary>
        /// Only the sender is logged; the message content is not read.
        /// </summary>
        public static void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
        {
            Log.Info("Received a new message from: " + e.Message.From);
        }

        /// <summary>The token is a credential of this device: it is never logged, shown or copied.</summary>
        public static void OnTokenReceive(object? sender, TokenReceivedEventArgs token)
        {
            // The settings flag decides whether the arrival of a token is noted at all.
            if (Settings.getTokenFirebase) Log.Info("Firebase messaging token received");
        }
    }
}
