using Crowdscope.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Crowdscope.Engine.Texture2D;

namespace Crowdscope;

/// <summary>
/// GPU copies of the engine's pictures (uploaded again when their version changes) and of its
/// render textures (made again when their size changes). Copies unused for a while, or that only
/// the scene before the last load drew, are freed (<see cref="CopyLifetime"/>). A picture that
/// paints itself lets go of its pixels once uploaded, and paints them again if uploaded again.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly CopyLifetime _lifetime = new();

    /// <summary>Call once a frame with the scene being drawn: frees the copies no longer needed.</summary>
    public void BeginFrame(object scene)
    {
        if (!_lifetime.BeginFrame(scene))
            return;
        foreach (var (key, entry) in _textures.ToArray())
        {
            if (_lifetime.IsStale(entry.LastUsed))
            {
                Raylib.UnloadTexture(entry.Texture);
                _textures.Remove(key);
            }
        }

        foreach (var (key, entry) in _targets.ToArray())
        {
            if (_lifetime.IsStale(entry.LastUsed))
            {
                Raylib.UnloadRenderTexture(entry.Target);
                _targets.Remove(key);
            }
        }
    }

    public RlTexture Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Upload(entry.Texture, texture);
                entry.Version = texture.Version;
                texture.DropPixels();
            }
        }
        else
        {
            entry = new TextureEntry(Create(texture), texture.Version);
            _textures[texture] = entry;
            // A picture that paints itself needs no second copy of its pixels beside the GPU's.
            texture.DropPixels();
        }

        entry.LastUsed = _lifetime.Frame;
        return entry.Texture;
    }

    /// <summary>The render target of an engine render texture, at its current size.</summary>
    public RenderTexture2D Get(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var entry)
            && (entry.Target.Texture.Width != texture.Width || entry.Target.Texture.Height != texture.Height))
        {
            Raylib.UnloadRenderTexture(entry.Target);
            _targets.Remove(texture);
            entry = null;
        }

        if (entry is null)
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            entry = new TargetEntry(target);
            _targets[texture] = entry;
        }

        entry.LastUsed = _lifetime.Frame;
        return entry.Target;
    }

    private static unsafe RlTexture Create(Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    private static void Upload(RlTexture gpu, Texture2D texture) =>
        Raylib.UpdateTexture(gpu, (ReadOnlySpan<Color32>)texture.Pixels);

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
            Raylib.UnloadTexture(entry.Texture);
        foreach (var entry in _targets.Values)
            Raylib.UnloadRenderTexture(entry.Target);
        _textures.Clear();
        _targets.Clear();
    }

    private sealed class TextureEntry(RlTexture texture, long version)
    {
        public RlTexture Texture { get; } = texture;

        public long Version { get; set; } = version;

        public long LastUsed { get; set; }
    }

    private sealed class TargetEntry(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; } = target;

        public long LastUsed { get; set; }
    }
}
