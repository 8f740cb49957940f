using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Blend states. Colour blends as usual while alpha accumulates towards opaque, so a picture
/// built in a render texture stays opaque where it was cleared opaque (and screenshots do too).
/// </summary>
public static class Blending
{
    private const int Zero = 0;
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    /// <summary>Ordinary transparency.</summary>
    public static void Alpha()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Light added on top (glow); the target's alpha is left alone.</summary>
    public static void Additive()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, One, Zero, One, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>A picture whose colours are already weighted by their alpha (a camera's image drawn over another).</summary>
    public static void Premultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(One, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Copies pixels as they are (a picture onto another).</summary>
    public static void Replace()
    {
        Rlgl.SetBlendFactorsSeparate(One, Zero, One, Zero, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
