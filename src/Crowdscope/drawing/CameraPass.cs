/*
 * Renders one camera at a time in immediate order, issuing raylib and rlgl calls as it goes. Draw
 * picks the route by clear mode and greyscale amount, and both routes end in DrawContents, which
 * has the world fill the shared lists, draws opaque meshes at once and holds blended ones back for
 * sorting. Those lists are reused from call to call, so one instance serves one Draw at a time. GL
 * state is shared too: each step that changes culling, blending or depth writes puts it back for
 * the next.
 */
using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;
using Camera = Crowdscope.Engine.Camera;

namespace Crowdscope;

/// <summary>
/// Draws what one camera sees into a target: the clear its mode asks for, opaque surfaces, lines,
/// then translucent and x-ray surfaces from far to near without writing depth. A camera with a
/// greyscale effect, or one that only clears depth (it draws over the target), draws into a
/// scratch image first, which is then laid onto the target.
/// </summary>
public sealed class CameraPass(SurfaceShaders shaders, GpuMeshCache meshes, GpuTextureCache textures, ScratchTargets scratch)
{
    // The engine's front faces wind clockwise on screen; the mirrored view keeps the picture (and
    // so the winding) as the engine sees it, while OpenGL calls counter-clockwise the front. So
    // what OpenGL names the front face is the one to cull.
    private const int CullEngineBack = 0;
    private const int CullEngineFront = 1;

    /// <summary>
    /// BeginMode3D insists on a camera, but its matrices are overwritten straight afterwards; it is
    /// called for the depth test it enables and the matrix stack that EndMode3D restores.
    /// </summary>
    private static readonly Camera3D Placeholder = new(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    /// <summary>
    /// DrawContents hands this list and _lines to CollectDraws without clearing them, whereas it
    /// clears _blended itself.
    /// </summary>
    private readonly List<MeshDraw> _draws = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<(MeshDraw Draw, float Depth)> _blended = new();
    private readonly List<Vector3> _points = new();
    private readonly List<(Vector3 Left, Vector3 Right)> _corners = new();

    public SceneLight Light { get; set; } = SceneLight.Default;

    public void Draw(RenderWorld world, Camera camera, RenderTexture2D target)
    {
        var grey = world.GreyscaleFor(camera);
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        switch (camera.ClearMode)
        {
            case CameraClearMode.Nothing:
                Raylib.BeginTextureMode(target);
                DrawContents(world, camera, w, h);
                Raylib.EndTextureMode();
                break;
            // Goes through the scratch image even at zero grey, because that image brings fresh
            // depth while the target keeps its colours.
            case CameraClearMode.DepthOnly:
                DrawThroughScratch(world, camera, target, grey, overTarget: true);
                break;
            default:
                if (grey > 0f)
                {
                    DrawThroughScratch(world, camera, target, grey, overTarget: false);
                }
                else
                {
                    Raylib.BeginTextureMode(target);
                    Clear(camera, w, h);
                    DrawContents(world, camera, w, h);
                    Raylib.EndTextureMode();
                }

                break;
        }
    }

    private void DrawThroughScratch(RenderWorld world, Camera camera, RenderTexture2D target, float grey, bool overTarget)
    {
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        var image = scratch.Get(w, h);
        Raylib.BeginTextureMode(image);
        // Transparent black marks the pixels this camera leaves untouched, so the target shows
        // through them.
        if (overTarget)
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        else
            Clear(camera, w, h);
        DrawContents(world, camera, w, h);
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        // Alpha blending over transparent black leaves colours already multiplied by their alpha
        // (red 1 at alpha 0.5 is stored as 0.5); multiplying again would darken translucent edges.
        if (overTarget)
            Blending.Premultiplied();
        else
            Blending.Replace();
        Raylib.BeginShaderMode(shaders.Greyscale.Shader);
        shaders.Greyscale.Set("amount", grey);
        // Render textures are stored bottom row first, so the negative source height turns the
        // image upright.
        Raylib.DrawTextureRec(image.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        // Ending the shader mode flushes the batched quad, so it must come before the blend mode
        // changes.
        Raylib.EndShaderMode();
        Blending.Alpha();
        Raylib.EndTextureMode();
    }

    private static void Clear(Camera camera, int w, int h)
    {
        var background = camera.BackgroundColor;
        Raylib.ClearBackground(SurfaceShaders.ToRaylib(background));
        if (camera.ClearMode == CameraClearMode.Skybox)
        {
            // The top is 45% of the way to white: a channel of 0.2 becomes 0.2 + 0.8 * 0.45 =
            // 0.56.
            var sky = Engine.Color.Lerp(background, Engine.Color.White, 0.45f).WithAlpha(background.A);
            Raylib.DrawRectangleGradientV(0, 0, w, h, SurfaceShaders.ToRaylib(sky), SurfaceShaders.ToRaylib(background));
            // The gradient is only batched until here; flushing draws it with the 2D matrices,
            // before the 3D ones are set.
            Rlgl.DrawRenderBatchActive();
        }
    }

    private void DrawContents(RenderWorld world, Camera camera, int w, int h)
    {
        world.CollectDraws(camera, _draws, _lines);
        var view = camera.ViewMatrix();
        Blending.Alpha();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(Placeholder);
        // Must follow BeginMode3D, which would otherwise replace both matrices with the
        // placeholder's. The height is kept to at least 1 to avoid dividing by zero.
        Rlgl.SetMatrixProjection(GlMatrices.Projection(camera, w / (float)Math.Max(1, h)));
        Rlgl.SetMatrixModelView(GlMatrices.View(camera));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullEngineBack);
        shaders.BeginCamera(Light, camera.Transform.Position);

        _blended.Clear();
        foreach (var draw in _draws)
        {
            // Blended draws are keyed by the view-space depth of their object's origin, not of
            // their nearest surface.
            if (draw.Material.Kind is MaterialKind.Transparent or MaterialKind.XRay)
                _blended.Add((draw, Vector3.Transform(draw.World.Translation, view).Z));
            else
                DrawSurface(draw);
        }

        // Lines come before blended surfaces, so a translucent surface in front of a line is
        // blended over it.
        DrawLines(camera.Transform.Position);
        DrawBlended();
        Raylib.EndMode3D();
        // Leave raylib's own 2D drawing with the culling it expects.
        Rlgl.SetCullFace(CullEngineFront);
    }

    private void DrawBlended()
    {
        if (_blended.Count == 0)
            return;
        // Larger depth first: 3, 12 and 7 are drawn as 12, 7, 3. The sort is not stable, so equal
        // depths have no fixed order.
        _blended.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        // Only writing stops; the depth test still hides what lies behind opaque surfaces.
        Rlgl.DisableDepthMask();
        foreach (var (draw, _) in _blended)
        {
            if (draw.Material.Kind == MaterialKind.XRay)
                Blending.Additive();
            else
                Blending.Alpha();
            DrawSurface(draw);
        }

        // Clearing depth obeys this mask as well, so leaving it off would keep later clears from
        // resetting depth.
        Rlgl.EnableDepthMask();
        Blending.Alpha();
    }

    private void DrawSurface(MeshDraw draw)
    {
        var texture = draw.Material.Texture is { } t ? textures.Get(t) : (Raylib_cs.Texture2D?)null;
        var material = shaders.For(draw.Material, texture);
        var transform = GlMatrices.FromEngine(draw.World);
        // A mirrored object (negative scale) turns its faces inside out.
        var mirrored = draw.World.GetDeterminant() < 0f;
        // Scale (-1, 1, 1) has determinant -1 and swaps the culled side; (-1, -1, 1) has +1 and
        // needs no swap.
        if (mirrored)
            Rlgl.SetCullFace(CullEngineFront);
        foreach (var chunk in meshes.Get(draw.Mesh, draw.SubMesh))
            Raylib.DrawMesh(chunk, material, transform);
        if (mirrored)
            Rlgl.SetCullFace(CullEngineBack);
    }

    private void DrawLines(Vector3 viewPosition)
    {
        if (_lines.Count == 0)
            return;
        // Batched vertices are drawn with the state in force at the flush, so earlier ones must go
        // out before culling is turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var line in _lines)
        {
            line.GetWorldPositions(_points);
            if (!LineStrip.Build(_points, line.Width, viewPosition, _corners))
                continue;
            var c = line.DrawColor.ToColor32();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Each neighbouring pair of corners spans a quad of two triangles, a-b-e and a-e-d:
            // three pairs give two quads, or 12 vertices.
            for (var i = 0; i + 1 < _corners.Count; i++)
            {
                var (a, b) = _corners[i];
                var (d, e) = _corners[i + 1];
                Vertex(a);
                Vertex(b);
                Vertex(e);
                Vertex(a);
                Vertex(e);
                Vertex(d);
            }

            Rlgl.End();
        }

        // The strips must be flushed while culling is still off, or those winding the other way
        // would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
