namespace Crowdscope.Engine;

/// <summary>
/// Gives its object a mesh, which the <see cref="MeshRenderer"/> on the same object draws. Scene
/// data carries only <see cref="Source"/> (a primitive or a mesh file); the mesh itself is made
/// on first use, through the <see cref="MeshLibrary"/> of the scene's loop, and shared by every
/// copy with the same description. Code may assign a mesh of its own (a combined mesh, say),
/// which then wins over the description; such a mesh is run-time state: never written to a file
/// and not carried over to copies.
/// </summary>
public sealed class MeshFilter : Component
{
    private MeshSource? _source;
    [NonSerialized]
    private Mesh? _mesh;

    public MeshSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            _mesh = null;
        }
    }

    /// <summary>
    /// The mesh drawn: the assigned one, else the one the description gives; null when neither
    /// exists, or when a description waits for a scene (a template's) to be resolved in.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && _source is not null && GameObjectOrNull?.Scene?.Loop is { } loop)
                _mesh = loop.Services.Get<MeshLibrary>().Resolve(_source, loop.Log);
            return _mesh;
        }

        set => _mesh = value;
    }

    /// <summary>Same as <see cref="Mesh"/>: meshes are always shared by reference.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
