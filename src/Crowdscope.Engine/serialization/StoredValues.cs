using System.Collections;
using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>How the writer sees a value: a scalar, a collection, a reference into the scene, or a data object.</summary>
internal static class StoredValues
{
    public static bool IsSceneReference(object value) => value is GameObject or Transform or Component;

    public static bool IsScalar(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Color32);

    /// <summary>A class instance written as a data object: shared by id when more than one field holds it.</summary>
    public static bool IsDataObject(object value)
    {
        var type = value.GetType();
        return !type.IsValueType && !IsScalar(type) && !IsSceneReference(value) && value is not IEnumerable;
    }

    /// <summary>The values directly inside a value: elements, map entries, stored fields of a data object.</summary>
    public static IEnumerable<object> Inner(object value)
    {
        switch (value)
        {
            case string:
                yield break;
            case IDictionary map:
                foreach (DictionaryEntry e in map)
                {
                    if (e.Value is not null)
                        yield return e.Value;
                }

                yield break;
            case IEnumerable items:
                foreach (var item in items)
                {
                    if (item is not null)
                        yield return item;
                }

                yield break;
        }

        var type = value.GetType();
        if (IsScalar(type) || IsSceneReference(value))
            yield break;
        foreach (var m in SerializedMembers.Of(type))
        {
            if (m.IsStored && m.Get(value) is { } inner)
                yield return inner;
        }
    }

    /// <summary>Structural equality, as the file would show it: scene references by identity, data by content.</summary>
    public static bool Same(object? a, object? b, int depth = 0)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null || b is null || a.GetType() != b.GetType() || depth > 32)
            return false;
        if (IsSceneReference(a) || IsScalar(a.GetType()))
            return a.Equals(b);
        if (a is IDictionary da && b is IDictionary db)
            return da.Count == db.Count && da.Keys.Cast<object>().All(k => db.Contains(k) && Same(da[k], db[k], depth + 1));
        if (a is IEnumerable ea && b is IEnumerable eb)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = eb.Cast<object?>().ToList();
            return la.Count == lb.Count && la.Zip(lb).All(p => Same(p.First, p.Second, depth + 1));
        }

        return SerializedMembers.Of(a.GetType()).Where(m => m.IsStored).All(m => Same(m.Get(a), m.Get(b), depth + 1));
    }
}
