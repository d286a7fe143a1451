using System.Collections;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public SceneTests()
    {
        Probe.Reset();
        host.RegisterScene(0, "Splash", () =>
        {
            var keeper = new GameObject("keeper");
            keeper.AddComponent<Probe>();
            keeper.AddComponent<Ticker>();
            var kid = new GameObject("keeper-kid");
            kid.transform.SetParent(keeper.transform);
            kid.AddComponent<Probe>();
            var dropped = new GameObject("dropped");
            dropped.AddComponent<Probe>();
            var hiddenDropped = new GameObject("hidden-dropped");
            hiddenDropped.AddComponent<Probe>();
            hiddenDropped.SetActive(false);
        });
        host.RegisterScene(1, "Game", () => new GameObject("fresh").AddComponent<Probe>());
    }

    public void Dispose() { Probe.Reset(); host.Dispose(); }

    private sealed class Ticker : MonoBehaviour
    {
        public int ticks;
        protected override void Start() => StartCoroutine(Tick());
        private IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void An_async_load_climbs_to_point_nine_holds_there_and_completes_once_when_allowed()
    {
        host.LoadScene(0);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add($"{s.buildIndex}:{s.name}");
        var op = SceneManager.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += o => { completed++; Assert.Same(op, o); Assert.True(o.isDone); };

        var progress = new List<float>();
        for (int i = 0; i < 10; i++) { host.RunFrames(1); progress.Add(op.progress); }
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] > 0 && progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("dropped"));
        Assert.Empty(loaded);

        op.allowSceneActivation = true;
        host.RunFrames(3);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "1:Game" }, loaded);
        Assert.Equal((1, "Game"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        Assert.Contains("Start", Probe.Of("fresh"));
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_load_with_their_children_and_routines_and_the_rest_is_destroyed()
    {
        host.LoadScene(0);
        var keeper = GameObject.Find("keeper")!;
        var kid = GameObject.Find("keeper-kid")!;
        var dropped = GameObject.Find("dropped")!;
        EngineObject.DontDestroyOnLoad(kid.transform); // marking a child keeps its whole root
        host.RunFrames(2);
        var ticker = keeper.GetComponent<Ticker>()!;
        int ticks = ticker.ticks;

        SceneManager.LoadScene(1);
        Assert.True(dropped != null); // a load takes effect at the end of the frame
        host.RunFrames(1);

        Assert.True(keeper != null && kid != null);
        Assert.True(dropped == null);
        Assert.Same(kid.transform.parent, keeper.transform);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.Of("dropped").SkipWhile(h => h != "OnDisable"));
        Assert.Empty(Probe.Of("hidden-dropped"));
        Assert.DoesNotContain("OnDestroy", Probe.Of("keeper"));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "keeper", "fresh" }, host.Engine.RootObjects.Select(o => o.name));

        host.RunFrames(2);
        Assert.True(ticker.ticks >= ticks + 3);

        // Back to the first scene: the survivor is still the only keeper.
        host.LoadScene(0);
        Assert.True(keeper != null);
        Assert.Equal(2, host.Engine.RootObjects.Count(o => o.name == "keeper"));
        Assert.True(GameObject.Find("fresh") == null);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        host.LoadScene(0);
        Assert.Null(SceneManager.LoadSceneAsync(7));
        SceneManager.LoadScene(7);
        host.RunFrames(2);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("dropped"));
        Assert.Equal(2, host.Errors.Count(e => e.Contains("build index 7")));
    }

    [Fact]
    public void A_scene_build_that_throws_is_logged_and_keeps_what_was_built()
    {
        host.RegisterScene(2, "Broken", () => { new GameObject("first"); throw new InvalidOperationException("build broke"); });
        host.LoadScene(2);
        Assert.NotNull(GameObject.Find("first"));
        Assert.Contains(host.Errors, e => e.Contains("build broke"));
        host.RunFrames(1);
    }
}
