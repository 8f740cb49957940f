using System.Collections.Concurrent;
using System.Reflection;

namespace Crowdscope.Engine;

/// <summary>Which component types override the every-frame update; looked up once per type.</summary>
internal static class UpdateOverrides
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Scenes of parallel tests share it, hence the concurrent map.
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Has(Type type) => Known.GetOrAdd(type, Find);

    private static bool Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var update = t.GetMethod(nameof(Component.Update), Declared, Type.EmptyTypes);
            if (update is not null && update.GetBaseDefinition().DeclaringType == typeof(Component))
                return true;
        }

        return false;
    }
}
