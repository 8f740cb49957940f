using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crowdscope.Engine;

/// <summary>One stored value of a type: a field, named as in code (an auto-property by its own name).</summary>
internal sealed class SerializedMember(string name, FieldInfo field)
{
    public string Name { get; } = name;

    public FieldInfo Field { get; } = field;

    public Type Type => Field.FieldType;

    /// <summary>
    /// [NonSerialized] fields ([field: NonSerialized] on an auto-property) and delegates (events)
    /// are run-time state, never stored: the one attribute data files honour. Worked out once.
    /// </summary>
    public bool IsStored { get; } = !field.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(field.FieldType);

    public object? Get(object owner) => Field.GetValue(owner);

    public void Set(object owner, object? value) => Field.SetValue(owner, value);
}

/// <summary>
/// The instance fields of a type that data files set by name, public and private, declared on the
/// type or its bases (a component's stop at <see cref="Component"/>). Compiler-made backing fields
/// go under their property's name, so records and auto-properties read like fields.
/// </summary>
internal static class SerializedMembers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, IReadOnlyList<SerializedMember>> Cache = new();

    // Reading a file looks members up by name thousands of times: without a lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> ByName = new();

    /// <summary>Every field in declaration order, bases first; a derived field hides a base one of the same name.</summary>
    public static IReadOnlyList<SerializedMember> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached))
                return cached;
            var result = Collect(type);
            Cache[type] = result;
            return result;
        }
    }

    public static SerializedMember? Find(Type type, string name) =>
        ByName.GetOrAdd(type, t => Of(t).ToDictionary(m => m.Name, StringComparer.Ordinal)).GetValueOrDefault(name);

    private static SerializedMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Insert(0, t);
        var byName = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Flags).OrderBy(f => f.MetadataToken))
            {
                var name = MemberName(f);
                if (name is null)
                    continue;
                if (!byName.ContainsKey(name))
                    order.Add(name);
                byName[name] = new SerializedMember(name, f);
            }
        }

        return order.Select(n => byName[n]).ToArray();
    }

    private static string? MemberName(FieldInfo f)
    {
        // Plain fields, and the fields behind field-like events (kept so that data naming one gets a clear error).
        if (!f.Name.Contains('<'))
            return f.Name;
        // "<Name>k__BackingField" is the store of the auto-property Name.
        const string suffix = ">k__BackingField";
        return f.Name.StartsWith('<') && f.Name.EndsWith(suffix, StringComparison.Ordinal)
            ? f.Name[1..^suffix.Length]
            : null;
    }
}
