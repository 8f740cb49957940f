using System.Numerics;
using System.Runtime.InteropServices;
using Crowdscope.Engine;
using Raylib_cs;
using Camera = Crowdscope.Engine.Camera;
using Material = Crowdscope.Engine.Material;
using Mesh = Crowdscope.Engine.Mesh;

namespace Crowdscope;

/// <summary>
/// Turns the scene's cameras into the frame's passes. Each camera gets the merged scenery and the
/// other renderers on its layers whose bounds meet its view; a camera whose texture the interface
/// shows only in part (the scope) is narrowed to that part, both its view and its pixels. Opaque
/// surfaces go near to far, blended ones far to near. A greyscale effect is done by the
/// surfaces' own program, so it costs no extra pass, except for a camera that draws over its
/// target, which still goes through a scratch image. A body of parts on bones is culled by its
/// whole bounds and drawn with one call per kind of paint (see <see cref="BodyBatchLayout"/>),
/// its parts' matrices set once a frame for every camera; where it covers few pixels in a camera,
/// in its lighter form.
/// </summary>
public sealed class FrameBuilder(GpuMeshCache meshes, GpuTextureCache textures, ScratchTargets scratch, BodyBatches bodies)
{
    /// <summary>
    /// Opaque surfaces by program, then near to far: what lies behind a drawn surface then fails
    /// the depth test before it is shaded, which is most of the cost of a software rasterizer.
    /// </summary>
    private static readonly Comparison<SurfaceDraw> NearToFar = (a, b) =>
    {
        // Compared as numbers: an enum's own CompareTo boxes both values, on every comparison.
        var c = ((byte)a.Program).CompareTo((byte)b.Program);
        if (c == 0)
            c = a.SortDepth.CompareTo(b.SortDepth);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private static readonly Comparison<SurfaceDraw> FarToNear = (a, b) => b.SortDepth.CompareTo(a.SortDepth);

    private readonly List<MeshDraw> _draws = new();
    private readonly List<int> _drawLayers = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<Vector3> _points = new();
    private readonly List<(Vector3 Left, Vector3 Right)> _corners = new();
    private readonly List<BodyDraw> _bodies = new();
    private readonly List<Matrix4x4> _partWorlds = new();

    /// <summary>
    /// A body whose largest side comes out shorter than this many pixels is drawn in its lighter
    /// form: a walker seen across the plaza is 20 to 40 pixels tall, and at that size the fewer
    /// segments of its limbs and head cannot be told apart, while the triangles were most of the frame.
    /// </summary>
    public const float LighterBelowPixels = 64f;

    public SceneLight Light { get; set; } = SceneLight.Default;

    /// <summary>Whether bodies are drawn batched (else part by part, each its own draw).</summary>
    public bool BatchBodies { get; set; } = true;

    public void Build(RenderWorld world, StaticScenery scenery, ShownRegions regions, ScreenInfo screen, FrameList frame)
    {
        frame.Clear();
        frame.ScreenWidth = Math.Max(1, screen.Width);
        frame.ScreenHeight = Math.Max(1, screen.Height);
        CollectUnmerged(world, scenery, frame);
        var screenCleared = false;
        foreach (var camera in world.SortedCameras())
        {
            var toScreen = camera.TargetTexture is null;
            if (toScreen && !screenCleared)
            {
                // The first camera on the screen either clears it itself or finds it cleared black.
                frame.ClearScreen = camera.ClearMode is CameraClearMode.DepthOnly or CameraClearMode.Nothing;
                screenCleared = true;
            }

            AddPass(world, scenery, regions, camera, frame);
        }

        if (!screenCleared)
            frame.ClearScreen = true;
    }

    /// <summary>Every renderer drawn on its own (not merged), collected once for all cameras.</summary>
    private void CollectUnmerged(RenderWorld world, StaticScenery scenery, FrameList frame)
    {
        _draws.Clear();
        _drawLayers.Clear();
        _lines.Clear();
        _bodies.Clear();
        _partWorlds.Clear();
        foreach (var renderer in world.Renderers)
        {
            if (!renderer.IsVisible)
                continue;
            if (renderer is LineRenderer line)
            {
                if (line.PositionCount >= 2)
                    _lines.Add(line);
                continue;
            }

            if (scenery.IsMerged(renderer))
                continue;
            if (BatchBodies && renderer is SkinnedMeshRenderer body)
            {
                CollectBody(body, frame);
                continue;
            }

            var before = _draws.Count;
            renderer.CollectDraws(_draws);
            var layer = renderer.GameObject.Layer;
            for (var i = before; i < _draws.Count; i++)
                _drawLayers.Add(layer);
        }
    }

    /// <summary>A body's parts placed this frame: its uploaded groups, its bounds and its parts' uniform rows.</summary>
    private void CollectBody(SkinnedMeshRenderer renderer, FrameList frame)
    {
        var parts = renderer.Parts.Count;
        if (parts == 0)
            return;
        var firstWorld = _partWorlds.Count;
        MeshBounds? bounds = null;
        for (var i = 0; i < parts; i++)
        {
            var partWorld = renderer.PartWorldMatrix(i);
            _partWorlds.Add(partWorld);
            if (renderer.PartMesh(i) is { VertexCount: > 0 } mesh)
            {
                var b = mesh.Bounds.Transformed(partWorld);
                bounds = bounds is { } acc ? acc.Encapsulate(b) : b;
            }
        }

        if (bounds is not { } box)
        {
            _partWorlds.RemoveRange(firstWorld, parts);
            return;
        }

        var worlds = CollectionsMarshal.AsSpan(_partWorlds).Slice(firstWorld, parts);
        var body = bodies.Get(renderer, worlds);
        if (body.Layout.Groups.Count == 0)
            return;
        var firstRows = frame.PartRows.Count;
        foreach (var group in body.Layout.Groups)
        {
            foreach (var piece in group.Pieces)
            {
                for (var r = 0; r < BodyBatchLayout.RowsPerPiece; r++)
                    frame.PartRows.Add(default);
                var rows = CollectionsMarshal.AsSpan(frame.PartRows)[^BodyBatchLayout.RowsPerPiece..];
                BodyBatchLayout.WriteRows(worlds[piece.Part], ColorOf(renderer.MaterialForSubMesh(piece.Slot)), rows);
            }
        }

        _bodies.Add(new BodyDraw(renderer, renderer.GameObject.Layer, box, body, firstWorld, firstRows));
    }

    private void AddPass(RenderWorld world, StaticScenery scenery, ShownRegions regions, Camera camera, FrameList frame)
    {
        var toScreen = camera.TargetTexture is null;
        var target = toScreen ? default : textures.Get(camera.TargetTexture!);
        var w = toScreen ? frame.ScreenWidth : target.Texture.Width;
        var h = toScreen ? frame.ScreenHeight : target.Texture.Height;
        var viewport = RectF.Unit;
        PixelRect? scissor = null;
        if (!toScreen && regions.TryGet(camera.TargetTexture!, out var shown) && !shown.Covers(w, h))
        {
            if (shown.IsEmpty)
                return;
            scissor = shown;
            viewport = new RectF(shown.X / (float)w, shown.Y / (float)h, shown.Width / (float)w, shown.Height / (float)h);
        }

        var pass = frame.Add();
        pass.ToScreen = toScreen;
        pass.Target = target;
        pass.Width = w;
        pass.Height = h;
        if (scissor is { } s)
            pass.Scissor = (s.X, s.Y, s.Width, s.Height);
        var grey = world.GreyscaleFor(camera);
        SetClear(pass, camera, grey);
        pass.Projection = GlMatrices.Projection(camera, w / (float)Math.Max(1, h));
        pass.View = GlMatrices.View(camera);
        pass.ViewPosition = camera.Transform.Position;
        pass.Light = Light;
        var look = camera.LookTint;
        pass.LookTint = new Vector3(look.R, look.G, look.B);

        var frustum = ViewFrustum.Of(camera, w / (float)Math.Max(1, h), viewport);
        var view = camera.ViewMatrix();
        var order = 0;
        foreach (var batch in scenery.Batches)
        {
            if (!camera.DrawsLayer(batch.Layer) || !frustum.Intersects(batch.Bounds))
                continue;
            var inLook = camera.DrawsInLook(batch.Layer);
            foreach (var (mesh, material) in batch.Parts)
                AddSurface(pass, mesh, 0, Matrix4x4.Identity, mesh.Bounds.Center, material, view, inLook, ref order);
        }

        for (var i = 0; i < _draws.Count; i++)
        {
            var draw = _draws[i];
            if (!camera.DrawsLayer(_drawLayers[i]) || !frustum.Intersects(draw.Mesh.Bounds, draw.World))
                continue;
            AddSurface(pass, draw.Mesh, draw.SubMesh, draw.World, Vector3.Transform(draw.Mesh.Bounds.Center, draw.World), draw.Material, view, camera.DrawsInLook(_drawLayers[i]), ref order);
        }

        var pixelsAtUnitDepth = PixelsAtUnitDepth(camera, h);
        foreach (var body in _bodies)
        {
            if (camera.DrawsLayer(body.Layer) && frustum.Intersects(body.Bounds))
                AddBody(pass, body, view, IsSmall(body.Bounds, view, pixelsAtUnitDepth), camera.DrawsInLook(body.Layer), ref order);
        }

        pass.Opaque.Sort(NearToFar);
        pass.Blended.Sort(FarToNear);
        AddLines(pass, camera);
    }

    /// <summary>How many pixels of a target this tall one metre covers one metre in front of the camera.</summary>
    public static float PixelsAtUnitDepth(Camera camera, int targetHeight) =>
        targetHeight * 0.5f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);

    /// <summary>Whether bounds come out under <see cref="LighterBelowPixels"/> on their largest side (never when the camera is among them).</summary>
    public static bool IsSmall(MeshBounds bounds, Matrix4x4 view, float pixelsAtUnitDepth)
    {
        var size = bounds.Size;
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // The nearest the bounds can come to the camera: their middle's depth less half their diagonal.
        var depth = Vector3.Transform(bounds.Center, view).Z - bounds.Extents.Length();
        return depth > 0f && largest * pixelsAtUnitDepth < LighterBelowPixels * depth;
    }

    private void SetClear(FramePass pass, Camera camera, float grey)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Nothing:
                pass.Grey = grey;
                break;
            case CameraClearMode.DepthOnly:
                // It draws over the target with fresh depth, and only its own image turns grey: it
                // draws into a cleared scratch image laid onto the target afterwards.
                pass.Scratch = scratch.Get(pass.Width, pass.Height);
                pass.CompositeGrey = grey;
                pass.Clear = PassClear.None;
                break;
            default:
                pass.Grey = grey;
                var background = Greyed(camera.BackgroundColor, grey);
                pass.Clear = camera.ClearMode == CameraClearMode.Skybox ? PassClear.Sky : PassClear.Colour;
                pass.ClearColor = SurfaceShaders.ToRaylib(background);
                if (pass.Clear == PassClear.Sky)
                {
                    var sky = Engine.Color.Lerp(camera.BackgroundColor, Engine.Color.White, 0.45f).WithAlpha(camera.BackgroundColor.A);
                    pass.SkyTop = SurfaceShaders.ToRaylib(Greyed(sky, grey));
                    pass.SkyBottom = pass.ClearColor;
                }

                break;
        }
    }

    /// <summary>A colour as the greyscale effect leaves it.</summary>
    public static Engine.Color Greyed(Engine.Color c, float amount)
    {
        if (amount <= 0f)
            return c;
        var l = c.Luminance;
        return new Engine.Color(c.R + (l - c.R) * amount, c.G + (l - c.G) * amount, c.B + (l - c.B) * amount, c.A);
    }

    /// <summary>
    /// A body's groups, one draw per chunk. Surfaces blended by alpha must go far to near one by
    /// one, so a group whose material is transparent is drawn piece by piece, as any renderer's.
    /// Additive x-ray light adds up in any order, so it stays batched.
    /// </summary>
    private void AddBody(FramePass pass, in BodyDraw body, Matrix4x4 view, bool lighter, bool inLook, ref int order)
    {
        var groups = body.Batch.Layout.Groups;
        var rows = body.FirstRows;
        var centre = body.Bounds.Center;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (group.Paint.Kind == MaterialKind.Transparent)
            {
                foreach (var (part, subMesh, slot) in group.Pieces)
                {
                    var partWorld = _partWorlds[body.FirstWorld + part];
                    if (body.Renderer.PartMesh(part) is { } mesh)
                        AddSurface(pass, mesh, subMesh, partWorld, Vector3.Transform(mesh.Bounds.Center, partWorld), body.Renderer.MaterialForSubMesh(slot), view, inLook, ref order);
                }
            }
            else
            {
                // Every piece of the group paints alike but for its colour, which comes with its rows.
                var material = body.Renderer.MaterialForSubMesh(group.Pieces[0].Slot);
                var draw = SurfaceFor(material, Matrix4x4.Identity, group.Mirrored, centre, centre, view, inLook);
                draw.Color = Vector4.One;
                draw.Program = material.Kind == MaterialKind.XRay ? SurfaceProgram.XRayParts : SurfaceProgram.LitParts;
                draw.PartRowsFirst = rows;
                draw.PartCount = group.Pieces.Length;
                AddChunks(pass, draw, body.Batch.Chunks(g, lighter), ref order);
            }

            rows += group.Pieces.Length * BodyBatchLayout.RowsPerPiece;
        }
    }

    private void AddSurface(FramePass pass, Mesh mesh, int subMesh, Matrix4x4 world, Vector3 centre, Material material, Matrix4x4 view, bool inLook, ref int order)
    {
        var chunks = meshes.Get(mesh, subMesh);
        if (chunks.Count == 0)
            return;
        var draw = SurfaceFor(material, world, world.GetDeterminant() < 0f, world.Translation, centre, view, inLook);
        AddChunks(pass, draw, chunks, ref order);
    }

    /// <summary>A surface drawn with a material (or in the camera's look); blended ones sort by their origin, opaque ones by their middle.</summary>
    private SurfaceDraw SurfaceFor(Material material, Matrix4x4 world, bool mirrored, Vector3 origin, Vector3 centre, Matrix4x4 view, bool inLook)
    {
        var blended = material.Kind is MaterialKind.Transparent or MaterialKind.XRay;
        return new SurfaceDraw
        {
            Program = material.Kind == MaterialKind.XRay ? SurfaceProgram.XRay : SurfaceProgram.Lit,
            Blend = material.Kind switch
            {
                MaterialKind.XRay => SurfaceBlend.Additive,
                MaterialKind.Transparent => SurfaceBlend.Alpha,
                _ => SurfaceBlend.Opaque,
            },
            Shading = material.Kind switch { MaterialKind.PlainGrey => 1, MaterialKind.Unlit => 2, _ => 0 } + (inLook ? SurfaceDraw.InLook : 0),
            Color = ColorOf(material),
            EdgeColor = material.EdgeColor.ToVector4(),
            Texture = material.Texture is { } t ? textures.Get(t).Id : Rlgl.GetTextureIdDefault(),
            Textured = material.Texture is not null,
            World = world,
            Mirrored = mirrored,
            SortDepth = Vector3.Transform(blended ? origin : centre, view).Z,
        };
    }

    /// <summary>A material's colour as the programs take it: its 8-bit value.</summary>
    private static Vector4 ColorOf(Material material)
    {
        var c = material.Color.ToColor32();
        return new Vector4(c.R, c.G, c.B, c.A) / 255f;
    }

    private static void AddChunks(FramePass pass, SurfaceDraw draw, IReadOnlyList<Raylib_cs.Mesh> chunks, ref int order)
    {
        var list = draw.Blend == SurfaceBlend.Opaque ? pass.Opaque : pass.Blended;
        for (var i = 0; i < chunks.Count; i++)
        {
            draw.VertexArray = chunks[i].VaoId;
            draw.IndexCount = chunks[i].TriangleCount * 3;
            draw.Order = order++;
            list.Add(draw);
        }
    }

    private void AddLines(FramePass pass, Camera camera)
    {
        var viewPosition = camera.Transform.Position;
        foreach (var line in _lines)
        {
            if (!RenderWorld.CameraDraws(camera, line))
                continue;
            line.GetWorldPositions(_points);
            if (!LineStrip.Build(_points, line.Width, viewPosition, _corners))
                continue;
            var first = pass.LineVertices.Count;
            for (var i = 0; i + 1 < _corners.Count; i++)
            {
                var (a, b) = _corners[i];
                var (d, e) = _corners[i + 1];
                pass.LineVertices.Add(a);
                pass.LineVertices.Add(b);
                pass.LineVertices.Add(e);
                pass.LineVertices.Add(a);
                pass.LineVertices.Add(e);
                pass.LineVertices.Add(d);
            }

            pass.Lines.Add(new LineDraw(line.DrawColor.ToColor32(), first, pass.LineVertices.Count - first));
        }
    }

    /// <summary>A body collected for this frame: where its part matrices and uniform rows begin.</summary>
    private readonly record struct BodyDraw(SkinnedMeshRenderer Renderer, int Layer, MeshBounds Bounds, BodyBatches.Body Batch, int FirstWorld, int FirstRows);
}
