namespace Crowdscope.Engine;

/// <summary>What a camera's target holds before the camera draws.</summary>
public enum CameraClearMode
{
    /// <summary>The sky: the background colour fading up to a lighter sky tone.</summary>
    Skybox,

    /// <summary>Colour and depth cleared to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Only depth is cleared: the camera draws over what is there.</summary>
    DepthOnly,

    /// <summary>Nothing is cleared.</summary>
    Nothing,
}
