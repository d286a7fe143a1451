using Erasewise.Engine;

namespace Orvane.Services
{
    /// <summary>Minimal stand-in of the rate prompt: the flag that a link took the player out of the app.</summary>
    public class Rating : MonoBehaviour
    {
        static Rating() => GameEngine.RegisterStaticReset(() => OutFromRate = false);

        public static bool OutFromRate;
    }
}
