using System.Collections;
using Erasewise.Engine;
using Orvane.Services.Firebase;

/// <summary>Splash-side loader: ties the ad policy to the fetch events and loads the game scene.</summary>
public class LoadingPop : ControlUI
{
    public PrefManager? pref;
    bool started;

    protected override void Awake()
    {
        FirebaseManager.OnFetchCompleted += () =>
        {
            Log.Error("FBase Fetch Complete");
            AdsController.OnInit();
        };
        FirebaseManager.OnFetchFailed += () =>
        {
            Log.Error("FBase Fetch Failed");
            AdsController.OnInit();
        };
    }

    /// <summary>Bound to the splash completion event.</summary>
    public void StartGame()
    {
        // A second completion must not start a second scene load.
        if (started) return;
        started = true;
        pref?.LoadData();
        if (pref != null) pref.CurrentMode = GameMode.Normal;
        LoadSceneAsync(1);
    }

    public void LoadSceneAsync(int sceneNum) => StartCoroutine(LoadScene(sceneNum));

    IEnumerator LoadScene(int sceneNum)
    {
        var op = SceneManager.LoadSceneAsync(sceneNum);
        if (op == null) yield break;
        op.allowSceneActivation = false;
        while (true)
        {
            if (op.isDone) yield break;
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
    }
}
