/*
 * Checks how BodyBatchLayout gathers a skinned body's parts into groups of pieces, cuts them into
 * chunks and tells whether a built layout still fits its body. The constructor makes a walker with
 * an arm bone and two material slots, and each test adds the parts it needs. Build and
 * StillMatches both work out the part matrices afresh, so a bone moved between the two calls is
 * seen by the second. The last tests cover the lighter meshes and the rows that place, turn and
 * colour each piece.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Tests;

/// <summary>A body of parts on bones drawn in one call per kind of paint and facing, and built again only when what it is made of changes.</summary>
public sealed class BodyBatchLayoutTests
{
    private readonly GameLoop _loop;
    private readonly SkinnedMeshRenderer _body;
    /// <summary>
    /// A child bone of the walker, set off from its root, so parts hung on it have another world
    /// matrix than parts added with a null bone.
    /// </summary>
    private readonly Transform _arm;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with a body that has no
    /// parts and may change slots, bones and meshes freely.
    /// </summary>
    public BodyBatchLayoutTests()
    {
        _loop = new GameLoop(new LoopOptions());
        _loop.LoadScene(new DelegateSceneSource("body", _ => { }));
        var root = _loop.ActiveScene.CreateObject("walker");
        _arm = _loop.ActiveScene.CreateObject("arm").Transform;
        _arm.SetParent(root.Transform);
        _arm.LocalPosition = new Vector3(0.3f, 1.2f, 0);
        _body = root.AddComponent<SkinnedMeshRenderer>();
        // Slot 0 is skin and slot 1 is hair. They differ only in colour, so they count as the same
        // paint until a test changes one of them.
        _body.SharedMaterials = [new Material("skin", Color.White), new Material("hair", Color.Black)];
    }

    private static Mesh Box(float size = 0.2f) => MeshPrimitives.Build(MeshSource.Box(new Vector3(size)));

    /// <summary>
    /// One matrix for each part, in the order of Parts, so that index i here and Parts[i] mean the
    /// same part.
    /// </summary>
    private Matrix4x4[] Worlds() => Enumerable.Range(0, _body.Parts.Count).Select(_body.PartWorldMatrix).ToArray();

    private BodyBatchLayout Build() => BodyBatchLayout.Build(_body, Worlds());

    /// <summary>
    /// The part numbers in piece order. A piece's place in this array is also the tag its vertices
    /// carry.
    /// </summary>
    private static int[] PartsOf(BodyBatchGroup group) => group.Pieces.Select(p => p.Part).ToArray();

    private bool StillMatches(BodyBatchLayout layout) => layout.Matches(_body, Worlds());

    [Fact]
    public void Parts_sharing_a_material_are_one_draw_whose_vertices_each_follow_their_own_part()
    {
        // Three different shapes, so the set of tagged positions tells which part the vertices
        // came from.
        var meshes = new[] { Box(0.1f), MeshPrimitives.Build(MeshSource.Sphere(0.1f, 8)), Box(0.3f) };
        _body.AddPart(null, meshes[0]);
        // The offset must not show up in the stored positions, which are compared with the bare
        // mesh below; it belongs to the part's matrix.
        _body.AddPart(_arm, meshes[1], new Vector3(0, -0.2f, 0));
        _body.AddPart(_arm, meshes[2]);

        var layout = Build();

        var group = Assert.Single(layout.Groups);
        var chunk = Assert.Single(group.Chunks);
        Assert.Equal((new BodyPaint(MaterialKind.Lit, null, default), false), (group.Paint, group.Mirrored));
        Assert.Equal(new[] { 0, 1, 2 }, PartsOf(group));
        Assert.Equal(meshes.Sum(m => m.TriangleCount), chunk.TriangleCount);
        // Each vertex keeps its own part's position (in the part's space) and is tagged with it.
        for (var k = 0; k < meshes.Length; k++)
        {
            // Positions is flat, three floats to a vertex: vertex 2 lies at 6, 7 and 8. Sets are
            // compared because the order and repetition of vertices do not matter here.
            var tagged = Enumerable.Range(0, chunk.VertexCount).Where(v => chunk.Tags![v] == k)
                .Select(v => new Vector3(chunk.Positions[3 * v], chunk.Positions[3 * v + 1], chunk.Positions[3 * v + 2]))
                .ToHashSet();
            Assert.True(tagged.SetEquals(meshes[k].Vertices), $"part {k}");
        }
    }

    [Fact]
    public void Slots_that_paint_alike_share_a_draw_each_piece_with_its_own_slot_and_a_sub_mesh_past_the_last_slot_shows_the_last()
    {
        var poster = new Material("poster", Color.White) { Texture = ProceduralTextures.Checker(8, 8, 4, Color.Black, Color.White, "poster") };
        // The body had slots 0 and 1, so this adds slot 2, which becomes the last.
        _body.SetSharedMaterial(2, poster);
        var threeSided = new Mesh("three sub-meshes");
        threeSided.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        threeSided.SubMeshCount = 3;
        threeSided.SetIndices([0, 1, 2], 0);
        threeSided.SetIndices([0, 2, 3], 1);
        threeSided.SetIndices([0, 3, 1], 2);
        _body.AddPart(null, Box());
        _body.AddPart(_arm, Box(), materialSlot: 1);
        // Sub-mesh s shows slot 1 + s, held to the last slot: sub-mesh 0 takes slot 1, sub-mesh 1
        // takes slot 2, and sub-mesh 2 would take slot 3 but falls back to 2.
        _body.AddPart(_arm, threeSided, materialSlot: 1);

        var layout = Build();

        // Skin and hair are both plain lit colours: one draw, each piece tinted by its slot.
        Assert.Equal(2, layout.Groups.Count);
        var plain = layout.Groups.Single(g => g.Paint.Texture is null);
        // A piece is written as part, sub-mesh, slot. Part 2 appears here only with its first
        // sub-mesh, as the other two are textured.
        Assert.Equal(new BodyPiece[] { new(0, 0, 0), new(1, 0, 1), new(2, 0, 1) }, plain.Pieces);
        // The textured slot draws apart; sub-mesh 2 has no slot of its own and shows the last one.
        var textured = layout.Groups.Single(g => g.Paint.Texture == poster.Texture);
        Assert.Equal(new BodyPiece[] { new(2, 1, 2), new(2, 2, 2) }, textured.Pieces);
        Assert.Equal(2, textured.Triangles);
        // Both pieces come from part 2 yet carry tags 0 and 1: a tag numbers the piece within its
        // group, not the part.
        Assert.Equal(new[] { 0f, 1f }, textured.Chunks[0].Tags!.Distinct().Order());
    }

    [Fact]
    public void Mirrored_parts_are_drawn_apart_with_their_faces_turned_and_a_change_of_facing_is_seen()
    {
        var mirror = _loop.ActiveScene.CreateObject("mirror").Transform;
        mirror.SetParent(_body.Transform);
        // A negative scale on one axis makes the determinant negative, which reverses the winding
        // of the part's triangles on screen.
        mirror.LocalScale = new Vector3(-1, 1, 1);
        _body.AddPart(null, Box());
        _body.AddPart(mirror, Box());
        _body.AddPart(_arm, Box());

        var layout = Build();

        // Parts 0 and 2 share a draw although the mirrored part 1 stands between them, so a group
        // need not hold neighbouring parts.
        Assert.Equal(new[] { (false, new[] { 0, 2 }), (true, new[] { 1 }) }, layout.Groups.Select(g => (g.Mirrored, PartsOf(g))));
        // Checked before the change as well, so that the false below can only come from the new
        // scale.
        Assert.True(StillMatches(layout));
        mirror.LocalScale = Vector3.One;
        Assert.False(StillMatches(layout));
        Assert.Single(Build().Groups);
    }

    /// <summary>
    /// Each row holds a name, an edit and whether that edit must force a new layout. The rows
    /// marked false alter only a piece's place or colour, which WriteRows supplies apart from the
    /// vertices. The rows marked true alter the vertices, the paint, or which parts and slots there
    /// are.
    /// </summary>
    public static TheoryData<string, Action<SkinnedMeshRenderer>, bool> Changes => new()
    {
        { "bone moved", b => b.Parts[1].Bone!.LocalPosition += Vector3.UnitY, false },
        { "offset and rotation", b => { b.Parts[1].Offset = Vector3.UnitX; b.Parts[1].Rotation = new Vector3(0, 45, 0); }, false },
        { "slot's colour", b => b.GetMaterial(0).Color = Color.Red, false },
        { "slot's material swapped for one that paints alike", b => b.SetSharedMaterial(0, new Material("paint", Color.Blue)), false },
        { "slot's material swapped for x-ray", b => b.SetSharedMaterial(0, new Material("x-ray", Color.White, MaterialKind.XRay)), true },
        { "slot's material given a texture", b => b.GetMaterial(1).Texture = ProceduralTextures.Checker(4, 4, 2, Color.Black, Color.White), true },
        { "mesh swapped", b => b.Parts[1].Mesh = Box(0.5f), true },
        { "mesh edited", b => b.Parts[1].Mesh!.SetVertices(b.Parts[1].Mesh!.Vertices.Select(v => v * 2).ToArray()), true },
        { "mesh taken away", b => b.Parts[1].Mesh = null, true },
        { "slot changed", b => b.Parts[1].MaterialSlot = 1, true },
        { "slot added", b => b.SetSharedMaterial(2, new Material("shoes", Color.Blue)), true },
        { "part added", b => b.AddPart(null, Box()), true },
        { "part removed", b => b.Parts.RemoveAt(0), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_change_of_what_the_body_is_made_of_builds_it_again(string what, Action<SkinnedMeshRenderer> change, bool rebuilds)
    {
        _body.AddPart(null, Box());
        // The edits reach for Parts[1] and its bone, so the second part must exist and hang on a
        // real bone.
        _body.AddPart(_arm, Box());
        var layout = Build();

        change(_body);

        // The two flags must be opposites: an edit that rebuilds has to leave the old layout no
        // longer matching, and any other has to leave it matching.
        Assert.True(StillMatches(layout) != rebuilds, what);
    }

    [Fact]
    public void A_rebuilt_layout_shows_the_change()
    {
        _body.AddPart(null, Box());
        _body.AddPart(_arm, Box());
        var big = MeshPrimitives.Build(MeshSource.Sphere(0.4f, 12));

        _body.Parts[1].Mesh = big;
        // Part 0 moves to slot 1, which turns plain grey on the next line, while part 1 stays on
        // the lit slot 0. The one group therefore becomes two.
        _body.Parts[0].MaterialSlot = 1;
        _body.SetSharedMaterial(1, new Material("dead", Color.Grey, MaterialKind.PlainGrey));
        var layout = Build();

        Assert.Equal(new[] { (MaterialKind.PlainGrey, new[] { 0 }), (MaterialKind.Lit, new[] { 1 }) }, layout.Groups.Select(g => (g.Paint.Kind, PartsOf(g))));
        Assert.Equal(big.TriangleCount, layout.Groups.Single(g => g.Paint.Kind == MaterialKind.Lit).Triangles);
    }

    [Fact]
    public void Parts_without_a_mesh_draw_nothing_and_a_body_of_such_parts_has_no_draw()
    {
        // The cast picks the overload that takes a Mesh, since AddPart also accepts a MeshSource.
        _body.AddPart(null, (Mesh)null!);
        _body.AddPart(_arm, new Mesh("empty"));
        Assert.Empty(Build().Groups);

        _body.AddPart(_arm, Box());
        var group = Assert.Single(Build().Groups);
        // The two parts that draw nothing still count in the numbering, so the box is part 2,
        // while its tag is 0 as the first piece of its group.
        Assert.Equal(new[] { 2 }, PartsOf(group));
        Assert.All(group.Chunks[0].Tags!, t => Assert.Equal(0f, t));
    }

    [Fact]
    public void A_body_of_more_pieces_than_one_draw_can_place_is_split_and_every_part_is_drawn_once()
    {
        // Two full draws and three pieces over, the fewest that need a third draw being one.
        var count = BodyBatchLayout.MaxPieces * 2 + 3;
        for (var i = 0; i < count; i++)
            _body.AddPart(i % 2 == 0 ? null : _arm, Box());

        var layout = Build();

        Assert.Equal(3, layout.Groups.Count);
        Assert.All(layout.Groups, g => Assert.InRange(g.Pieces.Length, 1, BodyBatchLayout.MaxPieces));
        // Sorted, the part numbers must run from 0 to count - 1 with no gap or repeat, so no part
        // is lost or doubled where the draws split.
        Assert.Equal(Enumerable.Range(0, count), layout.Groups.SelectMany(PartsOf).Order());
        // Tags start again at 0 in each group. One that ran on across groups would point past the
        // rows of its own draw.
        Assert.All(layout.Groups, g => Assert.All(g.Chunks.SelectMany(c => c.Tags!), t => Assert.InRange(t, 0, g.Pieces.Length - 1)));
    }

    [Fact]
    public void A_triangle_pointing_past_its_own_part_is_dropped_rather_than_drawn_from_the_next_part()
    {
        var broken = new Mesh("broken");
        broken.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        // The second triangle uses index 5 of a mesh with three vertices. With the box's vertices
        // following in the same buffer, an unchecked 5 would land on the box's vertex 2.
        broken.SetIndices([0, 1, 2, 0, 1, 5]);
        _body.AddPart(null, broken);
        _body.AddPart(null, Box());

        var layout = Build();

        Assert.Equal(1, layout.DroppedTriangles);
        Assert.Equal(1 + Box().TriangleCount, layout.Groups[0].Triangles);
    }

    [Fact]
    public void The_lighter_form_keeps_the_groups_and_pieces_and_swaps_each_described_part_for_its_lighter_mesh()
    {
        // A MeshSource describes a shape and so can give a lighter one, whereas the finished mesh
        // below has no description and must come back unchanged.
        var limb = MeshSource.Capsule(0.05f, 0.4f, 14);
        var made = MeshPrimitives.Build(MeshSource.Sphere(0.1f, 16));
        _body.AddPart(null, limb);
        _body.AddPart(_arm, made, materialSlot: 1);
        _body.AddPart(_arm, limb);
        var layout = Build();

        // The result runs parallel to layout.Groups, one list of chunks for each group, so the
        // group's existing pieces also serve the lighter meshes.
        var lighter = layout.LighterChunks(_body);

        Assert.True(BodyBatchLayout.HasLighter(_body));
        Assert.Equal(layout.Groups.Count, lighter.Length);
        var library = _loop.Services.Get<MeshLibrary>();
        // Resolved through the loop's own library, to get the mesh that the limb's lighter
        // description stands for.
        var light = library.Resolve(limb.Lighter());
        for (var g = 0; g < lighter.Length; g++)
        {
            var chunk = Assert.Single(lighter[g]);
            var pieces = layout.Groups[g].Pieces;
            for (var k = 0; k < pieces.Length; k++)
            {
                // The same tag for the same piece, so the same rows place it; its vertices now the lighter mesh's.
                var expected = pieces[k].Part == 1 ? made : light;
                var tagged = Enumerable.Range(0, chunk.VertexCount).Where(v => chunk.Tags![v] == k)
                    .Select(v => new Vector3(chunk.Positions[3 * v], chunk.Positions[3 * v + 1], chunk.Positions[3 * v + 2])).ToHashSet();
                Assert.True(tagged.SetEquals(expected.Vertices), $"group {g}, piece {k}");
            }
        }

        Assert.Equal(2 * light.TriangleCount + made.TriangleCount, lighter.Sum(l => l[0].TriangleCount));
        // The sphere keeps all its triangles, so the whole saving, over two fifths of the total,
        // has to come from the two limbs.
        Assert.True(lighter.Sum(l => l[0].TriangleCount) < layout.Groups.Sum(g => g.Triangles) * 0.6);
    }

    [Fact]
    public void A_body_of_boxes_and_meshes_made_in_code_has_no_lighter_form()
    {
        // This part is described by a MeshSource, yet a box yields no lighter form, so having a
        // description is not enough by itself.
        _body.AddPart(null, MeshSource.Box(new Vector3(0.2f)));
        _body.AddPart(_arm, Box());
        Assert.False(BodyBatchLayout.HasLighter(_body));
    }

    /// <summary>
    /// The stretched pose scales each axis differently, which would tilt a normal that was turned
    /// like a plain direction. The mirrored pose has a negative determinant and so tests the sign.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Poses => new()
    {
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(3, 1, -2) },
        { "stretched", Matrix4x4.CreateScale(0.5f, 2f, 1.3f) * Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateTranslation(-1, 0, 4) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_pieces_rows_place_its_points_as_its_matrix_does_keep_its_normals_square_to_its_surfaces_and_carry_its_colour(string what, Matrix4x4 world)
    {
        var rows = new Vector4[BodyBatchLayout.RowsPerPiece];
        var colour = new Vector4(0.2f, 0.4f, 0.6f, 0.32f);
        BodyBatchLayout.WriteRows(world, colour, rows);
        Assert.Equal(colour, rows[3]);
        var p = new Vector4(0.3f, -0.7f, 1.1f, 1f);
        // Each row dotted with the point gives one world coordinate, and the point's w of 1 brings
        // in the translation held in the row's last number. In the mirrored pose y is only moved
        // by 2, so -0.7 becomes 1.3.
        var placed = new Vector3(Vector4.Dot(rows[0], p), Vector4.Dot(rows[1], p), Vector4.Dot(rows[2], p));
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(p.X, p.Y, p.Z), world), placed) < 1e-4f, what);

        // A surface spanned by two directions, and its normal turned as the body program turns it:
        // after the pose the normal is still square to both.
        Vector3 u = Vector3.Normalize(new Vector3(1, 1, 0)), v = Vector3.UnitZ, n = Vector3.Cross(u, v);
        var turned = NormalAsTheBodyProgramTurnsIt(rows, n);
        Assert.Equal(0f, Vector3.Dot(turned, Vector3.TransformNormal(u, world)), 4);
        Assert.Equal(0f, Vector3.Dot(turned, Vector3.TransformNormal(v, world)), 4);
        // And it points out of the same side as before the pose.
        Assert.True(Vector3.Dot(turned, Vector3.Cross(Vector3.TransformNormal(u, world), Vector3.TransformNormal(v, world))) * Math.Sign(world.GetDeterminant()) > 0, what);
    }

    /// <summary>The body program's normal: the model rows' cofactors, turned by the sign of their determinant.</summary>
    private static Vector3 NormalAsTheBodyProgramTurnsIt(Vector4[] rows, Vector3 n)
    {
        // The columns of the model matrix, gathered across the three rows: where the pose sends
        // the x, y and z axes, without the translation.
        Vector3 c0 = new(rows[0].X, rows[1].X, rows[2].X), c1 = new(rows[0].Y, rows[1].Y, rows[2].Y), c2 = new(rows[0].Z, rows[1].Z, rows[2].Z);
        var x = Vector3.Cross(c1, c2);
        // The cofactor matrix is the inverse transpose times the determinant, so the normal stays
        // square to stretched surfaces without a division. Its length is not kept.
        var turned = x * n.X + Vector3.Cross(c2, c0) * n.Y + Vector3.Cross(c0, c1) * n.Z;
        // The dot product is the determinant. With a scale of (-1, 1, 1) it is -1 and a normal of
        // +x comes out of the line above still as +x, so it must be negated to point to -x like
        // the mirrored surface.
        return Vector3.Dot(c0, x) < 0f ? -turned : turned;
    }
}
