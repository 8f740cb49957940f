namespace Crowdscope.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object at the object's pose, sub-mesh i with slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshFilter? Filter => GameObject.GetComponent<MeshFilter>();

    public override void CollectDraws(List<MeshDraw> into) => AddMeshDraws(into, Filter?.Mesh, Transform.LocalToWorld, 0);

    public override MeshBounds WorldBounds() =>
        Filter?.Mesh is { VertexCount: > 0 } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorld) : MeshBounds.Empty;
}
