using System.Globalization;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The identities the "Generate Unique Name" authoring commands give templates and spawn slots.
/// In each, the first number is drawn before the second, from [lo, hi). Nothing checks that a
/// result is not already in use: distinct values are the level designer's care.
/// </summary>
public static class UniqueNames
{
    /// <summary>An item template's <c>_UniqueName</c>: "u_" + a + "_" + b, a and b in [10, 10000).</summary>
    public static string ItemUniqueName(RandomService random) => Pair("u_", random, 10, 10000);

    /// <summary>A character template's <c>UniqueCharName</c>: "c_" + a + "_" + b, a and b in [10, 1000).</summary>
    public static string CharacterUniqueName(RandomService random) => Pair("c_", random, 10, 1000);

    /// <summary>A spawn slot's <c>ID</c>: a + b with a and b in [10, 10000), so 20 to 19998.</summary>
    public static int HolderId(RandomService random)
    {
        var a = random.Range(10, 10000);
        var b = random.Range(10, 10000);
        return a + b;
    }

    private static string Pair(string prefix, RandomService random, int lo, int hi)
    {
        var a = random.Range(lo, hi);
        var b = random.Range(lo, hi);
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{a}_{b}");
    }
}
