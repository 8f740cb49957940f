namespace Crowdscope.Engine;

/// <summary>
/// A texture a camera draws into. With <see cref="MatchScreen"/> it follows the screen size, so a
/// view drawn into it lines up pixel for pixel with the main view.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool MatchScreen { get; set; }

    /// <summary>Resizes to the screen when it follows the screen; true if the size changed.</summary>
    public bool FitTo(ScreenInfo screen)
    {
        if (!MatchScreen || (Width == screen.Width && Height == screen.Height))
            return false;
        Width = Math.Max(1, screen.Width);
        Height = Math.Max(1, screen.Height);
        return true;
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
