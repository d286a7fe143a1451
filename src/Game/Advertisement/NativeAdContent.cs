using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The four layouts of a native ad view.</summary>
    public enum NativeAdType { Small = 0, Medium = 1, Collap = 2, FullScreen = 3 }

    /// <summary>A scene view that shows one native ad; it stays hidden until the native manager binds an ad to it.</summary>
    public class NativeAdContent : MonoBehaviour
    {
        public NativeAdType adType;

        /// <summary>What the view's close action runs; the native unit sets it at each show.</summary>
        public Action? OnClickCloseAd { get; set; }

        public NativeAd? currentNative;

        /// <summary>Fills the view with the unit's loaded ad and shows it.</summary>
        public void SetData(NativeAd unit)
        {
            currentNative = unit;
            gameObject.SetActive(true);
        }

        public void OnClickCloseNative() => OnClickCloseAd?.Invoke();

        // A view taken off the screen lets its unit go; an auto-reload unit fetches its next ad at once.
        protected override void OnDisable()
        {
            var unit = currentNative;
            if (unit == null) return;
            unit.HideAd();
            if (unit.AutoReload) unit.LoadAd();
            currentNative = null;
        }
    }
}
