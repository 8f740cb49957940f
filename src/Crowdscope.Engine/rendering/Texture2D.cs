namespace Crowdscope.Engine;

/// <summary>
/// A picture in memory (RGBA, row 0 at the top). The game draws its own textures and icons;
/// the backend uploads a texture again whenever its <see cref="Version"/> changes.
/// Open to subclasses that paint themselves from fields of their own: they paint on first use of
/// the pixels (a headless run or a hidden checklist never pays for icons it does not show).
/// </summary>
public class Texture2D
{
    // Templates, and so their icons, are shared between the scenes of parallel tests.
    private static readonly object PaintLock = new();

    [NonSerialized]
    private volatile PaintState _paint;

    private enum PaintState
    {
        Done,
        Pending,
        Painting,
    }

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels
    {
        get
        {
            PaintIfPending();
            return field;
        }
    }

    public long Version
    {
        get
        {
            PaintIfPending();
            return field;
        }

        private set;
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            Pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c)
    {
        Array.Fill(Pixels, c);
        MarkChanged();
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Asks for <see cref="Paint"/> when the pixels or the version are first read.</summary>
    protected void PaintWhenFirstUsed() => _paint = PaintState.Pending;

    /// <summary>Paints the pixels from the subclass's own fields; called once, on first use, after <see cref="PaintWhenFirstUsed"/>.</summary>
    protected virtual void Paint()
    {
    }

    private void PaintIfPending()
    {
        if (_paint == PaintState.Done)
            return;
        lock (PaintLock)
        {
            // The painting thread itself reads its pixels while it paints: that finds Painting here.
            if (_paint != PaintState.Pending)
                return;
            _paint = PaintState.Painting;
            try
            {
                Paint();
            }
            finally
            {
                _paint = PaintState.Done;
            }
        }
    }
}
