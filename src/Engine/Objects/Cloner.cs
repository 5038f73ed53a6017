/*
 * Copies a game object with its children and components in steps whose order matters.
 * CopyHierarchy walks the source tree, makes shallow copies and records source and copy in one
 * map. Once that map is complete, FixFields rewrites reference fields through Remap, and then
 * OnCloned runs. Instantiate finally places the root, has World refresh its active state, and
 * looks up the copy of the object it was given, which may be a component.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Hordekeep.Engine;

/// <summary>
/// Deep copies of game objects. Each component's fields are copied; references to objects inside the
/// copied hierarchy are pointed at their copies; lists and arrays are copied (their elements remapped the
/// same way); event handlers are not carried over; other objects are shared unless the component copies
/// them in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("The object to copy was destroyed", nameof(original));
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}"),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var target = World.TargetScene;
        var rootCopy = CopyHierarchy(sourceGo, null, target, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) FixFields(sc, dc, map);
        // A separate loop, so OnCloned sees a hierarchy whose fields are all remapped already. One
        // that throws is logged and the rest still run.
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform)
            {
                try { dc.OnCloned(sc); }
                catch (Exception e) { Log.Exception(e, $"{dc.GetType().Name}.OnCloned"); }
            }

        // CopyHierarchy sets local values for children only; the root gets its own here.
        rootCopy.transform.CopyLocalFrom(sourceGo.transform);
        if (rootCopy.transform is RectTransform rt) rt.CopyLocalFrom(sourceGo.transform);
        if (parent is not null)
        {
            // Below a parent, the scene is found through the parent chain, so sceneRef is for
            // roots. Joining the parent after the walk also lets it lie inside the source without
            // the walk reaching the copy.
            rootCopy.sceneRef = null;
            rootCopy.transform.SetParentForClone(parent);
        }
        else
        {
            target.AddRoot(rootCopy);
            // The source may itself be a child: at local (1,0,0) under an unrotated, unscaled
            // parent at (10,0,0), the copy goes to (11,0,0).
            if (!position.HasValue) rootCopy.transform.position = sourceGo.transform.position;
        }
        if (position.HasValue) rootCopy.transform.position = position.Value;
        if (rotation.HasValue) rootCopy.transform.rotation = rotation.Value;

        // Until here the copies have activeCache false, so activation comes after fields and
        // placement are settled.
        World.RefreshActive(rootCopy);
        return (T)map[original];
    }

    private static GameObject CopyHierarchy(GameObject src, Transform? parentCopy, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var transformCopy = src.transform is RectTransform ? new RectTransform() : new Transform();
        var copy = new GameObject(src.name, transformCopy, scene)
        {
            tag = src.tag,
            layer = src.layer,
        };
        copy.SetActiveSelfRaw(src.activeSelf);
        if (parentCopy is not null)
        {
            copy.sceneRef = null;
            transformCopy.SetParentForClone(parentCopy);
            transformCopy.CopyLocalFrom(src.transform);
            if (transformCopy is RectTransform rt) rt.CopyLocalFrom(src.transform);
        }
        map[src] = copy;
        map[src.transform] = transformCopy;

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)c.ShallowCopy();
            cc.AttachTo(copy);
            // The shallow copy brought along the source's lifecycle flags and list slots. With a
            // slot of 5 kept, BehaviourList.Add would return early and Remove would empty the
            // source's entry.
            if (cc is MonoBehaviour mb)
            {
                mb.awoken = mb.started = mb.enabledState = mb.startQueued = false;
                mb.updateSlot = mb.fixedSlot = mb.lateSlot = -1;
            }
            copy.components.Add(cc);
            if (cc is Rigidbody) PhysicsWorld.BodiesChanged();
            map[c] = cc;
        }
        copy.ComponentsChanged();
        foreach (var child in src.transform.children)
            CopyHierarchy(child.gameObject, transformCopy, scene, map);
        return copy;
    }

    /// <summary>
    /// Walks up the base types because GetFields omits inherited private fields. Stopping at the
    /// engine bases leaves alone the owner and transform that AttachTo set. Value-type fields are
    /// skipped, as the shallow copy already holds them.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(MonoBehaviour) && ty != typeof(Behaviour) && ty != typeof(Component); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    private static void FixFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (value is null) continue;
            // A copied delegate would still call the source's subscribers; readonly delegate
            // fields are left as they are.
            if (value is Delegate) { if (!f.IsInitOnly) f.SetValue(dst, null); continue; }
            var mapped = Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    /// <summary>
    /// Goes one level deep: [child, outsider] becomes a new list [child's copy, outsider], but a
    /// list within a list stays shared. So do dictionaries and other types reaching the default
    /// case, unless OnCloned copies them.
    /// </summary>
    private static object? Remap(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var me) ? me : item);
                return copy;
            }
            default:
                return value;
        }
    }
}
