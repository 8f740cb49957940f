using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// A body made of rigid parts on bones: each part's mesh follows its bone's world pose every
/// frame, so the animated skeleton moves the body. Parts without a bone follow
/// <see cref="RootBone"/>, which defaults to the renderer's own object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private List<BonePart> _parts = new();

    /// <summary>The parts, in drawing order; each knows this renderer, through which its mesh is made.</summary>
    public List<BonePart> Parts
    {
        get
        {
            AdoptParts();
            return _parts;
        }

        set
        {
            _parts = value ?? new();
            AdoptParts();
        }
    }

    /// <summary>What parts without a bone follow; null means this renderer's object.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>The bones of the parts, in part order (the root for parts without one).</summary>
    public IEnumerable<Transform> Bones => _parts.Select(BoneOf);

    public BonePart AddPart(Transform? bone, MeshSource source, Vector3 offset = default, int materialSlot = 0)
    {
        var part = new BonePart { Bone = bone, Source = source, Offset = offset, MaterialSlot = materialSlot, Owner = this };
        _parts.Add(part);
        return part;
    }

    public BonePart AddPart(Transform? bone, Mesh mesh, Vector3 offset = default, int materialSlot = 0)
    {
        var part = new BonePart { Bone = bone, Mesh = mesh, Offset = offset, MaterialSlot = materialSlot, Owner = this };
        _parts.Add(part);
        return part;
    }

    /// <summary>Where part i is in the world this frame (row-vector form).</summary>
    public Matrix4x4 PartWorldMatrix(int index)
    {
        var part = _parts[index];
        return part.LocalMatrix * BoneOf(part).LocalToWorld;
    }

    /// <summary>Part i's mesh (see <see cref="BonePart.Mesh"/>).</summary>
    public Mesh? PartMesh(int index)
    {
        var part = _parts[index];
        part.Owner = this;
        return part.Mesh;
    }

    /// <summary>Part i's mesh for drawing it small (see <see cref="BonePart.LighterMesh"/>).</summary>
    public Mesh? PartLighterMesh(int index)
    {
        var part = _parts[index];
        part.Owner = this;
        return part.LighterMesh;
    }

    /// <summary>Parts read from a file or copied from a template learn their renderer here.</summary>
    protected internal override void Awake()
    {
        base.Awake();
        AdoptParts();
    }

    public override void CollectDraws(List<MeshDraw> into)
    {
        for (var i = 0; i < _parts.Count; i++)
            AddMeshDraws(into, PartMesh(i), PartWorldMatrix(i), _parts[i].MaterialSlot);
    }

    public override MeshBounds WorldBounds()
    {
        MeshBounds? result = null;
        for (var i = 0; i < _parts.Count; i++)
        {
            if (PartMesh(i) is { VertexCount: > 0 } mesh)
                result = Union(result, mesh.Bounds.Transformed(PartWorldMatrix(i)));
        }

        return result ?? MeshBounds.Empty;
    }

    private void AdoptParts()
    {
        foreach (var part in _parts)
        {
            if (part is not null)
                part.Owner = this;
        }
    }

    private Transform BoneOf(BonePart part) => part.Bone ?? RootBone ?? Transform;
}
