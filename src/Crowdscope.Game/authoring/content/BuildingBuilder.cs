using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// A town house around the plaza: a block with a cornice and roof clutter, rows of framed
/// windows and a shop front with an awning on the side that faces the plaza, and optionally a
/// balcony with a railing. Facade details are pieces of one renderer, so a house is a handful
/// of objects.
/// </summary>
public sealed class BuildingBuilder(MaterialSet materials)
{
    private const float FloorHeight = 3.2f;
    private const float WindowSpacing = 3.4f;
    private static readonly Color32 Frame = new(236, 230, 214);
    private static readonly Color32 Glass = new(62, 86, 118);
    private static readonly Color32 Roof = new(92, 88, 86);

    /// <summary>
    /// Builds the house with its facade at <paramref name="facade"/> (the middle of the bottom
    /// edge of the plaza side), facing <paramref name="facing"/> (yaw of its outward normal).
    /// </summary>
    public GameObject Build(GameObject parent, string name, Vector3 facade, float facing, float width, float depth, float height, Color32 wall, Color32 awning, Balcony? balcony = null)
    {
        var root = Kit.Node(parent, name, facade, new Vector3(0, facing, 0));
        var body = Kit.Prop(root, "Block", MeshSource.Box(new Vector3(width, height, depth)), materials.Get(wall), new Vector3(0, height / 2f, -depth / 2f));
        Kit.Box(body, new Vector3(width, height, depth));
        Kit.Prop(root, "Cornice", MeshSource.Box(new Vector3(width + 0.5f, 0.5f, depth + 0.5f)), materials.Get(Darker(wall)), new Vector3(0, height + 0.1f, -depth / 2f));
        RoofClutter(root, width, depth, height);
        Facade(root, width, height, awning, balcony);
        if (balcony is { } b)
            BalconyAt(root, b);
        return root;
    }

    private void RoofClutter(GameObject root, float width, float depth, float height)
    {
        var roof = Kit.Node(root, "Roof", new Vector3(0, height + 0.35f, -depth / 2f));
        var pieces = new List<Piece>
        {
            new(MeshSource.Box(new Vector3(width - 0.6f, 0.1f, depth - 0.6f)), Vector3.Zero, Roof),
            new(MeshSource.Box(new Vector3(1.6f, 1.0f, 1.2f)), new Vector3(width * 0.25f, 0.5f, -depth * 0.2f), new Color32(170, 172, 176)),
            new(MeshSource.Box(new Vector3(0.8f, 1.8f, 0.8f)), new Vector3(-width * 0.3f, 0.9f, depth * 0.15f), new Color32(140, 70, 50)),
            new(MeshSource.Cylinder(0.9f, 1.6f, 14), new Vector3(-width * 0.1f, 1.2f, -depth * 0.3f), new Color32(120, 100, 80)),
        };
        Kit.Pieces(roof, pieces, materials);
    }

    private void Facade(GameObject root, float width, float height, Color32 awning, Balcony? balcony)
    {
        var pieces = new List<Piece>();
        var columns = Math.Max(1, (int)((width - 2f) / WindowSpacing));
        var first = -(columns - 1) * WindowSpacing / 2f;
        for (var floor = 1; FloorHeight * floor + 2.2f < height; floor++)
        {
            var y = FloorHeight * floor + 1.1f;
            for (var c = 0; c < columns; c++)
            {
                var x = first + c * WindowSpacing;
                if (balcony is { } b && MathF.Abs(x - b.X) < b.Width / 2f && MathF.Abs(y - (b.Floor + 1.2f)) < 1.5f)
                {
                    pieces.Add(new Piece(MeshSource.Box(new Vector3(1.5f, 2.3f, 0.12f)), new Vector3(x, b.Floor + 1.15f, 0.04f), new Color32(80, 60, 48)));
                    continue; // a door onto the balcony instead of a window
                }

                pieces.Add(new Piece(MeshSource.Box(new Vector3(1.5f, 1.9f, 0.1f)), new Vector3(x, y, 0.03f), Frame));
                pieces.Add(new Piece(MeshSource.Box(new Vector3(1.2f, 1.6f, 0.12f)), new Vector3(x, y, 0.05f), Glass));
                pieces.Add(new Piece(MeshSource.Box(new Vector3(1.7f, 0.12f, 0.3f)), new Vector3(x, y - 1.0f, 0.12f), Frame));
            }
        }

        // The shop front: a band of glass, a door and an awning over both.
        pieces.Add(new Piece(MeshSource.Box(new Vector3(width * 0.7f, 1.9f, 0.1f)), new Vector3(-width * 0.08f, 1.5f, 0.05f), Glass));
        pieces.Add(new Piece(MeshSource.Box(new Vector3(1.2f, 2.4f, 0.12f)), new Vector3(width * 0.38f, 1.2f, 0.06f), new Color32(90, 62, 44)));
        pieces.Add(new Piece(MeshSource.Box(new Vector3(width * 0.86f, 0.12f, 1.6f)), new Vector3(0, 2.85f, 0.75f), awning).Turned(new Vector3(-14, 0, 0)));
        pieces.Add(new Piece(MeshSource.Box(new Vector3(width * 0.86f, 0.35f, 0.06f)), new Vector3(0, 2.55f, 1.52f), awning));
        Kit.Pieces(Kit.Node(root, "Facade"), pieces, materials);
    }

    private void BalconyAt(GameObject root, Balcony b)
    {
        var iron = new Color32(44, 48, 52);
        var pieces = new List<Piece>
        {
            new(MeshSource.Box(new Vector3(b.Width, 0.25f, b.Depth)), new Vector3(0, -0.125f, b.Depth / 2f), new Color32(188, 184, 176)),
            new(MeshSource.Box(new Vector3(b.Width, 0.08f, 0.08f)), new Vector3(0, 1.0f, b.Depth - 0.05f), iron),
            new(MeshSource.Box(new Vector3(0.08f, 0.08f, b.Depth)), new Vector3(-b.Width / 2f + 0.05f, 1.0f, b.Depth / 2f), iron),
            new(MeshSource.Box(new Vector3(0.08f, 0.08f, b.Depth)), new Vector3(b.Width / 2f - 0.05f, 1.0f, b.Depth / 2f), iron),
        };
        for (var x = -b.Width / 2f + 0.3f; x < b.Width / 2f; x += 0.45f)
            pieces.Add(new Piece(MeshSource.Box(new Vector3(0.04f, 1.0f, 0.04f)), new Vector3(x, 0.5f, b.Depth - 0.05f), iron));
        var balcony = Kit.Node(root, "Balcony", new Vector3(b.X, b.Floor, 0));
        Kit.Pieces(balcony, pieces, materials);
        Kit.Box(balcony, new Vector3(b.Width, 0.25f, b.Depth), new Vector3(0, -0.125f, b.Depth / 2f));
    }

    private static Color32 Darker(Color32 c) => new((byte)(c.R * 0.78f), (byte)(c.G * 0.78f), (byte)(c.B * 0.78f), c.A);

    /// <summary>A balcony on the facade: its centre along the facade, its floor height, width and depth.</summary>
    public sealed record Balcony(float X, float Floor, float Width, float Depth);
}
