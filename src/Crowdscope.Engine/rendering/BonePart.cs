using System.Numerics;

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
    [NonSerialized]
    private Mesh? _mesh;
    [NonSerialized]
    private Mesh? _lighter;

    /// <summary>The bone the part follows; null means the renderer's root.</summary>
    public Transform? Bone { get; set; }

    public MeshSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            _mesh = null;
            _lighter = null;
        }
    }

    /// <summary>
    /// The part's mesh: the assigned one, else the one the description gives, made on first use
    /// through the <see cref="MeshLibrary"/> of the loop its renderer (or bone) is in; null while
    /// neither is in a scene. A mesh made in code is run-time state: never written to a file and
    /// not carried over to copies.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is null && _source is not null && Loop is { } loop)
                _mesh = loop.Services.Get<MeshLibrary>().Resolve(_source, loop.Log);
            return _mesh;
        }

        set
        {
            _mesh = value;
            _lighter = null;
        }
    }

    /// <summary>
    /// The part's mesh for drawing it small: the one its description's <see cref="MeshSource.Lighter"/>
    /// form gives, through the same library, else <see cref="Mesh"/> itself (a mesh assigned in code,
    /// a file, or a shape without segments to spare).
    /// </summary>
    public Mesh? LighterMesh
    {
        get
        {
            var mesh = Mesh;
            if (_lighter is not null || mesh is null || _source is null || Loop is not { } loop)
                return _lighter ?? mesh;
            var lighter = _source.Lighter();
            var library = loop.Services.Get<MeshLibrary>();
            // A mesh assigned in code over the description is drawn as it is.
            _lighter = lighter == _source || !ReferenceEquals(library.Resolve(_source, loop.Log), mesh) ? mesh : library.Resolve(lighter, loop.Log);
            return _lighter;
        }
    }

    /// <summary>The renderer whose part this is; set by the renderer, not stored or copied.</summary>
    [field: NonSerialized]
    internal SkinnedMeshRenderer? Owner { get; set; }

    private GameLoop? Loop => Owner?.GameObjectOrNull?.Scene?.Loop ?? Bone?.GameObject.Scene?.Loop;

    public Vector3 Offset { get; set; }

    /// <summary>Euler degrees of the part in the bone's space.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public int MaterialSlot { get; set; }

    /// <summary>The part's pose in its bone's space (row-vector form).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(Rotation)) * Matrix4x4.CreateTranslation(Offset);
}
