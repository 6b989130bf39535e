/*
 * Builds a detached duplicate of an object tree in two passes that share one map from originals to
 * copies. The first pass creates the objects, transforms and blank components, filling the map and
 * a list of component pairs; the second goes through the pairs and fills in fields. The order
 * matters, because a field may refer to a component further down the tree, which must be in the
 * map by then. No scene call is made on the way, so nothing wakes until the result is added to a
 * scene.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spokes.Platform;

/// <summary>
/// Deep copies of object hierarchies. Every component is copied field by field: references to
/// objects, transforms and components inside the copied hierarchy point to their copies, those
/// outside stay as they are; arrays, lists, dictionaries, hash sets and structs holding
/// references are copied; classes marked [SceneRecord] (plain records such as an arm) are copied
/// by value; any other class (materials, meshes, clips) is an asset and shared. Delegates, routine
/// handles and [RuntimeOnly] fields keep the new component's (or record's) constructor values.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Both caches are keyed by type and never emptied, since a type's fields do not change while
    /// the program runs.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> HoldsReferencesCache = new();

    public static GameObject Copy(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException("Cannot copy a destroyed object.");
        // Keys compare by identity, so a record class that overrides Equals cannot be mistaken for
        // another one with equal contents.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            // The field walk stops below Behaviour, so the enabled flag has to be carried over
            // here; the raw setter avoids notifying a scene.
            if (from is Behaviour fb && to is Behaviour tb) tb.SetEnabledRaw(fb.Enabled);
            CopyFields(from, to, from.GetType(), map);
        }
        return root;
    }

    /// <summary>
    /// Destroyed components and children are left out and get no map entry. Each component type
    /// needs a parameterless constructor, public or not, or creating the clone throws.
    /// </summary>
    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag };
        copy.SetActiveRaw(source.ActiveSelf);
        var t = source.Transform;
        copy.Transform.SetLocalRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.AttachRaw(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.GameObject, map, pairs);
            copy.Transform.AddChildRaw(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Type type, Dictionary<object, object> map)
    {
        foreach (var field in Fields(type))
            field.SetValue(to, CopyValue(field.GetValue(from), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                // A miss in the map means the target lies outside the copied tree, so the original
                // reference is kept.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate or Routine:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A struct of plain numbers, such as Vector3, is returned as it is; ConstraintSource
            // holds a Transform, so it is rebuilt field by field.
            if (type.IsPrimitive || type.IsEnum || !HoldsReferences(type)) return value;
            // A boxed copy of the struct whose reference fields are remapped like any other.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in AllFields(type)) field.SetValue(boxed, CopyValue(field.GetValue(value), map));
            return boxed;
        }
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            // Arrays of more than one dimension get a shallow clone, whose elements are not
            // remapped.
            if (array.Rank != 1 || element.IsValueType && !HoldsReferences(element)) return array.Clone();
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        // Collections are not entered in the map: two fields sharing one list end up with a list
        // each. The match is on the exact generic type, so a class derived from List is not caught
        // here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // Keys are remapped too, so an entry keyed by an object in the tree is found under
            // that object's copy.
            foreach (DictionaryEntry entry in source) copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // HashSet has no non-generic interface for adding, hence the call through reflection.
            var add = type.GetMethod("Add")!;
            var argument = new object?[1];
            foreach (var item in (IEnumerable)value)
            {
                argument[0] = CopyValue(item, map);
                add.Invoke(copy, argument);
            }
            return copy;
        }
        if (type.IsDefined(typeof(SceneRecordAttribute), false))
        {
            if (map.TryGetValue(value, out var already)) return already;
            // The record's own constructor gives its run-time fields their starting values.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            // Registered before its fields are copied, so records that refer to each other end the
            // recursion, and a record reached twice yields one copy.
            map[value] = copy;
            CopyFields(value, copy, type, map);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Any class counts as a reference, even string, so a struct with a string field is walked as
    /// well.
    /// </summary>
    private static bool HoldsReferences(Type type) => HoldsReferencesCache.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != t && HoldsReferences(f.FieldType)) return true;
        return false;
    });

    /// <summary>
    /// Unfiltered, because the rebuilt struct starts zeroed and a skipped field would stay that
    /// way.
    /// </summary>
    private static FieldInfo[] AllFields(Type structType) =>
        structType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base types one by one, since GetFields on a derived type omits private fields
        // of its bases: PositionConstraint gets its source list only through SourcedConstraint.
        // Stopping at Behaviour and Component leaves the clone its own owner, lifecycle flags and
        // routine list.
        for (var ty = t; ty is not null && ty != typeof(Behaviour) && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(RuntimeOnlyAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
