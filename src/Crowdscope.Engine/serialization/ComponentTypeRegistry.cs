using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crowdscope.Engine;

/// <summary>
/// The types that data files may name: components (the "type" of a component) and any other
/// class or struct (the "type" of an asset or of a polymorphic value). A type is found by its
/// short name ("Sniper"), its nested name ("Item.ScopeType") or its full name
/// ("Crowdscope.Game.Sniper"); a short name shared by two registered types must be written in
/// full. The engine's own assembly is always registered; the game registers its own.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var a in assemblies)
            Register(a);
    }

    /// <summary>The engine and every loaded assembly that builds on it (for tools and tests).</summary>
    public static ComponentTypeRegistry FromLoadedAssemblies()
    {
        var engine = typeof(Component).Assembly.GetName().Name;
        var users = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine))
            .OrderBy(a => a.FullName, StringComparer.Ordinal);
        return new ComponentTypeRegistry(users.ToArray());
    }

    /// <summary>Adds every named type of the assembly (again registering one does nothing).</summary>
    public ComponentTypeRegistry Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
            return this;
        foreach (var type in LoadableTypes(assembly))
        {
            if (!IsNameable(type))
                continue;
            foreach (var name in NamesOf(type))
                Add(name, type);
        }

        return this;
    }

    /// <summary>The component type of that name.</summary>
    public bool TryResolveComponent(string name, out Type type, out string? problem) =>
        TryResolve(name, t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract, "component", out type, out problem);

    /// <summary>Any registered type of that name that can be assigned to <paramref name="baseType"/>.</summary>
    public bool TryResolveType(string name, Type baseType, out Type type, out string? problem) =>
        TryResolve(name, baseType.IsAssignableFrom, "type", out type, out problem);

    /// <summary>The shortest name under which the reader finds the type again.</summary>
    public string NameOf(Type type)
    {
        if (!_assemblies.Contains(type.Assembly) || !IsNameable(type))
            throw new ArgumentException($"The type {type.FullName} is not registered for data files.", nameof(type));
        foreach (var name in NamesOf(type))
        {
            if (_byName.TryGetValue(name, out var list) && list.Count == 1)
                return name;
        }

        return type.FullName!;
    }

    private bool TryResolve(string name, Func<Type, bool> fits, string what, out Type type, out string? problem)
    {
        type = typeof(object);
        var candidates = _byName.TryGetValue(name, out var list) ? list.Where(fits).ToList() : new List<Type>();
        if (candidates.Count == 1)
        {
            type = candidates[0];
            problem = null;
            return true;
        }

        problem = candidates.Count == 0
            ? $"unknown {what} '{Excerpt.Of(name)}'"
            : $"the {what} name '{name}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); write the full name";
        return false;
    }

    private void Add(string name, Type type)
    {
        if (!_byName.TryGetValue(name, out var list))
            _byName[name] = list = new List<Type>();
        if (!list.Contains(type))
            list.Add(type);
    }

    /// <summary>Short name, nested name (Outer.Inner), full name with dots and with '+'.</summary>
    private static IEnumerable<string> NamesOf(Type type)
    {
        yield return type.Name;
        var nested = type.Name;
        for (var outer = type.DeclaringType; outer is not null; outer = outer.DeclaringType)
        {
            nested = outer.Name + "." + nested;
            yield return nested;
        }

        var full = type.FullName!;
        yield return full.Replace('+', '.');
        yield return full;
    }

    // A private nested type is its outer type's business: naming it would only make a public
    // name of the same short form ambiguous (a tween's "Item" against the game's Item).
    private static bool IsNameable(Type type) =>
        !type.IsNestedPrivate && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters && type.FullName is not null
        && !type.Name.Contains('<') && !type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
