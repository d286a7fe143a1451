/*
 * Creates the services host and the audio manager, then lays out a column of buttons from one
 * table of captions and actions. The same table goes to ShowcaseDriver as a dictionary, so actions
 * named in the environment variable run the very delegates the buttons use. The driver also turns
 * on the internet check after two frames and rewrites the status line on each update.
 */
using System.Collections;
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.Network;
using Orvane.Services;
using Orvane.Services.Advertisement;
using Orvane.Services.Audio;

namespace Erasewise.App.Showcase;

/// <summary>
/// A test scene of the app services: buttons open the rate prompt, a toast, the loading-ad screen and the
/// simulated offline state (also F9), and switch music, sound and vibration.
/// ERASEWISE_SHOWCASE="rate,toast,offline,loading" runs those actions at start, for screenshots.
/// </summary>
public static class ServicesShowcase
{
    public static void Register(SceneRegistry scenes) => scenes.Register(0, "Services showcase", Build);

    private static void Build()
    {
        Camera.CreateMain(new Color(0.55f, 0.8f, 0.95f));

        var host = AppServicesSetup.CreateServicesHost();
        var audio = AppServicesSetup.CreateAudioManager();

        var canvas = Canvas.Create("Canvas");
        ShowcaseUi.Label(canvas.transform, "App services", 96, new Vector2(0, 760), new Color(0.15f, 0.15f, 0.2f));
        ShowcaseUi.Label(canvas.transform, "F9: simulated offline", 44, new Vector2(0, 660), new Color(0.3f, 0.3f, 0.36f));
        // The order here is the order on screen. Captions also serve as dictionary keys, so they
        // must be unique, or ToDictionary throws, and the names mapped in the driver's Run must
        // match them exactly.
        var actions = new (string caption, Action act)[]
        {
            ("Rate prompt", host.ShowRateUI),
            ("Toast", () => Toast.ShowToastUI("This is a test toast message!", 2f)),
            ("Offline on/off", DesktopNetworkStatus.ToggleSimulatedOffline),
            ("Loading ad (2 s)", () => host.StartCoroutine(LoadingAd(host))),
            ("Music on/off", audio.ChangeMusicState),
            ("Sound on/off", audio.ChangeSoundState),
            ("Vibration on/off", audio.ChangeVibrateState),
            ("Click sound", () => audio.PlaySound(AudioNames.Button, 1f)),
            ("Win sound", () => audio.PlaySound(AudioNames.Win, 1f)),
            ("Christmas music", () => audio.PlayMusic(AudioNames.Chrismas)),
            ("Normal music", () => audio.PlayMusic(AudioNames.BG)),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var (caption, act) = actions[i];
            // Rows are 120 apart: the eleventh button lands at 500 - 1200 = -700, leaving room
            // above the status line at -860. A longer list needs a smaller step.
            ShowcaseUi.Button(canvas.transform, caption, new Vector2(0, 500 - i * 120), act);
        }
        var status = ShowcaseUi.Label(canvas.transform, "", 40, new Vector2(0, -860), new Color(0.15f, 0.15f, 0.2f));
        var driver = canvas.gameObject.AddComponent<ShowcaseDriver>();
        driver.status = status;
        driver.actions = actions.ToDictionary(a => a.caption, a => a.act);
    }

    /// <summary>
    /// Started on the host, this shows the loading screen, gives control back for two seconds and
    /// then hides it, so the scene keeps running meanwhile.
    /// </summary>
    private static IEnumerator LoadingAd(ServicesManager host)
    {
        host.ShowLoadingAd(true);
        yield return new WaitForSecondsRealtime(2f);
        host.ShowLoadingAd(false);
    }

    /// <summary>Turns the internet check on once the first report is in, runs the start actions and shows the switches.</summary>
    private sealed class ShowcaseDriver : MonoBehaviour
    {
        public Text? status;
        public Dictionary<string, Action> actions = new();

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return null;
            yield return null;
            NetworkManager.SetCheckInternet(true);
            // An unset variable becomes an empty string and yields no entries, so nothing runs.
            // Spaces around names and empty entries are dropped: "rate, ,toast" gives two actions.
            var wanted = (Environment.GetEnvironmentVariable("ERASEWISE_SHOWCASE") ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            foreach (var w in wanted)
            {
                // Short names map to captions, and any other word is tried as a caption itself, so
                // "Win sound" works too. Matching is case-sensitive; a word that finds nothing is
                // logged and the loop goes on.
                var key = w switch { "rate" => "Rate prompt", "toast" => "Toast", "offline" => "Offline on/off", "loading" => "Loading ad (2 s)", _ => w };
                if (actions.TryGetValue(key, out var act)) act();
                else Log.Warning("Showcase: unknown start action \"" + w + "\"");
                // Gives each action a frame of its own before the next one starts.
                yield return null;
            }
        }

        protected override void Update()
        {
            if (status == null) return;
            // Reads the current states afresh instead of listening for changes, so the line is
            // right whether a button, a key or a start action switched them.
            status.text = $"music {(AudioManager.Music ? "on" : "off")} · sound {(AudioManager.Sound ? "on" : "off")} · vibration {(AudioManager.Vibration ? "on" : "off")} · {(NetworkManager.isConnected ? "online" : "offline")}";
        }
    }
}
