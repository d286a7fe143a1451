using Erasewise.Engine;

namespace Orvane.Services.Audio
{
    /// <summary>Stand-in until the audio manager lands: plays clips by name, no switches.</summary>
    public class AudioManager : SingletonBehaviour<AudioManager>
    {
        public List<AudioClip> audioClips = new();
        public AudioSource? audioSound;
        public AudioSource? audioMusic;

        public void PlayMusic(string musicName)
        {
            if (audioMusic == null) return;
            var clip = GetClip(musicName);
            if (clip != null) audioMusic.clip = clip;
            audioMusic.Play();
        }

        public void PlaySound(string clipName, float soundVolume)
        {
            var clip = GetClip(clipName);
            if (audioSound == null || clip == null) return;
            audioSound.volume = soundVolume;
            audioSound.PlayOneShot(clip);
        }

        AudioClip? GetClip(string soundName) =>
            audioClips.Find(c => string.Equals(c.name, soundName, StringComparison.CurrentCultureIgnoreCase));
    }
}
