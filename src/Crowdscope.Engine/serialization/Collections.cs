/*
 * Recognises list and dictionary types by comparing their open generic definition with fixed sets
 * of shapes, and creates the concrete List or Dictionary that can be assigned to every shape in
 * its set.
 */
using System.Collections;

namespace Crowdscope.Engine;

/// <summary>The collection shapes data files store: List&lt;T&gt; (and its read-only interfaces) and Dictionary&lt;K, V&gt;.</summary>
internal static class Collections
{
    /// <summary>
    /// A shape added here must be one that List&lt;T&gt; can be assigned to, since NewList creates
    /// nothing else.
    /// </summary>
    private static readonly Type[] ListShapes =
    [
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    ];

    private static readonly Type[] DictionaryShapes = [typeof(Dictionary<,>), typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>)];

    public static bool IsList(Type type, out Type element)
    {
        element = typeof(object);
        // The match is exact: an array, a HashSet<int> or a class derived from List<int> gives
        // false.
        if (!type.IsGenericType || !ListShapes.Contains(type.GetGenericTypeDefinition()))
            return false;
        element = type.GetGenericArguments()[0];
        return true;
    }

    public static bool IsDictionary(Type type, out Type key, out Type value)
    {
        // These stay object when the answer is false, so they say something about the type only
        // after true.
        key = value = typeof(object);
        if (!type.IsGenericType || !DictionaryShapes.Contains(type.GetGenericTypeDefinition()))
            return false;
        var args = type.GetGenericArguments();
        key = args[0];
        value = args[1];
        return true;
    }

    public static IList NewList(Type type, Type element) =>
        (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;

    /// <summary>
    /// A field declared IReadOnlyDictionary&lt;string, int&gt; gets a Dictionary&lt;string,
    /// int&gt;, returned as the non-generic interface so that entries can be added without
    /// compile-time types.
    /// </summary>
    public static IDictionary NewDictionary(Type type, Type key, Type value) =>
        (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(key, value))!;
}
