namespace Crowdscope.Engine;

/// <summary>
/// Turns mesh descriptions into meshes. Equal descriptions give the same mesh instance, so a
/// crowd of copies shares one mesh per body part. Files are looked up under <see cref="Roots"/>
/// (the game adds the content directory). A description that cannot be built gives an
/// empty mesh and a logged warning, never a crash. Every loop has one among its services; the
/// mesh holders of a scene resolve through their loop's.
/// </summary>
public sealed class MeshLibrary
{
    private readonly Dictionary<MeshSource, Mesh> _cache = new();

    public MeshLibrary(GameLog? log = null) => Log = log;

    /// <summary>Directories searched, in order, for relative mesh file paths.</summary>
    public List<string> Roots { get; } = new();

    /// <summary>Where warnings go when the caller gives no log (the loop's, for a loop's library).</summary>
    public GameLog? Log { get; set; }

    public Mesh Resolve(MeshSource source, GameLog? log = null)
    {
        // Test runners share the library between threads; the game itself has one thread.
        lock (_cache)
        {
            if (_cache.TryGetValue(source, out var cached))
                return cached;
            var mesh = Build(source, log ?? Log);
            _cache[source] = mesh;
            return mesh;
        }
    }

    /// <summary>Adds a folder to search for mesh files, once; safe while other threads resolve meshes.</summary>
    public void AddRoot(string root)
    {
        lock (_cache)
        {
            if (!Roots.Contains(root))
                Roots.Add(root);
        }
    }

    /// <summary>Forgets cached meshes (after an authoring command rewrote a file).</summary>
    public void Clear()
    {
        lock (_cache)
            _cache.Clear();
    }

    /// <summary>The full path of a mesh file, or null when no root holds it.</summary>
    public string? FindFile(string path)
    {
        if (Path.IsPathRooted(path))
            return System.IO.File.Exists(path) ? path : null;
        string[] roots;
        lock (_cache)
            roots = Roots.ToArray();
        foreach (var root in roots)
        {
            var full = Path.Combine(root, path);
            if (System.IO.File.Exists(full))
                return full;
        }

        return System.IO.File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    private Mesh Build(MeshSource source, GameLog? log)
    {
        try
        {
            if (source.File is not null)
            {
                var full = FindFile(source.File) ?? throw new FileNotFoundException($"Mesh file '{source.File}' was not found.");
                return MeshFile.Read(full);
            }

            return MeshPrimitives.Build(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            log?.Warning($"Mesh {source} could not be made: {e.Message}");
            return new Mesh($"missing {source.File ?? source.Primitive.ToString()}");
        }
    }
}
