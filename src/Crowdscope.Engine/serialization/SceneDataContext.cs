namespace Crowdscope.Engine;

/// <summary>
/// What a scene or template file is read and written against: the registered types, and the
/// object templates that its {"template": address} values name (usually a <see cref="ContentLibrary"/>).
/// </summary>
public sealed class SceneDataContext
{
    public SceneDataContext(ComponentTypeRegistry types, Func<string, GameObject?>? findTemplate = null, Func<GameObject, string?>? addressOf = null)
    {
        Types = types;
        FindTemplate = findTemplate ?? (_ => null);
        AddressOf = addressOf ?? (_ => null);
    }

    public ComponentTypeRegistry Types { get; }

    /// <summary>The template with that address, or null when there is none.</summary>
    public Func<string, GameObject?> FindTemplate { get; }

    /// <summary>The address of a template root (for writing references to it), or null.</summary>
    public Func<GameObject, string?> AddressOf { get; }
}
