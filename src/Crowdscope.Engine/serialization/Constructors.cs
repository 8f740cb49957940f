using System.Reflection;

namespace Crowdscope.Engine;

/// <summary>A public constructor chosen for a data object, with the JSON key that feeds each parameter (null: its default).</summary>
internal sealed record ConstructorMatch(ConstructorInfo Constructor, ParameterInfo[] Parameters, string?[] Keys);

/// <summary>
/// Finds the public constructor for types without a parameterless one (records, immutable
/// assets): every parameter named by a key (ignoring case) or optional; most keys used wins.
/// </summary>
internal static class Constructors
{
    public static ConstructorMatch? Matching(Type type, IReadOnlyList<string> keys)
    {
        ConstructorMatch? best = null;
        var bestUsed = -1;
        foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            var parameters = ctor.GetParameters();
            var feeding = new string?[parameters.Length];
            var fits = true;
            var used = 0;
            for (var i = 0; i < parameters.Length && fits; i++)
            {
                feeding[i] = keys.FirstOrDefault(k => string.Equals(k, parameters[i].Name, StringComparison.OrdinalIgnoreCase));
                if (feeding[i] is not null)
                    used++;
                else
                    fits = parameters[i].IsOptional;
            }

            if (fits && used > bestUsed)
            {
                best = new ConstructorMatch(ctor, parameters, feeding);
                bestUsed = used;
            }
        }

        return best;
    }
}
