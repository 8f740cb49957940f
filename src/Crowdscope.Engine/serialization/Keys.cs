using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>Checks that a JSON object holds only the keys a part of the format allows.</summary>
internal static class Keys
{
    public static void Only(JsonObject obj, DataLocation at, params string[] allowed)
    {
        foreach (var (key, _) in obj)
        {
            if (!allowed.Contains(key))
                throw at.Fail($"unexpected key '{Excerpt.Of(key)}' (allowed here: {string.Join(", ", allowed)})");
        }
    }
}
