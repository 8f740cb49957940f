using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Base of everything that draws: material slots and visibility. Slot i draws sub-mesh i.
/// <para>
/// Shared and own materials: <see cref="SharedMaterials"/> are the materials as assigned (template
/// data, shared with other renderers and with template copies). Reading <see cref="Material"/>,
/// <see cref="Materials"/> or <see cref="GetMaterial"/> replaces each slot read by this renderer's
/// own instance on first access, so changing its colour never changes another renderer. A copy
/// made from a template shares the template's materials until it asks for its own.
/// </para>
/// </summary>
public abstract class Renderer : Component
{
    private List<Material> _sharedMaterials = new();

    /// <summary>The material slots as assigned; the list itself is this renderer's.</summary>
    public List<Material> SharedMaterials
    {
        get => _sharedMaterials;
        set => _sharedMaterials = value is null ? new() : new List<Material>(value);
    }

    /// <summary>Slot 0 as assigned, without making an instance.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Count > 0 ? _sharedMaterials[0] : null;
        set => SetSharedMaterial(0, value ?? Material.Fallback);
    }

    /// <summary>This renderer's own instance of slot 0 (made on first access); setting assigns slot 0.</summary>
    public Material? Material
    {
        get => _sharedMaterials.Count > 0 ? GetMaterial(0) : null;
        set => SetSharedMaterial(0, value ?? Material.Fallback);
    }

    /// <summary>Own instances of every slot (made on first access); setting assigns all slots.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_sharedMaterials.Count];
            for (var i = 0; i < result.Length; i++)
                result[i] = GetMaterial(i);
            return result;
        }

        set => SharedMaterials = new List<Material>(value ?? Array.Empty<Material>());
    }

    public int MaterialCount => _sharedMaterials.Count;

    /// <summary>True while the renderer is drawn: enabled, on an active object in a scene.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && GameObjectOrNull is { Scene: not null, IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The object's layer: cameras draw the renderer when their culling mask holds it.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>This renderer's own instance of a slot, made from the shared material on first access.</summary>
    public Material GetMaterial(int slot)
    {
        // Scene data may leave a slot empty; it then shows (an instance of) the fallback.
        var current = _sharedMaterials[slot] ?? Material.Fallback;
        if (current.InstanceOwner == this)
            return current;
        var instance = current.Clone();
        instance.InstanceOwner = this;
        _sharedMaterials[slot] = instance;
        return instance;
    }

    /// <summary>Assigns a slot (growing the slots with the fallback material when needed); other slots keep theirs.</summary>
    public void SetSharedMaterial(int slot, Material material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentNullException.ThrowIfNull(material);
        while (_sharedMaterials.Count <= slot)
            _sharedMaterials.Add(Material.Fallback);
        _sharedMaterials[slot] = material;
    }

    /// <summary>Same as <see cref="SetSharedMaterial"/>: the slot shows that material.</summary>
    public void SetMaterial(int slot, Material material) => SetSharedMaterial(slot, material);

    /// <summary>The material drawn for a sub-mesh: its slot, else the last slot, else the fallback.</summary>
    public Material MaterialForSubMesh(int subMesh)
    {
        if (_sharedMaterials.Count == 0)
            return Material.Fallback;
        return _sharedMaterials[Math.Min(subMesh, _sharedMaterials.Count - 1)] ?? Material.Fallback;
    }

    /// <summary>Adds what this renderer draws this frame: one entry per mesh part and sub-mesh.</summary>
    public abstract void CollectDraws(List<MeshDraw> into);

    /// <summary>The world-space box around what the renderer draws (empty when it draws nothing).</summary>
    public abstract MeshBounds WorldBounds();

    protected internal override void Awake()
    {
        // A copy made from a live object starts with its instances; it takes its own copies so
        // that the two never change each other.
        for (var i = 0; i < _sharedMaterials.Count; i++)
        {
            var m = _sharedMaterials[i];
            if (m?.InstanceOwner is not null && m.InstanceOwner != this)
                GetMaterial(i);
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Register(this);

    protected internal override void OnDisable()
    {
        if (GameObject.Scene is { } scene)
            RenderWorld.Of(scene).Unregister(this);
    }

    protected static MeshBounds Union(MeshBounds? acc, MeshBounds next) => acc is { } a ? a.Encapsulate(next) : next;

    protected void AddMeshDraws(List<MeshDraw> into, Mesh? mesh, Matrix4x4 world, int firstSlot)
    {
        if (mesh is null || mesh.VertexCount == 0)
            return;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetIndices(s).Length > 0)
                into.Add(new MeshDraw(this, mesh, s, world, MaterialForSubMesh(firstSlot + s)));
        }
    }
}
