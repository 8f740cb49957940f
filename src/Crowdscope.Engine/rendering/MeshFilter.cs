using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// Gives its object a mesh, which the <see cref="MeshRenderer"/> on the same object draws. Scene
/// data carries only <see cref="Source"/> (a primitive or a mesh file); the mesh itself is made
/// on first use and shared by every copy with the same description. Code may assign a mesh of
/// its own (a combined mesh, say), which then wins over the description.
/// </summary>
public sealed class MeshFilter : Component
{
    private MeshSource? _source;
    [JsonIgnore]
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

    /// <summary>The mesh drawn: the assigned one, else the one the description gives; null when neither exists.</summary>
    [JsonIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && _source is not null)
                _mesh = MeshLibrary.Shared.Resolve(_source, GameObjectOrNull?.Scene?.Loop.Log);
            return _mesh;
        }

        set => _mesh = value;
    }

    /// <summary>Same as <see cref="Mesh"/>: meshes are always shared by reference.</summary>
    [JsonIgnore]
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
