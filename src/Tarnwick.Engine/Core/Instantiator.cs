/*
 * Instantiate clones a hierarchy in fixed stages. CopyTree builds the game objects and empty
 * component copies, entering each original and its copy in one identity map; CopyFields then fills
 * the components, using that map to redirect references. Only after every field is filled do
 * OnCloned, promotion to live, parenting, placement and activation follow, in that order. PlanFor
 * and HasReferences work out by reflection how each type's fields are treated, and cache the
 * answer per type for later calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// Deep copies of hierarchies. Each component copy is a new instance (so [NonSerialized] fields
/// keep their initial values) whose other fields are copied from the original: fields that point
/// into the copied hierarchy are redirected to the copies, fields that point outside (shared
/// meshes, materials, scene objects) are kept. Lists, arrays and [Serializable] data classes are
/// copied so copies never share mutable state; delegates are dropped because subscriptions
/// belong to the original.
/// </summary>
internal static class Instantiator
{
    private enum FieldKind { Plain, EngineObject, Array, List, DataClass, Delegate, NonSerialized }

    private sealed record FieldPlan(FieldInfo field, FieldKind kind);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.wasDestroyed)
            throw new ArgumentException("Cannot instantiate destroyed object '" + original.name + "'.");
        // Passing a component copies its whole game object with all children; the last line of the
        // method then picks out the matching component copy.
        var source = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("Only game objects and components can be instantiated, not " + original.GetType().Name + ".");
        var runtime = EngineRuntime.Current;
        // Keys compare by identity, so two distinct data objects that are equal by value still get
        // a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        GameObject root;
        // A counter rather than a flag, so nesting works: inside a template builder it goes from 1
        // to 2 and back to 1. The finally block restores it when a constructor or OnCloned throws.
        runtime.buildingAssets++;
        try
        {
            root = CopyTree(source, map, copies);
            root.name = source.name + "(Clone)";
            // Needs the complete map: a field on the first component may point to the last child,
            // whose copy must already exist to be found.
            foreach (var (from, to) in copies)
                CopyFields(from, to, map);
            foreach (var (from, to) in copies)
                to.OnCloned(from);
        }
        finally
        {
            runtime.buildingAssets--;
        }

        var tree = new List<GameObject>();
        CollectTree(root, tree);
        foreach (var go in tree)
            go.PromoteToLive();
        if (parent != null)
            root.transform.SetParent(parent, worldPositionStays);
        // A rotation without a position is ignored, and a position without a rotation gives
        // identity, not the original's rotation. Runs after SetParent so the requested placement
        // has the last word.
        if (position.HasValue)
            root.transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        // Awake and OnEnable run now, parents before children, with every reference in place.
        root.RefreshActiveInHierarchy();

        return original is GameObject ? (T)(object)root : (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = new GameObject(source.name)
        {
            tag = source.tag,
            layer = source.layer,
        };
        // Activation waits for RefreshActiveInHierarchy at the end of Instantiate, when fields are
        // filled.
        copy.SetActiveSelfSilently(source.activeSelf);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.SetLocalPositionAndRotation(source.transform.localPosition, source.transform.localRotation);
        copy.transform.localScale = source.transform.localScale;

        foreach (var component in source.components)
        {
            // The new game object already has its own transform, mapped above. Destroyed
            // components get no copy and no map entry, so references to them are kept as they are.
            if (component is Transform || component.wasDestroyed)
                continue;
            // Running the constructor, even a private one, is what gives fields skipped by
            // CopyFields their initial values.
            var clone = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException("Cannot copy " + component.GetType().Name));
            // PlanFor stops before Behaviour, so the enabled state has to be carried over by hand.
            if (clone is Behaviour b)
                b.SetEnabledSilently(((Behaviour)component).enabled);
            copy.AttachClonedComponent(clone);
            map[component] = clone;
            copies.Add((component, clone));
        }

        foreach (var child in source.transform.children)
        {
            var childCopy = CopyTree(child.gameObject, map, copies);
            // Passing false keeps the local position, rotation and scale that the recursive call
            // has just set.
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children)
            CollectTree(child.gameObject, into);
    }

    /// <summary>
    /// Both objects must have the same type. A struct must arrive boxed, as SetValue then writes
    /// into that box. Skipped fields keep what the target already holds.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(from.GetType()))
        {
            if (plan.kind is FieldKind.Delegate or FieldKind.NonSerialized)
                continue;
            // Every kind but Plain goes to CopyValue, which decides by the runtime value: a field
            // declared as object that holds a List<int> is still copied as a list.
            plan.field.SetValue(to, plan.kind == FieldKind.Plain ? plan.field.GetValue(from) : CopyValue(plan.field.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Object engineObject:
                // A hit means the object belongs to the copied hierarchy; a miss means it lies
                // outside and stays shared.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case Delegate:
                return null;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                // Elements without references can be copied in bulk, as with Vector3. Structs that
                // hold a reference, and classes, go one by one so each reference can be
                // redirected.
                if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string) || (elementType.IsValueType && !HasReferences(elementType)))
                {
                    Array.Copy(array, copy, array.Length);
                    return copy;
                }
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            // Matches List<> exactly; a class derived from it falls through to the default case.
            // The count passed below is only the capacity, so the copy starts empty.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
            {
                var type = value.GetType();
                if (type.IsValueType)
                {
                    if (!HasReferences(type))
                        return value;
                    var boxed = Activator.CreateInstance(type)!;
                    CopyFields(value, boxed, map);
                    return boxed;
                }
                // The attribute must be on the runtime class itself, not on a base class. Objects
                // of other classes stay shared with the original.
                if (!type.IsDefined(typeof(SerializableAttribute), false))
                    return value;
                // Two fields sharing one data object share one copy too.
                if (map.TryGetValue(value, out var already))
                    return already;
                var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                    ? Activator.CreateInstance(type, nonPublic: true)!
                    : MemberwiseCloneMethod.Invoke(value, null)!;
                // Must come before CopyFields: if a points to b and b back to a, the second visit
                // to a finds this entry and the recursion ends.
                map[value] = copy;
                CopyFields(value, copy, map);
                return copy;
            }
        }
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly ConcurrentDictionary<Type, bool> ReferenceCache = new();

    /// <summary>
    /// True if a reference sits at any depth in the struct. The test against t ends the recursion
    /// at primitives, whose own field has their own type: Vector3 leads to float, float to itself,
    /// so the result is false.
    /// </summary>
    private static bool HasReferences(Type valueType) => ReferenceCache.GetOrAdd(valueType, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType))));

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var plans = new List<FieldPlan>();
        // Engine bookkeeping in the base classes is reset by the copier itself.
        for (var current = t; current != null && current != typeof(Component) && current != typeof(Behaviour) && current != typeof(object); current = current.BaseType)
        {
            // GetFields omits private fields of base classes, hence the walk up the chain with
            // DeclaredOnly. Backing fields of auto-properties are included, static fields are not.
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (f.IsDefined(typeof(NonSerializedAttribute), false) && !typeof(Delegate).IsAssignableFrom(ft))
                {
                    plans.Add(new FieldPlan(f, FieldKind.NonSerialized));
                    continue;
                }
                // Sorted by declared type. Whatever might hold a reference, including object and
                // interface fields, ends as DataClass; Plain is left for primitives, enums,
                // strings and structs without references.
                if (typeof(Delegate).IsAssignableFrom(ft))
                    plans.Add(new FieldPlan(f, FieldKind.Delegate));
                else if (typeof(Object).IsAssignableFrom(ft))
                    plans.Add(new FieldPlan(f, FieldKind.EngineObject));
                else if (ft.IsArray)
                    plans.Add(new FieldPlan(f, FieldKind.Array));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    plans.Add(new FieldPlan(f, FieldKind.List));
                else if (ft == typeof(object) || (!ft.IsPrimitive && !ft.IsEnum && ft != typeof(string) && (!ft.IsValueType || HasReferences(ft))))
                    plans.Add(new FieldPlan(f, FieldKind.DataClass));
                else
                    plans.Add(new FieldPlan(f, FieldKind.Plain));
            }
        }
        return plans.ToArray();
    });
}
