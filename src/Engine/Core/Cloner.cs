/*
 * Instantiates a copy of an object tree in two passes. CopyTree first builds all objects and
 * components and fills a map from each source to its copy; only then are component fields
 * remapped, since a field may point to something later in the tree. Remap follows collections and
 * plain objects and adds them to the same map, so shared and circular references keep their shape.
 * Position and OnCloned come last, and the whole run sits inside one lifecycle batch.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Erasewise.Engine;

/// <summary>
/// Copies object trees: components are copied field by field, references inside the tree point into the copy.
/// Fields marked [NonSerialized] (run-time state) are copied as they are, not remapped; OnCloned resets them.
/// </summary>
internal static class Cloner
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// Clones without running a constructor; the method is protected, so it is reached by
    /// reflection.
    /// </summary>
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position) where T : EngineObject
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "The object to instantiate is null or destroyed");
        var engine = GameEngine.Require();
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}"),
        };
        // Keys compare by identity, so two distinct objects that are Equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = null!;
        engine.Lifecycle.BeginBatch();
        try
        {
            copy = CopyTree(srcRoot, parent, map);
            // Works on a snapshot because Remap adds entries to the map meanwhile. Transforms are
            // left out, as CopyTree has already copied their values.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component && src is not Transform) RemapFields(dst, map);
            if (position is Vector3 p) copy.transform.position = p;
            // Runs after every field is remapped, so a hook that follows a reference into the tree
            // reaches the copy.
            foreach (var v in map.Values)
                if (v is Component c) c.OnCloned();
        }
        finally { engine.Lifecycle.EndBatch(); }

        if (original is GameObject) return (T)(EngineObject)copy;
        // Given a component, its whole object is copied and the matching component is returned.
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateClone(src.name, src.transform is UI.RectTransform, live: true);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.activeSelfFlag = src.activeSelfFlag;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        if (src.transform is UI.RectTransform rs && dst.transform is UI.RectTransform rd) rd.CopyRectFrom(rs);
        if (parent != null) dst.transform.SetParent(parent, false);
        else if (!dst.activeSelfFlag) dst.activeInHierarchyFlag = false;
        foreach (var c in src.components)
        {
            // CreateClone has already made the transform, so only the other components are cloned.
            if (c is Transform || c.destroyed) continue;
            // This clone is shallow: until RemapFields runs, it shares its lists and other objects
            // with the source.
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            cc.destroyed = cc.tornDown = false;
            if (cc is MonoBehaviour mb) mb.ResetRunState();
            cc.Attach(dst);
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
            if (!child.destroyed) CopyTree(child.gameObject, dst.transform, map);
        return dst;
    }

    /// <summary>
    /// Walks up class by class because GetFields on a derived type leaves out private fields of its
    /// bases. It stops at the engine's base classes, whose fields are not remapped. Readonly
    /// reference fields are included, so a readonly list also gets its own copy.
    /// </summary>
    private static FieldInfo[] Fields(Type t) => fieldCache.GetValue(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(MonoBehaviour) && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((!f.IsInitOnly || !f.FieldType.IsValueType) && !f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
        return list.ToArray();
    });

    private static void RemapFields(object obj, Dictionary<object, object> map)
    {
        foreach (var f in Fields(obj.GetType()))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(obj);
            if (v == null) continue;
            var nv = Remap(v, map, 0);
            // An unchanged reference means nothing was copied or redirected, so no write is
            // needed.
            if (!ReferenceEquals(nv, v)) f.SetValue(obj, nv);
        }
    }

    private static object? Remap(object v, Dictionary<object, object> map, int depth)
    {
        // Must come first: it redirects references inside the tree and ends the recursion on
        // cycles.
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        // Handles of running work belong to the original's routines and tweens; the copy starts without them.
        if (v is Coroutine || v is Tweener) return null;
        // An engine object that reaches this point is not in the map, so it lies outside the
        // copied tree and stays shared. Delegates are shared too.
        if (v is EngineObject || v is Delegate || t.IsPrimitive || t.IsEnum || v is string || t.IsValueType && !HasRefs(t)) return v;
        // Depth 0 is the field's own value; objects nested more than eight levels below it stay
        // shared with the source.
        if (depth > 8) return v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            // Registered before the elements are visited, so an element that refers back to the
            // array finds the copy.
            map[v] = copy;
            var et = t.GetElementType()!;
            if (!et.IsPrimitive && et != typeof(string) && !et.IsEnum)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(Remap(e, map, depth + 1), i);
            return copy;
        }
        // Only List itself matches; a class derived from it falls through and is shared.
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            map[v] = copy;
            foreach (var e in list) copy.Add(e == null ? null : Remap(e, map, depth + 1));
            return copy;
        }
        if (v is IDictionary dict && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // The comparer is carried over, so a dictionary that ignores case still does so in the
            // copy.
            var copy = (IDictionary)Activator.CreateInstance(t, GetComparer(v))!;
            map[v] = copy;
            // Keys are remapped as well, so entries keyed by an object in the tree are found under
            // its copy.
            foreach (DictionaryEntry e in dict) copy[Remap(e.Key, map, depth + 1)!] = e.Value == null ? null : Remap(e.Value, map, depth + 1);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(t, GetComparer(v))!;
            map[v] = copy;
            // HashSet has no non-generic interface for adding, so Add is called by reflection.
            var add = t.GetMethod("Add")!;
            foreach (var e in (IEnumerable)v) add.Invoke(copy, new[] { e == null ? null : Remap(e, map, depth + 1) });
            return copy;
        }
        if (v is IEnumerable) return v; // other collections are shared as they are
        if (t.IsValueType) return v;
        // Plain serialisable records: copy and remap their fields.
        var rec = memberwiseClone.Invoke(v, null)!;
        // Registered before its fields are followed, so two records that point at each other end
        // up as two linked copies.
        map[v] = rec;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            var fv = f.GetValue(rec);
            if (fv == null) continue;
            var nfv = Remap(fv, map, depth + 1);
            if (!ReferenceEquals(nfv, fv)) f.SetValue(rec, nfv);
        }
        return rec;
    }

    /// <summary>
    /// Works for Dictionary and HashSet, which both have a Comparer property; other types would
    /// fail here.
    /// </summary>
    private static object? GetComparer(object collection) => collection.GetType().GetProperty("Comparer")!.GetValue(collection);

    private static bool HasRefs(Type t) => !t.IsPrimitive && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);
}
