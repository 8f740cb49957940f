/*
 * Converts meshes to and from JSON by way of a private Dto whose properties match the file's
 * fields. Reading by path loads the bytes, hands them to the stream overload, and ends in FromDto,
 * which checks the header, rebuilds vectors and colours from flat arrays and lets Mesh.Validate
 * judge the result. Writing goes the other way through ToDto. Both directions share one set of
 * serializer options, so they agree on field names. MeshLibrary.Build catches the FormatException
 * and IOException raised here and puts an empty mesh in their place.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crowdscope.Engine;

/// <summary>
/// Our mesh file: JSON with flat number arrays, written by the authoring commands.
/// <code>
/// { "format": "crowdscope-mesh", "version": 1, "name": "street",
///   "vertices": [x, y, z, ...], "normals": [x, y, z, ...], "uv": [u, v, ...],
///   "colors": [r, g, b, a, ...] or absent, "subMeshes": [[i0, i1, i2, ...], ...] }
/// </code>
/// Normals, uv and colours are optional; when present they hold one entry per vertex.
/// A file that does not hold a sound mesh is refused with a <see cref="FormatException"/>.
/// </summary>
public static class MeshFile
{
    public const string FormatName = "crowdscope-mesh";
    public const int FormatVersion = 1;
    public const string Extension = ".mesh.json";

    /// <summary>
    /// The naming policy ties Dto properties to field names (SubMeshes is "subMeshes"), so renaming
    /// a property changes the file format. Null arrays are left out when writing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new FloatArrayConverter() },
    };

    public static Mesh Read(string path)
    {
        var name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            // Rethrown as the same type with the file name added, so callers that catch
            // IOException still do.
            throw new IOException($"{name} cannot be read: {e.Message}", e);
        }

        // Zero bytes pass this test and are refused later, when the JSON parser finds no value.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new FormatException($"{name} is not a mesh file: it is not UTF-8 text.");
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, name);
    }

    /// <summary>
    /// Reads from the stream's current position and leaves it open; what names the source in error
    /// messages.
    /// </summary>
    public static Mesh Read(Stream stream, string what = "mesh")
    {
        Dto? dto;
        try
        {
            dto = JsonSerializer.Deserialize<Dto>(stream, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{what} is not a mesh file: {e.Message}", e);
        }

        // Deserialize returns null only for the JSON literal null.
        return FromDto(dto ?? throw new FormatException($"{what} is empty."), what);
    }

    /// <summary>Writes the mesh atomically (see <see cref="AtomicFile"/>), creating its folder if needed.</summary>
    public static void Write(string path, Mesh mesh)
    {
        // Made absolute first, because a bare file name has no directory part to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The mesh is serialized in full before the file is touched, so a failure there leaves an
        // existing file as it was.
        AtomicFile.Write(full, JsonSerializer.SerializeToUtf8Bytes(ToDto(mesh), Options));
    }

    public static void Write(Stream stream, Mesh mesh) => JsonSerializer.Serialize(stream, ToDto(mesh), Options);

    /// <summary>
    /// Empty normals and uv become null and so are omitted; FromDto turns absent ones back into
    /// empty arrays. Colour bytes are widened to int because the serializer would write a byte
    /// array as a base64 string.
    /// </summary>
    private static Dto ToDto(Mesh mesh) => new()
    {
        Format = FormatName,
        Version = FormatVersion,
        Name = mesh.Name,
        Vertices = Flatten(mesh.Vertices),
        Normals = mesh.Normals.Length > 0 ? Flatten(mesh.Normals) : null,
        Uv = mesh.Uv.Length > 0 ? mesh.Uv.SelectMany(v => new[] { v.X, v.Y }).ToArray() : null,
        Colors = mesh.HasColors ? mesh.Colors!.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).Select(b => (int)b).ToArray() : null,
        SubMeshes = Enumerable.Range(0, mesh.SubMeshCount).Select(mesh.GetIndices).ToArray(),
    };

    private static Mesh FromDto(Dto dto, string what)
    {
        if (dto.Format != FormatName)
            throw new FormatException($"{what} is not a mesh file (format '{dto.Format}').");
        // Lower versions pass, and a file without the field reads as 0.
        if (dto.Version > FormatVersion)
            throw new FormatException($"{what} has mesh format version {dto.Version}; this build reads up to {FormatVersion}.");
        var vertices = Vectors3(dto.Vertices ?? Array.Empty<float>(), "vertices", what);
        var normals = Vectors3(dto.Normals ?? Array.Empty<float>(), "normals", what);
        var uv = Vectors2(dto.Uv ?? Array.Empty<float>(), what);
        var mesh = new Mesh(dto.Name ?? "mesh");
        mesh.SetVertices(vertices, normals, uv);
        if (dto.Colors is { } colors)
            mesh.Colors = Colors(colors, what);
        // A missing or empty list still gives one sub-mesh, with no indices.
        var subMeshes = dto.SubMeshes is { Length: > 0 } s ? s : new[] { Array.Empty<int>() };
        mesh.SubMeshCount = subMeshes.Length;
        for (var i = 0; i < subMeshes.Length; i++)
        {
            var indices = subMeshes[i] ?? Array.Empty<int>();
            // Seven indices leave a remainder of 1 and are refused; zero pass as an empty
            // sub-mesh.
            if (indices.Length % 3 != 0)
                throw new FormatException($"{what}: sub-mesh {i} has {indices.Length} indices, not whole triangles.");
            mesh.SetIndices(indices, i);
        }

        // Validate returns null for a sound mesh, otherwise the problem in words.
        if (mesh.Validate() is { } problem)
            throw new FormatException($"{what}: {problem}");
        return mesh;
    }

    private static float[] Flatten(Vector3[] v)
    {
        var result = new float[v.Length * 3];
        for (var i = 0; i < v.Length; i++)
        {
            // Vertex i fills slots 3i to 3i + 2, so vertex 1 lands in 3, 4 and 5; Vectors3 relies
            // on the same layout.
            result[i * 3] = v[i].X;
            result[i * 3 + 1] = v[i].Y;
            result[i * 3 + 2] = v[i].Z;
        }

        return result;
    }

    private static Vector3[] Vectors3(float[] flat, string field, string what)
    {
        if (flat.Length % 3 != 0)
            throw new FormatException($"{what}: '{field}' needs three numbers per vertex, got {flat.Length}.");
        var result = new Vector3[flat.Length / 3];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Vector3(flat[i * 3], flat[i * 3 + 1], flat[i * 3 + 2]);
        return result;
    }

    private static Vector2[] Vectors2(float[] flat, string what)
    {
        if (flat.Length % 2 != 0)
            throw new FormatException($"{what}: 'uv' needs two numbers per vertex, got {flat.Length}.");
        var result = new Vector2[flat.Length / 2];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Vector2(flat[i * 2], flat[i * 2 + 1]);
        return result;
    }

    private static Color32[] Colors(int[] flat, string what)
    {
        // The range is tested before the casts below, which would silently wrap 256 to 0.
        if (flat.Length % 4 != 0 || flat.Any(b => b is < 0 or > 255))
            throw new FormatException($"{what}: 'colors' needs four channels 0..255 per vertex.");
        var result = new Color32[flat.Length / 4];
        for (var i = 0; i < result.Length; i++)
            result[i] = new Color32((byte)flat[i * 4], (byte)flat[i * 4 + 1], (byte)flat[i * 4 + 2], (byte)flat[i * 4 + 3]);
        return result;
    }

    /// <summary>
    /// Nullable properties let FromDto tell an absent field from a present one.
    /// </summary>
    private sealed class Dto
    {
        public string? Format { get; set; }

        public int Version { get; set; }

        public string? Name { get; set; }

        public float[]? Vertices { get; set; }

        public float[]? Normals { get; set; }

        public float[]? Uv { get; set; }

        public int[]? Colors { get; set; }

        public int[][]? SubMeshes { get; set; }
    }
}
