namespace Crowdscope.Engine;

/// <summary>
/// A picture in memory (RGBA, row 0 at the top). The game draws its own textures and icons;
/// the backend uploads a texture again whenever its <see cref="Version"/> changes.
/// Open to subclasses that paint themselves from fields of their own: they paint on first use of
/// the pixels (a headless run or a hidden checklist never pays for icons it does not show), and
/// once the backend holds a copy it may let go of their pixels (<see cref="DropPixels"/>): the
/// next read paints them again, the same pixels at the same version. Pixels written by hand after
/// the paint must be followed by <see cref="MarkChanged"/>, which makes the texture keep them.
/// </summary>
public class Texture2D
{
    // Templates, and so their icons, are shared between the scenes of parallel tests.
    private static readonly object PaintLock = new();

    [NonSerialized]
    private volatile PaintState _paint;

    // Set once the texture paints itself; cleared for good by a change made after a paint.
    [NonSerialized]
    private bool _canRepaint;

    private enum PaintState
    {
        Done,
        Pending,
        Painting,
        Repainting,
        Dropped,
    }

    public Texture2D(int width, int height, string name = "texture")
        : this(width, height, name, paintsItself: false)
    {
    }

    /// <summary>
    /// A texture that paints itself (<see cref="Paint"/>) holds no pixels until they are first read.
    /// </summary>
    protected Texture2D(int width, int height, string name, bool paintsItself)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = paintsItself ? null! : new Color32[width * height];
        if (paintsItself)
            PaintWhenFirstUsed();
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels
    {
        get
        {
            while (true)
            {
                if (_paint != PaintState.Done)
                    PaintIfPending(ref field);
                // A drop on another thread between the two reads sends this one round to paint again.
                if (field is { } pixels)
                    return pixels;
            }
        }

        private set;
    }

    public long Version
    {
        get
        {
            // Pixels let go of come back at this same version: no need to paint them to tell it.
            if (_paint == PaintState.Pending)
                _ = Pixels;
            return field;
        }

        private set;
    }

    /// <summary>True while the pixels are let go of, until they are read again.</summary>
    public bool PixelsDropped => _paint == PaintState.Dropped;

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
    public void MarkChanged()
    {
        // Painting the same pixels again is no change.
        if (_paint == PaintState.Repainting)
            return;
        if (_paint != PaintState.Painting)
            _canRepaint = false;
        Version++;
    }

    /// <summary>
    /// Lets go of the pixels of a texture that paints itself and was not changed since its paint, for
    /// a caller that keeps a copy of its own; the next read paints them again. False when they are kept.
    /// </summary>
    public bool DropPixels()
    {
        if (!_canRepaint || _paint != PaintState.Done)
            return false;
        lock (PaintLock)
        {
            if (!_canRepaint || _paint != PaintState.Done)
                return false;
            _paint = PaintState.Dropped;
            Pixels = null!;
            return true;
        }
    }

    /// <summary>Asks for <see cref="Paint"/> when the pixels or the version are first read.</summary>
    private void PaintWhenFirstUsed()
    {
        _paint = PaintState.Pending;
        _canRepaint = true;
    }

    /// <summary>
    /// Paints the pixels from the subclass's own fields, onto a cleared picture; called on first use
    /// of a texture made to paint itself, and again on a read after <see cref="DropPixels"/>, so
    /// it must give the same pixels each time.
    /// </summary>
    protected virtual void Paint()
    {
    }

    private void PaintIfPending(ref Color32[] pixels)
    {
        if (_paint == PaintState.Done)
            return;
        lock (PaintLock)
        {
            // The painting thread itself reads its pixels while it paints: that finds it painting here.
            var state = _paint;
            if (state is not (PaintState.Pending or PaintState.Dropped))
                return;
            pixels ??= new Color32[Width * Height];
            _paint = state == PaintState.Pending ? PaintState.Painting : PaintState.Repainting;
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
