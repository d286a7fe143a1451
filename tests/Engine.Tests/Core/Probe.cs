using Erasewise.Engine;

namespace Erasewise.Engine.Tests.Core;

/// <summary>Writes every hook it gets to a shared journal as "object:Hook"; a spy can act inside any hook.</summary>
internal sealed class Probe : MonoBehaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>Called inside each hook with the probe and the hook name, after the journal line.</summary>
    public static Action<Probe, string>? Spy;

    public static void Reset() { Journal.Clear(); Spy = null; }

    private void Note(string hook)
    {
        Journal.Add($"{gameObject.name}:{hook}");
        Spy?.Invoke(this, hook);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    /// <summary>Journal lines of one object, in order.</summary>
    public static List<string> Of(string objectName)
        => Journal.Where(l => l.StartsWith(objectName + ":", StringComparison.Ordinal)).Select(l => l[(objectName.Length + 1)..]).ToList();
}

internal sealed class Marker : MonoBehaviour { public int id; }
