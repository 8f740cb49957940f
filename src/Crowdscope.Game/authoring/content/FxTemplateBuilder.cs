using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>The effect a shot leaves where it hits the ground: a puff of dust and a ring, facing up along its forward.</summary>
public static class FxTemplateBuilder
{
    public static GameObject GroundHit()
    {
        var root = Kit.Node(null, "GroundHitFX", layer: Layers.IgnoreRaycast);
        var dust = new Color32(170, 150, 120);
        var light = new Color32(206, 190, 160);
        Kit.Pieces(root, [
            new(MeshSource.Sphere(0.22f, 10), new Vector3(0, 0, 0.12f), dust),
            new(MeshSource.Sphere(0.16f, 8), new Vector3(0.18f, 0.05f, 0.2f), light),
            new(MeshSource.Sphere(0.14f, 8), new Vector3(-0.15f, -0.08f, 0.22f), light),
            new(MeshSource.Sphere(0.1f, 8), new Vector3(0.02f, 0.12f, 0.34f), dust),
            new Piece(MeshSource.Torus(0.35f, 0.04f, 18), new Vector3(0, 0, 0.02f), dust).Turned(new Vector3(90, 0, 0)),
        ], new MaterialSet());
        return root;
    }

    /// <summary>A rifle bullet: a brass slug that flies straight along its forward.</summary>
    public static GameObject Bullet()
    {
        var root = Kit.Node(null, "Bullet", layer: Layers.IgnoreRaycast);
        root.AddComponent<Bullet>();
        Kit.Pieces(root, [
            Orient.Rod(new Vector3(0, 0, -0.03f), new Vector3(0, 0, 0.03f), 0.006f, Paints.Brass),
            new(MeshSource.Cone(0.006f, 0.015f, 8), new Vector3(0, 0, 0.037f), Paints.Brass) { Rotation = new Vector3(90, 0, 0) },
        ], new MaterialSet());
        return root;
    }
}
