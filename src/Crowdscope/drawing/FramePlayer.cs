using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Issues a frame's passes to the GPU. Per pass it sets the target, the scissor, the clear, the
/// matrices and the light once; per surface only what differs from the surface before (program,
/// texture, colour, shading, culled face) and the three matrices (for a batched body: its parts'
/// matrices, unless the draw before gave the same), then draws the vertex array.
/// The game plays each frame's list through it, and the frame bench plays a recorded list through
/// it again without the engine, so both issue the very same calls.
/// </summary>
public sealed class FramePlayer(SurfaceShaders shaders)
{
    // The engine's front faces wind clockwise on screen; the mirrored view keeps the picture (and
    // so the winding) as the engine sees it, while OpenGL calls counter-clockwise the front. So
    // what OpenGL names the front face is the one to cull.
    private const int CullEngineBack = 0;
    private const int CullEngineFront = 1;

    /// <summary>Surfaces sent between two flushes (see <see cref="GlFlush"/>): often enough to keep a software GL's rasterizing threads busy, seldom enough that each batch is worth its start.</summary>
    private const int DrawsAFlush = 16;

    private static readonly Camera3D Placeholder = new(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private readonly ProgramState _lit = new(shaders.Lit);
    private readonly ProgramState _xray = new(shaders.XRay);
    private readonly ProgramState _litParts = new(shaders.LitParts);
    private readonly ProgramState _xrayParts = new(shaders.XRayParts);

    /// <summary>Where passes meant for the screen draw instead (the offscreen frame while the screen shakes); null: the screen.</summary>
    public RenderTexture2D? ScreenTarget { get; set; }

    /// <summary>The batched bodies' part rows of the frame being played.</summary>
    private List<Vector4> _partRows = new();

    private int _drawsSinceFlush;

    public void Play(FrameList frame)
    {
        _partRows = frame.PartRows;
        if (frame.ClearScreen)
        {
            BeginTarget(ScreenTarget);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            EndTarget(ScreenTarget);
        }

        for (var i = 0; i < frame.Count; i++)
            Play(frame[i]);
    }

    private void Play(FramePass pass)
    {
        var target = pass.ToScreen ? ScreenTarget : pass.Target;
        var drawInto = pass.Scratch ?? target;
        BeginTarget(drawInto);
        if (pass.Scissor is { } s)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
        }

        if (pass.Scratch is not null)
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        else
            Clear(pass);
        DrawSurfaces(pass);
        if (pass.Scissor is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        EndTarget(drawInto);
        if (pass.Scratch is { } scratch)
            Composite(pass, scratch, target);
    }

    private static void BeginTarget(RenderTexture2D? target)
    {
        if (target is { } t)
            Raylib.BeginTextureMode(t);
    }

    private static void EndTarget(RenderTexture2D? target)
    {
        if (target is not null)
            Raylib.EndTextureMode();
        else
            Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(FramePass pass)
    {
        if (pass.Clear == PassClear.None)
            return;
        Raylib.ClearBackground(pass.ClearColor);
        if (pass.Clear == PassClear.Sky)
        {
            Raylib.DrawRectangleGradientV(0, 0, pass.Width, pass.Height, pass.SkyTop, pass.SkyBottom);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>A camera image drawn over its target: laid on premultiplied, made grey on the way.</summary>
    private void Composite(FramePass pass, RenderTexture2D scratch, RenderTexture2D? target)
    {
        BeginTarget(target);
        Blending.Premultiplied();
        Raylib.BeginShaderMode(shaders.Greyscale.Shader);
        shaders.Greyscale.Set("amount", pass.CompositeGrey);
        Raylib.DrawTextureRec(scratch.Texture, new Rectangle(0, 0, pass.Width, -pass.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Blending.Alpha();
        EndTarget(target);
    }

    private void DrawSurfaces(FramePass pass)
    {
        Blending.Alpha();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(Placeholder);
        Rlgl.SetMatrixProjection(pass.Projection);
        Rlgl.SetMatrixModelView(pass.View);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullEngineBack);
        var viewProjection = pass.Projection * pass.View;
        _lit.BeginPass(pass, viewProjection);
        _xray.BeginPass(pass, viewProjection);
        _litParts.BeginPass(pass, viewProjection);
        _xrayParts.BeginPass(pass, viewProjection);

        var mirrored = false;
        ProgramState? current = null;
        foreach (var draw in pass.Opaque)
            DrawSurface(draw, ref current, ref mirrored);
        EndSurfaces(ref current, ref mirrored);

        DrawLines(pass);

        if (pass.Blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var blend = SurfaceBlend.Opaque;
            foreach (var draw in pass.Blended)
            {
                if (draw.Blend != blend)
                {
                    blend = draw.Blend;
                    if (blend == SurfaceBlend.Additive)
                        Blending.Additive();
                    else
                        Blending.Alpha();
                }

                DrawSurface(draw, ref current, ref mirrored);
            }

            EndSurfaces(ref current, ref mirrored);
            Rlgl.EnableDepthMask();
            Blending.Alpha();
        }

        Raylib.EndMode3D();
        // Leave raylib's own 2D drawing with the culling it expects.
        Rlgl.SetCullFace(CullEngineFront);
    }

    private void DrawSurface(in SurfaceDraw draw, ref ProgramState? current, ref bool mirrored)
    {
        var program = draw.Program switch
        {
            SurfaceProgram.XRay => _xray,
            SurfaceProgram.LitParts => _litParts,
            SurfaceProgram.XRayParts => _xrayParts,
            _ => _lit,
        };
        if (program != current)
        {
            current = program;
            program.Enable();
        }

        if (draw.Mirrored != mirrored)
        {
            // A mirrored object (negative scale) turns its faces inside out.
            mirrored = draw.Mirrored;
            Rlgl.SetCullFace(mirrored ? CullEngineFront : CullEngineBack);
        }

        program.Draw(draw, _partRows);
        if (++_drawsSinceFlush >= DrawsAFlush)
        {
            _drawsSinceFlush = 0;
            GlFlush.Now();
        }
    }

    private static void EndSurfaces(ref ProgramState? current, ref bool mirrored)
    {
        if (current is null)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        current = null;
        if (mirrored)
            Rlgl.SetCullFace(CullEngineBack);
        mirrored = false;
    }

    private static void DrawLines(FramePass pass)
    {
        if (pass.Lines.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var corners = pass.LineVertices;
        foreach (var line in pass.Lines)
        {
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(line.Color.R, line.Color.G, line.Color.B, line.Color.A);
            for (var i = line.First; i < line.First + line.Count; i++)
                Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One surface program and the values last given to it, so that only changes are sent.</summary>
    private sealed class ProgramState(ShaderProgram program)
    {
        private readonly int _mvp = program.Location("mvp");
        private readonly int _model = program.Location("matModel");
        private readonly int _normal = program.Location("matNormal");
        private readonly int _color = program.Location("colDiffuse");
        private readonly int _shading = program.Location("shading");
        private readonly int _edge = program.Location("edgeColor");
        private readonly int _sampler = program.Location("texture0");
        private readonly int _partRowsLocation = program.Location("partRows");
        private readonly int _textured = program.Location("textured");
        private Matrix4x4 _viewProjection;
        private int _lastRowsFirst;
        private int _lastPartCount;
        private bool _viewProjectionSet;
        private Vector4 _lastColor;
        private Vector4 _lastEdge;
        private int _lastShading;
        private int _lastTextured;
        private uint _lastTexture;

        public void BeginPass(FramePass pass, Matrix4x4 viewProjection)
        {
            _viewProjection = viewProjection;
            var light = pass.Light;
            program.Set("lightDirection", light.Direction);
            program.Set("lightColor", light.Color);
            program.Set("skyAmbient", light.SkyAmbient);
            program.Set("groundAmbient", light.GroundAmbient);
            program.Set("viewPosition", pass.ViewPosition);
            program.Set("grey", pass.Grey);
            program.Set("lookTint", pass.LookTint);
            if (_sampler >= 0)
                program.Set("texture0", 0);
            _lastColor = new Vector4(float.NaN);
            _lastEdge = new Vector4(float.NaN);
            _lastShading = -1;
            _lastTextured = -1;
            _lastTexture = uint.MaxValue;
            _lastRowsFirst = -1;
            _lastPartCount = 0;
            _viewProjectionSet = false;
        }

        public void Enable()
        {
            Rlgl.EnableShader(program.Shader.Id);
            // Another program or raylib's own drawing may have bound textures since.
            _lastTexture = uint.MaxValue;
        }

        public unsafe void Draw(in SurfaceDraw draw, List<Vector4> partRows)
        {
            if (draw.Color != _lastColor)
            {
                _lastColor = draw.Color;
                var c = draw.Color;
                Rlgl.SetUniform(_color, &c, (int)ShaderUniformDataType.Vec4, 1);
            }

            if (_shading >= 0 && draw.Shading != _lastShading)
            {
                _lastShading = draw.Shading;
                var s = draw.Shading;
                Rlgl.SetUniform(_shading, &s, (int)ShaderUniformDataType.Int, 1);
            }

            var textured = draw.Textured ? 1 : 0;
            if (_textured >= 0 && textured != _lastTextured)
            {
                _lastTextured = textured;
                Rlgl.SetUniform(_textured, &textured, (int)ShaderUniformDataType.Int, 1);
            }

            if (_edge >= 0 && draw.EdgeColor != _lastEdge)
            {
                _lastEdge = draw.EdgeColor;
                var e = draw.EdgeColor;
                Rlgl.SetUniform(_edge, &e, (int)ShaderUniformDataType.Vec4, 1);
            }

            if (draw.Texture != _lastTexture)
            {
                _lastTexture = draw.Texture;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(draw.Texture);
            }

            if (draw.PartCount > 0)
            {
                DrawParts(draw, partRows);
                return;
            }

            // OpenGL takes column-vector matrices: the engine's row-vector world matrix transposed.
            var model = Matrix4x4.Transpose(draw.World);
            Rlgl.SetUniformMatrix(_model, model);
            if (_normal >= 0)
                Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(draw.World, out var inverse) ? inverse : Matrix4x4.Identity);
            Rlgl.SetUniformMatrix(_mvp, _viewProjection * model);
            Rlgl.EnableVertexArray(draw.VertexArray);
            Rlgl.DrawVertexArrayElements(0, draw.IndexCount, null);
        }

        /// <summary>A batched body: the camera's matrices once a pass, the parts' rows when they differ from the draw before.</summary>
        private unsafe void DrawParts(in SurfaceDraw draw, List<Vector4> partRows)
        {
            if (!_viewProjectionSet)
            {
                _viewProjectionSet = true;
                Rlgl.SetUniformMatrix(_mvp, _viewProjection);
            }

            if (draw.PartRowsFirst != _lastRowsFirst || draw.PartCount != _lastPartCount)
            {
                _lastRowsFirst = draw.PartRowsFirst;
                _lastPartCount = draw.PartCount;
                var rows = CollectionsMarshal.AsSpan(partRows).Slice(draw.PartRowsFirst, draw.PartCount * BodyBatchLayout.RowsPerPiece);
                fixed (Vector4* p = rows)
                    Rlgl.SetUniform(_partRowsLocation, p, (int)ShaderUniformDataType.Vec4, rows.Length);
            }

            Rlgl.EnableVertexArray(draw.VertexArray);
            Rlgl.DrawVertexArrayElements(0, draw.IndexCount, null);
        }
    }
}
