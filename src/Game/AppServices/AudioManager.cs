using System.Globalization;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Orvane.Services.Audio
{
    /// <summary>Music, sounds and vibration, each behind a switch kept in the preferences.</summary>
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

        // A switch is on only when its stored value is exactly 1; absent means on.
        public static bool Music
        {
            get => Prefs.GetInt("music", 1) == 1;
            set => Prefs.SetInt("music", value ? 1 : 0);
        }

        public static bool Sound
        {
            get => Prefs.GetInt("sound", 1) == 1;
            set => Prefs.SetInt("sound", value ? 1 : 0);
        }

        public static bool Vibration
        {
            get => Prefs.GetInt("vibration", 1) == 1;
            set => Prefs.SetInt("vibration", value ? 1 : 0);
        }

        public AudioClip? bgClip;
        public List<AudioClip> audioClips = new();
        public AudioSource? audioSound;
        public AudioSource? audioMusic;

        protected override void Awake()
        {
            // The object needs an audio source; the music plays on it unless the scene gave another.
            var required = GetComponent<AudioSource>();
            if (required == null) required = gameObject.AddComponent<AudioSource>();
            if (audioMusic == null) audioMusic = required;
            if (audioSound == null) audioSound = gameObject.AddComponent<AudioSource>();

            DontDestroyOnLoad(gameObject);
            base.Awake();
            PlayMusic("");
        }

        private AudioClip? GetClip(string soundName)
        {
            foreach (var clip in audioClips)
                if (clip != null && string.Compare(clip.name, soundName, CultureInfo.CurrentCulture, CompareOptions.IgnoreCase) == 0)
                    return clip;
            return null;
        }

        /// <summary>Puts the named clip on the music source and plays it; with music off the clip waits there unplayed.</summary>
        public void PlayMusic(string musicName)
        {
            var source = audioMusic!;
            var clip = GetClip(musicName);
            if (clip != null) source.clip = clip;
            // Music never plays while its switch is off; switching it on later plays the clip chosen last.
            if (!Music) return;
            source.Play();
        }

        public void PlaySound(string clipName, float soundVolume)
        {
            if (!Sound) return;
            var source = audioSound!;
            if (source.clip != null && string.Equals(source.clip.name, clipName, StringComparison.Ordinal)) return;
            var clip = GetClip(clipName);
            if (clip == null) return;
            source.volume = soundVolume;
            source.PlayOneShot(clip);
        }

        public void PlayVibrate(long milis)
        {
            if (Vibration) Vibrator.Vibrate(milis);
        }

        public void ChangeSoundState()
        {
            bool on = !Sound;
            Sound = on;
            OnSoundStateChanged?.Invoke(on);
        }

        public void ChangeMusicState()
        {
            bool on = !Music;
            Music = on;
            if (on) PlayMusic("");
            else audioMusic!.Stop();
            OnMusicStateChanged?.Invoke(on);
        }

        public void ChangeVibrateState()
        {
            bool on = !Vibration;
            Vibration = on;
            if (on) Vibrator.Vibrate(100);
            OnVibrateStateChanged?.Invoke(on);
        }

        /// <summary>Raises the three switch callbacks with the current values: sound, music, vibration.</summary>
        public static void checkAudioState()
        {
            OnSoundStateChanged?.Invoke(Sound);
            OnMusicStateChanged?.Invoke(Music);
            OnVibrateStateChanged?.Invoke(Vibration);
        }

        public void StopMusic() => audioMusic!.Stop();

        public void StopSound() => audioSound!.Stop();

        public static void SetButtonState(Button button, Sprite stateSprite)
        {
            var image = button.GetComponent<Image>();
            if (image != null) image.sprite = stateSprite;
        }

        public List<AudioClip> GetListAudioClip() => audioClips;
    }
}
