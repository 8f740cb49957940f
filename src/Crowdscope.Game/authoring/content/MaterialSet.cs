using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The materials of one generated file: one per colour and shading kind, so that renderers of
/// the same colour share it (the file then keeps it once, as a shared asset).
/// </summary>
public sealed class MaterialSet
{
    private readonly Dictionary<(Color32, MaterialKind), Material> _byLook = new();

    public Material Get(Color32 color, MaterialKind kind = MaterialKind.Lit, string? name = null)
    {
        if (_byLook.TryGetValue((color, kind), out var known))
            return known;
        var material = new Material(name ?? DefaultName(color, kind), color.ToColor(), kind);
        _byLook[(color, kind)] = material;
        return material;
    }

    private static string DefaultName(Color32 color, MaterialKind kind) =>
        kind == MaterialKind.Lit ? "paint " + color.ToHex()[1..] : $"{kind} {color.ToHex()[1..]}".ToLowerInvariant();
}
