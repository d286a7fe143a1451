/*
 * Checks which object survives when a second progress store or a second keep-alive object appears.
 * A duplicate store loses its component while its object stays, whereas a duplicate keep-alive
 * object is destroyed with everything on it. Scene loads show that a plain store dies with its
 * scene and frees the instance slot, while a kept one carries on.
 */
using Erasewise.Engine;

namespace Erasewise.Game.Tests.Progress;

[Collection("engine")]
public class SingletonTests : IDisposable
{
    private readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// An empty component that shows whether the duplicate's object kept its other parts.
    /// </summary>
    private sealed class Marker : MonoBehaviour { }

    [Fact]
    public void Second_store_removes_only_its_own_component_and_skips_its_creation_steps()
    {
        var first = s.Create();
        GameObject secondObject = null!;
        var second = s.Create(p =>
        {
            // The callback runs before the creation hook, so the object can be captured while the
            // store is still alive. The log switch and the "Other" table are traces that would
            // show if the duplicate ran its creation steps.
            secondObject = p.gameObject;
            secondObject.AddComponent<Marker>();
            p.LogEnable = false;
            p.langUIFile = StoreHost.Table("Other");
        }, "Second");

        Assert.Same(first, PrefManager.instance);
        Assert.False(second.IsAlive);
        Assert.Null(secondObject.GetComponent<PrefManager>());
        // A GameObject converts to true while it is alive, so the object outlived its removed
        // store.
        Assert.True(secondObject);
        Assert.NotNull(secondObject.GetComponent<Marker>());
        Assert.Contains(s.Host.Errors, e => e.Contains("An instance of this singleton already exists."));
        // The duplicate never parsed its tables nor switched the log off.
        Assert.Empty(second.langUI.ListMap);
        Assert.True(Log.Enabled);
        Assert.Equal("en:Play", first.Translate("Play", LanguageData.LangUI));
    }

    [Fact]
    public void A_store_destroyed_by_a_scene_change_makes_room_for_a_new_one()
    {
        PrefManager? inScene0 = null, inScene1 = null;
        s.Host.RegisterScene(0, "Splash", () => inScene0 = s.Create());
        s.Host.RegisterScene(1, "Game", () => inScene1 = s.Create());
        s.Host.LoadScene(0);
        Assert.Same(inScene0, PrefManager.instance);

        s.Host.LoadScene(1);
        // The variable was assigned when the scene was built, so equality with null here means the
        // engine object is destroyed.
        Assert.True(inScene0 == null);
        Assert.Same(inScene1, PrefManager.instance);
        // An empty error list shows the old instance was released before the new store was
        // created; otherwise the duplicate error would appear.
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void First_keep_alive_object_survives_and_a_second_is_destroyed_whole()
    {
        GameObject keep = null!, dup = null!;
        PrefManager? keptStore = null, dupStore = null;
        s.Host.RegisterScene(0, "Splash", () =>
        {
            keep = new GameObject("Keep");
            keep.AddComponent<NotDestroyOnLoad>();
            keptStore = keep.AddComponent<PrefManager>();
            keptStore.LogEnable = true;
            dup = new GameObject("Dup");
            dup.AddComponent<NotDestroyOnLoad>();
            dupStore = dup.AddComponent<PrefManager>();
        });
        s.Host.RegisterScene(1, "Game", () => new GameObject("GameOnly"));
        s.Host.LoadScene(0);
        // The store on this object goes too, because the keep-alive duplicate removes the whole
        // object and not just itself.
        Assert.True(dup == null);
        Assert.True(dupStore == null);
        Assert.Same(keep.GetComponent<NotDestroyOnLoad>(), NotDestroyOnLoad.d);

        s.Host.LoadScene(1);
        s.Host.RunFrames(1);
        // Scene 1 creates nothing but GameOnly, so Keep and its store can be here only by
        // surviving the change.
        Assert.True(keep);
        Assert.Same(keptStore, PrefManager.instance);
        Assert.Contains(s.Host.Engine.RootObjects, go => go.name == "Keep");
        Assert.DoesNotContain(s.Host.Engine.RootObjects, go => go.name == "Dup");
    }
}
