using Erasewise.Engine;
using Erasewise.Platform;
using Erasewise.Platform.JavaBridge;
using Erasewise.Platform.Network;
using Erasewise.Platform.Referrer;
using Erasewise.Platform.Updates;
using Orvane.Services.Audio;

namespace Orvane.Services
{
    /// <summary>Wires the app services for a run: desktop stand-ins, overlay templates, and the splash scene's two hosts.</summary>
    public static class AppServicesSetup
    {
        public static readonly string[] ClipNames = { AudioNames.BG, AudioNames.Button, AudioNames.Chrismas, AudioNames.Win, AudioNames.Win_Chrismas };

        /// <summary>Installs the desktop stand-ins described by services.json.</summary>
        public static void InstallDesktop(ServicesConfig config)
        {
            AppUpdatePlatform.CreateClient = () => new DesktopAppUpdateClient(config.Update);
            ReferrerPlatform.Source = new DesktopInstallReferrer(config.Referrer);
            NetworkPlatform.Source = new DesktopNetworkStatus(config.Connectivity);
            var vibrator = new DesktopVibrator();
            JavaBridgePlatform.Vibrator = () => vibrator;
            JavaBridgePlatform.Settings = new DesktopSystemSettings();
            JavaBridgePlatform.Toast = new DesktopNativeToast();
        }

        /// <summary>Reads services.json (missing or malformed: logged, defaults used) and installs the desktop stand-ins.</summary>
        public static ServicesConfig InstallDesktop(string servicesFile)
        {
            var config = ServicesConfig.Load(servicesFile, message => Log.Error(message));
            InstallDesktop(config);
            return config;
        }

        /// <summary>The services host of the splash scene.</summary>
        public static ServicesManager CreateServicesHost(string? emailRate = null)
        {
            ServicesManager host = null!;
            GameEngine.Current!.Batch(() =>
            {
                host = new GameObject("ServicesManager").AddComponent<ServicesManager>();
                if (emailRate != null) host.emailRate = emailRate;
            });
            return host;
        }

        /// <summary>The audio manager of the splash scene: music loops on a source that starts with "BG"; the sound source holds no clip.</summary>
        public static AudioManager CreateAudioManager()
        {
            AudioManager manager = null!;
            GameEngine.Current!.Batch(() =>
            {
                var go = new GameObject("AudioManager");
                var music = go.AddComponent<AudioSource>();
                var sound = go.AddComponent<AudioSource>();
                manager = go.AddComponent<AudioManager>();
                foreach (var name in ClipNames)
                {
                    var clip = Resources.LoadFile<AudioClip>("Audio/" + name + ".wav");
                    if (clip == null) Log.Error("Audio clip not found: Audio/" + name + ".wav");
                    else manager.audioClips.Add(clip);
                }
                music.loop = true;
                music.volume = 0.6f;
                music.clip = manager.audioClips.Find(c => c.name == AudioNames.BG);
                sound.volume = 1f;
                manager.audioMusic = music;
                manager.audioSound = sound;
            });
            return manager;
        }
    }
}
