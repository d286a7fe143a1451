/*
 * Looks up by reflection, once per type, which per-frame methods are overridden, and caches the
 * answer for later calls to For.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Erasewise.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop only calls those.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> cache = new();

    public readonly bool Update, FixedUpdate, LateUpdate;

    private HookInfo(Type t)
    {
        Update = Overrides(t, "Update");
        FixedUpdate = Overrides(t, "FixedUpdate");
        LateUpdate = Overrides(t, "LateUpdate");
    }

    public static HookInfo For(Type t) => cache.GetOrAdd(t, static x => new HookInfo(x));

    private static bool Overrides(Type t, string method)
    {
        // Finds the parameterless method nearest to the type. If a base class between it and
        // MonoBehaviour overrides Update, DeclaringType is that base class, so the result is still
        // true.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(MonoBehaviour);
    }
}
