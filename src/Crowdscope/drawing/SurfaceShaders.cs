using Crowdscope.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Crowdscope;

/// <summary>The programs surfaces are drawn with, and one raylib material that carries colour and texture to them.</summary>
public sealed class SurfaceShaders : IDisposable
{
    private Material _material;

    public SurfaceShaders(GameLog log)
    {
        Lit = ShaderProgram.Load("lit", ShaderSources.SurfaceVertex, ShaderSources.LitFragment, log);
        XRay = ShaderProgram.Load("x-ray", ShaderSources.SurfaceVertex, ShaderSources.XRayFragment, log);
        LitParts = ShaderProgram.Load("lit body", ShaderSources.PartsVertex, ShaderSources.LitFragment, log);
        XRayParts = ShaderProgram.Load("x-ray body", ShaderSources.PartsVertex, ShaderSources.XRayFragment, log);
        Greyscale = ShaderProgram.Load("greyscale", null, ShaderSources.GreyscaleFragment, log);
        Interface = ShaderProgram.Load("interface", null, ShaderSources.UiFragment(smoothPicture: false), log);
        SmoothedInterface = ShaderProgram.Load("interface, smoothed picture", null, ShaderSources.UiFragment(smoothPicture: true), log);
        Smooth = ShaderProgram.Load("smooth edges", null, ShaderSources.SmoothFragment, log);
        _material = Raylib.LoadMaterialDefault();
    }

    public ShaderProgram Lit { get; }

    public ShaderProgram XRay { get; }

    /// <summary>The lit and x-ray programs for batched bodies, whose vertices follow their parts' matrices.</summary>
    public ShaderProgram LitParts { get; }

    public ShaderProgram XRayParts { get; }

    public ShaderProgram Greyscale { get; }

    public ShaderProgram Interface { get; }

    /// <summary>The interface program for a camera's picture shown with its edges smoothed (the scope view).</summary>
    public ShaderProgram SmoothedInterface { get; }

    /// <summary>Lays a camera image onto the screen with its edges smoothed.</summary>
    public ShaderProgram Smooth { get; }

    /// <summary>The raylib material for one engine material: its program, colour and texture.</summary>
    public unsafe Material For(Engine.Material material, Raylib_cs.Texture2D? texture)
    {
        var program = material.Kind == MaterialKind.XRay ? XRay : Lit;
        if (material.Kind == MaterialKind.XRay)
            XRay.Set("edgeColor", material.EdgeColor.ToVector4());
        else
            Lit.Set("shading", material.Kind switch { MaterialKind.PlainGrey => 1, MaterialKind.Unlit => 2, _ => 0 });
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return _material;
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public unsafe void Dispose()
    {
        Lit.Dispose();
        XRay.Dispose();
        LitParts.Dispose();
        XRayParts.Dispose();
        Greyscale.Dispose();
        Interface.Dispose();
        SmoothedInterface.Dispose();
        Smooth.Dispose();
        // The material's shader is one of ours (already gone); free only its map array.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
