namespace Crowdscope.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture and a shading kind. Materials are shared
/// by reference (template data, several renderers); a renderer that changes its look works on
/// its own instance (see <see cref="Renderer.Materials"/>), made with <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Color = color;
        Kind = kind;
    }

    /// <summary>The grey surface drawn where a renderer has no material for a sub-mesh.</summary>
    public static Material Fallback { get; } = new("fallback", Color.Grey);

    public string Name { get; set; } = "material";

    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    public MaterialKind Kind { get; set; } = MaterialKind.Lit;

    /// <summary>Colour of the glowing edges of an x-ray material.</summary>
    public Color EdgeColor { get; set; } = new(0.3f, 0.9f, 1f);

    /// <summary>The material this one was copied from; null for an original. Run-time state, never stored.</summary>
    [field: NonSerialized]
    public Material? Original { get; private set; }

    /// <summary>The renderer this material is the own instance of; null for a shared material. Run-time state, never stored.</summary>
    [field: NonSerialized]
    public Renderer? InstanceOwner { get; internal set; }

    public bool IsInstance => InstanceOwner is not null;

    /// <summary>A copy with the same look, owned by nobody. Its name ends in " (Instance)".</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.InstanceOwner = null;
        copy.Original = Original ?? this;
        if (!copy.Name.EndsWith(" (Instance)", StringComparison.Ordinal))
            copy.Name = Name + " (Instance)";
        return copy;
    }

    public override string ToString() => $"{Name} ({Kind}, {Color.ToColor32().ToHex()})";
}
