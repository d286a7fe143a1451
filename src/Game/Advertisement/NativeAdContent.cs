using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    /// <summary>The scene view that shows one native ad.</summary>
    // Minimal stand-in (type only); the native ad view replaces it.
    public class NativeAdContent : MonoBehaviour { }
}
