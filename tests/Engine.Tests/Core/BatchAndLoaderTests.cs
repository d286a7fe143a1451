/*
 * Covers two engine rules on a headless host: components added inside Engine.Batch wake only when
 * the batch ends, and resource loaders for one type are asked in the order they were registered
 * until one returns something other than null.
 */
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class BatchAndLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    private sealed class Woken : MonoBehaviour
    {
        public int awakes;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void A_component_added_in_a_batch_to_an_object_made_before_it_wakes_once_when_the_batch_ends()
    {
        // Made outside the batch, so the delay is shown to depend on when the component is added
        // and not on when its object was made.
        var early = new GameObject("early");
        Woken w = null!;
        host.Engine.Batch(() =>
        {
            w = early.AddComponent<Woken>();
            Assert.Equal(0, w.awakes);
            early.AddComponent<Woken>();
        });
        Assert.Equal(1, w.awakes);
        Assert.All(early.GetComponents<Woken>(), x => Assert.Equal(1, x.awakes));
    }

    [Fact]
    public void Loaders_of_one_type_are_asked_in_order_and_the_first_answer_wins()
    {
        var a = GameObject.CreateTemplate("overlay");
        var b = GameObject.CreateTemplate("level");
        Resources.RegisterLoader<GameObject>(p => p == "UI/Toast" ? a : null);
        Resources.RegisterLoader<GameObject>(p => p.StartsWith("Level ") ? b : null);
        Assert.Same(a, Resources.Load<GameObject>("UI/Toast"));
        Assert.Same(b, Resources.Load<GameObject>("Level 0001"));
        // This path has no space after "Level", so the second loader declines it as well and the
        // result is null.
        Assert.Null(Resources.Load<GameObject>("Level/../x"));
        Assert.Null(Resources.Load<GameObject>("UI/Rate"));
    }
}
