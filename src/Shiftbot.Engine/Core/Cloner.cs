/*
 * Copies a template in two passes that share one map from each template object to its copy. Clone
 * has CopyTree build the new hierarchy and fill the map, then has RemapFields rewrite the
 * component fields that PlanOf selected by reflection, and sets parent and pose last. The passes
 * can't be merged, because a field may refer to an object that is copied later in the walk.
 * MapComponent works separately, finding a component's counterpart by its position in the
 * hierarchy.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Copies of template objects: the whole hierarchy with every component's fields. References that
/// point inside the copied hierarchy are remapped to the copies; others are kept. Arrays and lists
/// are copied, so a copy never shares a collection with its template.
/// </summary>
static class Cloner
{
    enum FieldKind { Plain, EngineRef, Array, List }
    sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    static readonly Dictionary<Type, FieldPlan[]> Plans = new();
    static readonly object Gate = new();
    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    internal static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("The object to copy is null or destroyed");
        // Keys are compared by identity, so a lookup doesn't depend on how engine objects define
        // equality.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        World.BeginDefer();
        GameObject root;
        try
        {
            root = CopyTree(original, map);
            // a copy of a root lands in the active scene, whatever scene its template was in
            World.SetSceneRecursive(root, SceneManager.GetActiveScene());
            // Transforms are left out because CopyTree has already linked the copies to each
            // other.
            foreach (var kv in map)
                if (kv.Value is Component c && c is not Transform) RemapFields((Component)kv.Key, c, map);
            // Parenting comes before the pose, so a position or rotation passed in is applied last
            // and isn't shifted by SetParent.
            if (parent != null) root.transform.SetParent(parent, worldPositionStays);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
            else if (parent == null && !position.HasValue)
            {
                // CopyTree copied only local values. A template at local x 1 under an unrotated,
                // unscaled parent at x 10 would land at 1; this puts the parentless copy at 11.
                root.transform.position = original.transform.position;
                root.transform.rotation = original.transform.rotation;
            }
        }
        finally { World.EndDefer(); }
        return root;
    }

    internal static T MapComponent<T>(T original, GameObject copyRoot) where T : Component
    {
        // find the component at the same place in the copy
        var path = new List<int>();
        // Indices are gathered from the component upwards and read backwards below: child 0 of the
        // root's child 2 gives [0, 2], walked as 2, then 0. The path starts at the topmost object,
        // so copyRoot must correspond to that one.
        for (var t = original.transform; t != original.transform.root && t._parent != null; t = t._parent)
            path.Add(t.GetSiblingIndex());
        var node = copyRoot.transform;
        for (int i = path.Count - 1; i >= 0; i--) node = node.GetChild(path[i])!;
        int index = original.gameObject._components.IndexOf(original);
        return (T)node.gameObject._components[index];
    }

    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.CopyLocalFrom(src.transform);
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            // A shallow copy that runs no constructor: until RemapFields, its arrays and lists are
            // still the template's.
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            // Must precede AttachComponent: the copied flags would mark the new component as
            // already awoken and started, and its owner would be the template's object.
            copy.ResetEngineState();
            copy.enabled = c.enabled;
            map[c] = copy;
            dst.AttachComponent(copy);
        }
        foreach (var ch in src.transform._children)
        {
            if (ch.gameObject._destroyed) continue;
            var childCopy = CopyTree(ch.gameObject, map);
            // The link is written directly on both sides, so parent and child list must be kept in
            // agreement here.
            childCopy.transform._parent = dst.transform;
            dst.transform._children.Add(childCopy.transform);
            childCopy.transform.CopyLocalFrom(ch.transform);
        }
        return dst;
    }

    static void RemapFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var plan in PlanOf(src.GetType()))
        {
            var f = plan.Field;
            switch (plan.Kind)
            {
                case FieldKind.EngineRef:
                    // A reference missing from the map keeps the value the shallow copy gave it.
                    if (f.GetValue(src) is EngineObject eo && map.TryGetValue(eo, out var mapped)) f.SetValue(dst, mapped);
                    break;
                case FieldKind.Array:
                    if (f.GetValue(src) is Array arr)
                    {
                        var copy = (Array)arr.Clone();
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                        f.SetValue(dst, copy);
                    }
                    break;
                case FieldKind.List:
                    if (f.GetValue(src) is IList list)
                    {
                        var copy = (IList)Activator.CreateInstance(list.GetType())!;
                        foreach (var item in list)
                            copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                        f.SetValue(dst, copy);
                    }
                    break;
            }
        }
    }

    static FieldPlan[] PlanOf(Type t)
    {
        lock (Gate)
        {
            if (Plans.TryGetValue(t, out var p)) return p;
            var list = new List<FieldPlan>();
            // Private fields of a base class aren't reported for a derived type, so each level is
            // read separately. Stopping at Component keeps engine state, such as the owner, out of
            // the plan.
            for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(EngineObject); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // Readonly arrays and lists are still replaced, since they would otherwise be
                    // shared; other readonly fields keep the template's value.
                    if (f.IsInitOnly && !ft.IsArray && !IsList(ft)) continue;
                    if (typeof(EngineObject).IsAssignableFrom(ft)) list.Add(new FieldPlan(f, FieldKind.EngineRef));
                    else if (ft.IsArray) list.Add(new FieldPlan(f, FieldKind.Array));
                    else if (IsList(ft)) list.Add(new FieldPlan(f, FieldKind.List));
                    else if (ft == typeof(object)) list.Add(new FieldPlan(f, FieldKind.EngineRef));
                }
            }
            p = list.ToArray();
            Plans[t] = p;
            return p;
        }
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
