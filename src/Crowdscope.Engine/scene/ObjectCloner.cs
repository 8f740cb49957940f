using System.Collections;
using System.Reflection;

namespace Crowdscope.Engine;

/// <summary>
/// Marks a plain data class that is copied by value when its owner is copied from a template
/// (like a component field holding a record). Other classes are shared by reference (meshes,
/// materials, sprites ...).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CopiedByValueAttribute : Attribute
{
}

/// <summary>
/// Deep copy of an object hierarchy: objects, transforms and components are new; every field
/// that refers to an object, transform or component inside the copied hierarchy is pointed at
/// its copy, references outside it stay. That holds inside arrays, lists, dictionaries, structs
/// and [CopiedByValue] classes. Fields marked [NonSerialized] and delegates are not copied.
/// </summary>
public static class ObjectCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, bool> HoldsReferencesCache = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ByValueCache = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(source, map);
        foreach (var (original, clone) in map.ToArray())
        {
            if (original is Component oc)
                CopyFields(oc, (Component)clone, map);
        }

        return copy;
    }

    private static GameObject CopyHierarchy(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name) { Layer = source.Layer };
        copy.SetActiveSelfForClone(source.ActiveSelf);
        var t = source.Transform;
        copy.Transform.SetLocalPose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SetEnabledForClone(c.Enabled);
            cc.Attach(copy);
            map[c] = cc;
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyHierarchy(child.GameObject, map);
            copy.Transform.AddChildForClone(childCopy.Transform);
        }

        // Components are attached after the children so that the copy's order matches the source.
        foreach (var c in source.Components)
        {
            if (map.TryGetValue(c, out var cc))
                copy.AddComponentForClone((Component)cc);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, Remap(f.GetValue(source), map));
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                list.AddRange(t.GetFields(Fields).Where(f =>
                    !f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType)));
            }

            var result = list.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }

    /// <summary>False for values that cannot contain anything to point at a copy (numbers, vectors, strings ...).</summary>
    private static bool MayHoldReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return false;
        if (!type.IsValueType)
            return true;
        lock (HoldsReferencesCache)
        {
            if (HoldsReferencesCache.TryGetValue(type, out var cached))
                return cached;
        }

        var holds = FieldsOf(type).Any(f => MayHoldReferences(f.FieldType));
        lock (HoldsReferencesCache)
            HoldsReferencesCache[type] = holds;
        return holds;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when array.Rank == 1 && !MayHoldReferences(array.GetType().GetElementType()!):
                return array.Clone();
            case Array array when array.Rank == 1:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                        copy.Add(Remap(item, map));
                    return copy;
                }

            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry e in dict)
                        copy[Remap(e.Key, map)!] = Remap(e.Value, map);
                    return copy;
                }
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            // A boxed struct is already a copy of its own: point its references at the copies.
            if (MayHoldReferences(type))
                CopyFields(value, value, map);
            return value;
        }

        // Looked up once per type: attribute lookups were most of the time of a character's copy.
        if (ByValueCache.GetOrAdd(type, t => t.GetCustomAttribute<CopiedByValueAttribute>() is not null))
        {
            if (map.TryGetValue(value, out var already))
                return already;
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }

        return value;
    }
}
