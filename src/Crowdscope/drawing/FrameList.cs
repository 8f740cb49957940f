using System.Numerics;
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>Which program a surface is drawn with.</summary>
public enum SurfaceProgram : byte
{
    Lit,
    XRay,

    /// <summary>Lit, each vertex placed by the matrix of the body part it belongs to.</summary>
    LitParts,

    /// <summary>X-ray, each vertex placed by the matrix of the body part it belongs to.</summary>
    XRayParts,
}

/// <summary>How a surface meets what is already in the target.</summary>
public enum SurfaceBlend : byte
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>What a pass puts in its target before it draws.</summary>
public enum PassClear : byte
{
    None,
    Colour,
    Sky,
}

/// <summary>
/// One surface draw as the GPU takes it: an uploaded vertex array, the program and its
/// per-surface values, and the engine's world matrix (row-vector form), or for a batched body the
/// place of its parts' matrices in <see cref="FrameList.PartRows"/>.
/// </summary>
public struct SurfaceDraw
{
    public uint VertexArray;
    public int IndexCount;
    public SurfaceProgram Program;
    public SurfaceBlend Blend;
    public bool Mirrored;

    /// <summary>0 lit, 1 lit in grey, 2 unlit; plus <see cref="InLook"/> when drawn in the camera's look.</summary>
    public int Shading;

    /// <summary>Added to <see cref="Shading"/>: the surface comes out as its brightness in the pass's look tint.</summary>
    public const int InLook = 4;
    public uint Texture;

    /// <summary>The material has a texture of its own; without one the program skips the lookup.</summary>
    public bool Textured;
    public Vector4 Color;
    public Vector4 EdgeColor;
    public Matrix4x4 World;

    /// <summary>First of the parts' uniform rows in <see cref="FrameList.PartRows"/> (a parts program only).</summary>
    public int PartRowsFirst;

    /// <summary>Pieces the vertex tags index, <see cref="BodyBatchLayout.RowsPerPiece"/> rows each; 0 for a single-matrix surface.</summary>
    public int PartCount;

    /// <summary>Place in the order surfaces were gathered: ties keep it, so equal states draw the same way every frame.</summary>
    public int Order;

    /// <summary>View depth of a blended surface, for drawing far to near.</summary>
    public float SortDepth;
}

/// <summary>A line strip of a pass: its colour and its triangles' corners in <see cref="FramePass.LineVertices"/>.</summary>
public readonly record struct LineDraw(Color32 Color, int First, int Count);

/// <summary>
/// What one camera draws this frame, ready for the GPU: its target, the part of it drawn (a
/// scissor), the clear, the matrices and light, and its surfaces (opaque ones by program and near to far,
/// blended ones far to near) and lines. A pass through a scratch image is laid onto its target
/// afterwards (a camera that draws over the target with its own greyscale).
/// </summary>
public sealed class FramePass
{
    public bool ToScreen;
    public RenderTexture2D Target;
    public int Width;
    public int Height;

    /// <summary>Pixels drawn (from the bottom-left); the whole target when not set.</summary>
    public (int X, int Y, int Width, int Height)? Scissor;

    public PassClear Clear;
    public Raylib_cs.Color ClearColor;
    public Raylib_cs.Color SkyTop;
    public Raylib_cs.Color SkyBottom;

    /// <summary>OpenGL projection and view (column-vector form).</summary>
    public Matrix4x4 Projection;
    public Matrix4x4 View;
    public Vector3 ViewPosition;
    public SceneLight Light = SceneLight.Default;

    /// <summary>How grey the surfaces come out (0 none .. 1 full).</summary>
    public float Grey;

    /// <summary>Full brightness of the surfaces drawn in the camera's look (<see cref="SurfaceDraw.InLook"/>).</summary>
    public Vector3 LookTint = Vector3.One;

    /// <summary>Drawn into this scratch image (cleared transparent), then laid onto the target premultiplied with <see cref="CompositeGrey"/>.</summary>
    public RenderTexture2D? Scratch;
    public float CompositeGrey;

    public readonly List<SurfaceDraw> Opaque = new();
    public readonly List<SurfaceDraw> Blended = new();
    public readonly List<LineDraw> Lines = new();
    public readonly List<Vector3> LineVertices = new();

    public int DrawCalls => Opaque.Count + Blended.Count + Lines.Count;

    public int Triangles
    {
        get
        {
            var n = LineVertices.Count / 3;
            foreach (var d in Opaque)
                n += d.IndexCount / 3;
            foreach (var d in Blended)
                n += d.IndexCount / 3;
            return n;
        }
    }

    public void Reset()
    {
        ToScreen = false;
        Target = default;
        Scissor = null;
        Clear = PassClear.None;
        Grey = 0f;
        LookTint = Vector3.One;
        Scratch = null;
        CompositeGrey = 0f;
        Opaque.Clear();
        Blended.Clear();
        Lines.Clear();
        LineVertices.Clear();
    }
}

/// <summary>
/// Everything a frame draws, in order: whether the screen is cleared first, the camera passes,
/// then the interface (the laid-out snapshot the interface drawer draws). Passes are reused from
/// frame to frame, so building a frame does not allocate once the lists have grown.
/// </summary>
public sealed class FrameList
{
    private readonly List<FramePass> _passes = new();

    public int Count { get; private set; }

    public FramePass this[int index] => _passes[index];

    /// <summary>The screen is cleared black before the passes (no camera clears it).</summary>
    public bool ClearScreen;

    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>The interface as laid out this frame, drawn over the screen after the passes.</summary>
    public UiWorld? Interface;

    /// <summary>The cameras' pictures have their edges smoothed: the screen's passes resolved onto it, the scope view as it is shown.</summary>
    public bool SmoothEdges;

    /// <summary>The batched bodies' part matrices this frame, as uniform rows, shared by every pass.</summary>
    public readonly List<Vector4> PartRows = new();

    public FramePass Add()
    {
        if (Count == _passes.Count)
            _passes.Add(new FramePass());
        var pass = _passes[Count++];
        pass.Reset();
        return pass;
    }

    public void Clear()
    {
        Count = 0;
        ClearScreen = false;
        Interface = null;
        SmoothEdges = false;
        PartRows.Clear();
    }

    public int Triangles
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Count; i++)
                n += _passes[i].Triangles;
            return n;
        }
    }

    /// <summary>Surface and line draws of every pass.</summary>
    public int DrawCalls
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Count; i++)
                n += _passes[i].DrawCalls;
            return n;
        }
    }
}
