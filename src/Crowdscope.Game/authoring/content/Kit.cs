using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Small steps the content builders share: objects, props, multi-piece renderers.</summary>
public static class Kit
{
    /// <summary>An empty object under the parent (a root without one), on the parent's layer unless told.</summary>
    public static GameObject Node(GameObject? parent, string name, Vector3 position = default, Vector3 euler = default, int? layer = null)
    {
        var obj = new GameObject(name) { Layer = layer ?? parent?.Layer ?? Layers.Default };
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        return obj;
    }

    /// <summary>An object that draws one primitive with one material.</summary>
    public static GameObject Prop(GameObject parent, string name, MeshSource mesh, Material material, Vector3 position, Vector3 euler = default, int? layer = null)
    {
        var obj = Node(parent, name, position, euler, layer);
        obj.AddComponent<MeshFilter>().Source = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterials = [material];
        return obj;
    }

    /// <summary>
    /// A renderer of rigid pieces on one object (or on bones given per piece): every distinct
    /// colour gets its own material slot, in order of first use.
    /// </summary>
    public static SkinnedMeshRenderer Pieces(GameObject obj, IEnumerable<Piece> pieces, MaterialSet materials, Transform? bone = null)
    {
        var renderer = obj.GetComponent<SkinnedMeshRenderer>() ?? obj.AddComponent<SkinnedMeshRenderer>();
        foreach (var piece in pieces)
            AddPiece(renderer, piece, materials, bone);
        return renderer;
    }

    public static BonePart AddPiece(SkinnedMeshRenderer renderer, Piece piece, MaterialSet materials, Transform? bone, MaterialKind kind = MaterialKind.Lit)
    {
        var material = materials.Get(piece.Color, kind);
        var slot = renderer.SharedMaterials.IndexOf(material);
        if (slot < 0)
        {
            slot = renderer.SharedMaterials.Count;
            renderer.SetSharedMaterial(slot, material);
        }

        return AddPiece(renderer, piece, slot, bone);
    }

    /// <summary>Adds a piece drawn with a given slot (the caller keeps the slots).</summary>
    public static BonePart AddPiece(SkinnedMeshRenderer renderer, Piece piece, int slot, Transform? bone)
    {
        var part = renderer.AddPart(bone, piece.Source with { }, piece.Position, slot);
        part.Rotation = piece.Rotation;
        part.Scale = piece.Scale;
        return part;
    }

    /// <summary>A box collider on the object.</summary>
    public static BoxCollider Box(GameObject obj, Vector3 size, Vector3 center = default)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        return c;
    }
}
