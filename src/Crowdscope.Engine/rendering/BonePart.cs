using System.Numerics;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// One rigid piece of a <see cref="SkinnedMeshRenderer"/>: a mesh that follows a bone, placed by
/// an offset pose in the bone's space. Its sub-mesh j is drawn with the renderer's slot
/// <see cref="MaterialSlot"/> + j, so parts that share slot 0 change together (a whole body turns grey).
/// </summary>
[CopiedByValue]
public sealed class BonePart
{
    private MeshSource? _source;
    [JsonIgnore]
    private Mesh? _mesh;

    /// <summary>The bone the part follows; null means the renderer's root.</summary>
    public Transform? Bone { get; set; }

    public MeshSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            _mesh = null;
        }
    }

    /// <summary>The part's mesh: the assigned one, else the one the description gives.</summary>
    [JsonIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && _source is not null)
                _mesh = MeshLibrary.Shared.Resolve(_source, Bone?.GameObject.Scene?.Loop.Log);
            return _mesh;
        }

        set => _mesh = value;
    }

    public Vector3 Offset { get; set; }

    /// <summary>Euler degrees of the part in the bone's space.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public int MaterialSlot { get; set; }

    /// <summary>The part's pose in its bone's space (row-vector form).</summary>
    [JsonIgnore]
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Rotation)) * Matrix4x4.CreateTranslation(Offset);
}
