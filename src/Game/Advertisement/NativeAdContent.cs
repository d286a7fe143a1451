using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The four layouts of a native ad view.</summary>
    public enum NativeAdType { Small = 0, Medium = 1, Collap = 2, FullScreen = 3 }

    /// <summary>A scene view that shows one native ad; it stays hidden until the native manager binds an ad to it.</summary>
    public class NativeAdContent : MonoBehaviour
    {
        public NativeAdType adType;
    }
}
