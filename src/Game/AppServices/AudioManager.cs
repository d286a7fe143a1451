using Erasewise.Engine;

namespace Orvane.Services.Audio
{
    /// <summary>Music, sounds and vibration.</summary>
    // Minimal stand-in with the members the level code calls; the audio service proper replaces it.
    public class AudioManager : SingletonBehaviour<AudioManager>
    {
        public virtual void PlaySound(string clipName, float soundVolume) => Log.Info("sound " + clipName);
        public virtual void PlayVibrate(long milis) => Log.Info("vibrate " + milis);
    }
}
