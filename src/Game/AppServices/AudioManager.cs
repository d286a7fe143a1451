using Erasewise.Engine;

namespace Orvane.Services.Audio
{
    /// <summary>Minimal stand-in of the audio manager: switches, their events and sounds by name.</summary>
    public class AudioManager : SingletonBehaviour<AudioManager>
    {
        static AudioManager() => GameEngine.RegisterStaticReset(() =>
        {
            OnMusicStateChanged = null;
            OnSoundStateChanged = null;
            OnVibrateStateChanged = null;
        });

        public static Action<bool>? OnMusicStateChanged { get; set; }
        public static Action<bool>? OnSoundStateChanged { get; set; }
        public static Action<bool>? OnVibrateStateChanged { get; set; }

        public static bool Music { get => Prefs.GetInt("music", 1) == 1; set => Prefs.SetInt("music", value ? 1 : 0); }
        public static bool Sound { get => Prefs.GetInt("sound", 1) == 1; set => Prefs.SetInt("sound", value ? 1 : 0); }
        public static bool Vibration { get => Prefs.GetInt("vibration", 1) == 1; set => Prefs.SetInt("vibration", value ? 1 : 0); }

        public List<AudioClip> audioClips = new();
        public AudioSource? audioSound;
        public AudioSource? audioMusic;

        public void PlayMusic(string musicName)
        {
        }

        public void PlaySound(string clipName, float soundVolume)
        {
            if (!Sound || audioSound == null) return;
            var clip = audioClips.Find(c => string.Equals(c.name, clipName, StringComparison.OrdinalIgnoreCase));
            if (clip != null) audioSound.PlayOneShot(clip, soundVolume);
        }

        public void ChangeSoundState()
        {
            Sound = !Sound;
            OnSoundStateChanged?.Invoke(Sound);
        }

        public void ChangeMusicState()
        {
            Music = !Music;
            OnMusicStateChanged?.Invoke(Music);
        }

        public void ChangeVibrateState()
        {
            Vibration = !Vibration;
            OnVibrateStateChanged?.Invoke(Vibration);
        }

        public static void checkAudioState()
        {
            OnSoundStateChanged?.Invoke(Sound);
            OnMusicStateChanged?.Invoke(Music);
            OnVibrateStateChanged?.Invoke(Vibration);
        }
    }
}
