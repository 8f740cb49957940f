/*
 * Checks the mesh file format: writing and reading back, finding files under library roots, exact
 * number parsing, and refusal of bad input. Most tests write the mesh from TwoPartMesh into a
 * temporary folder of their own and delete it afterwards, even when an assert fails. The number
 * and refusal tests feed JSON to MeshFile.Read through a memory stream and touch no disk. The last
 * two cover the file system: failed writes must leave the target and its folder as they were, and
 * a path that is not a regular file must not block the reader.
 */
using System.Numerics;
using System.Text;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class MeshFileTests
{
    /// <summary>
    /// Two sub-meshes, moved and turned so that the coordinates are not round numbers. Each call
    /// builds an equal mesh anew, so tests can call it again for the expected vertex count.
    /// </summary>
    private static Mesh TwoPartMesh()
    {
        var mesh = MeshCombiner.Combine(
            new[]
            {
                new CombineEntry(MeshPrimitives.Box(1f), Matrix4x4.CreateTranslation(0.1f, 0.2f, 0.3f)),
                new CombineEntry(MeshPrimitives.Sphere(0.5f, 8), Matrix4x4.CreateRotationY(0.7f)),
            },
            mergeSubMeshes: false,
            name: "street");
        // The casts to byte wrap: vertex 86 would get 86 * 3 = 258, stored as 2. Colours so differ
        // from vertex to vertex, and a shifted or reordered array shows up.
        mesh.Colors = Enumerable.Range(0, mesh.VertexCount).Select(i => new Color32((byte)i, (byte)(i * 3), 7, 200)).ToArray();
        return mesh;
    }

    [Fact]
    public void A_mesh_written_and_read_back_is_the_same_mesh()
    {
        var mesh = TwoPartMesh();
        // The folder with the random name does not exist yet, so Write has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"crowdscope-{Guid.NewGuid():N}", "street" + MeshFile.Extension);
        try
        {
            MeshFile.Write(path, mesh);
            var back = MeshFile.Read(path);

            Assert.Equal(mesh.Name, back.Name);
            Assert.Equal(mesh.Vertices, back.Vertices);
            Assert.Equal(mesh.Normals, back.Normals);
            Assert.Equal(mesh.Uv, back.Uv);
            Assert.Equal(mesh.Colors, back.Colors);
            Assert.Equal(mesh.SubMeshCount, back.SubMeshCount);
            for (var s = 0; s < mesh.SubMeshCount; s++)
                Assert.Equal(mesh.GetIndices(s), back.GetIndices(s));
            Assert.Equal(mesh.Bounds, back.Bounds);
            // The temporary name used while writing must be gone once the write has succeeded.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void A_mesh_file_is_found_under_a_library_root_by_its_relative_path()
    {
        var root = Path.Combine(Path.GetTempPath(), $"crowdscope-{Guid.NewGuid():N}");
        try
        {
            MeshFile.Write(Path.Combine(root, "meshes", "street.mesh.json"), TwoPartMesh());
            var library = new MeshLibrary();
            library.Roots.Add(root);
            var mesh = library.Resolve(MeshSource.FromFile("meshes/street.mesh.json"));
            Assert.Equal(TwoPartMesh().VertexCount, mesh.VertexCount);
            Assert.Equal(2, mesh.SubMeshCount);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Each loop resolves mesh files through its own library: a folder added for one run is not searched by another.</summary>
    [Fact]
    public void A_mesh_filter_finds_files_under_its_own_loops_roots_only()
    {
        var root = Path.Combine(Path.GetTempPath(), $"crowdscope-{Guid.NewGuid():N}");
        try
        {
            MeshFile.Write(Path.Combine(root, "meshes", "street.mesh.json"), TwoPartMesh());
            var withRoot = TestLoop.Create();
            var without = TestLoop.Create();
            withRoot.Services.Get<MeshLibrary>().AddRoot(root);
            // Creates a filter in the given loop's scene, so that its Mesh is resolved through
            // that loop's library and roots.
            MeshFilter Street(GameLoop loop)
            {
                var filter = loop.ActiveScene.CreateObject("street").AddComponent<MeshFilter>();
                filter.Source = MeshSource.FromFile("meshes/street.mesh.json");
                return filter;
            }

            Assert.Equal(TwoPartMesh().VertexCount, Street(withRoot).Mesh!.VertexCount);
            // A file that is not found gives an empty mesh and a warning in that loop's own log,
            // not null or an exception.
            Assert.Equal(0, Street(without).Mesh!.VertexCount);
            Assert.Contains(without.Log.Lines(LogLevel.Warning), l => l.Contains("street.mesh.json", StringComparison.Ordinal));
            Assert.NotSame(withRoot.Services.Get<MeshLibrary>(), without.Services.Get<MeshLibrary>());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Mesh numbers are read by a fast path; every number must come out as parsing gives it.</summary>
    [Fact]
    public void Numbers_read_from_a_mesh_file_are_the_floats_parsing_gives()
    {
        // Edge cases for a fast path: negative zero, exponents, more digits than a float holds,
        // and values around 2^24 = 16777216, above which a float can no longer hold every whole
        // number. 16777217, for one, has to round.
        string[] table =
        [
            "0", "-0", "1", "-1", "0.1", "3.8948", "-43.0117", "1677.7215", "1677.7216", "16777215", "16777216",
            "16777217", "0.0000000001", "0.00000000001", "123456789012345678", "1e-5", "2.5E3", "-7.25e+2",
            "3.4028235e38", "0.30000000000000004", "100.005", "0.000123",
        ];
        // The fixed seed gives the same 2000 numbers on each run, so a failure can be repeated.
        var random = new Random(5);
        var numbers = table.Concat(Enumerable.Range(0, 2000).Select(_ =>
            (random.Next(-2_000_000, 2_000_000) / Math.Pow(10, random.Next(0, 8))).ToString("R", System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        // Vertices need three numbers each, so zeros fill up the last one. The 22 table entries
        // and 2000 random ones make 2022, which needs none; 2023 would get (3 - 1) % 3 = 2 zeros.
        var json = $$"""{ "format": "crowdscope-mesh", "version": 1, "vertices": [{{string.Join(",", numbers)}}{{string.Concat(Enumerable.Repeat(",0", (3 - numbers.Length % 3) % 3))}}] }""";
        var mesh = MeshFile.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)));
        var read = mesh.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray();
        // Runs over numbers and not over read, which leaves out the padding zeros.
        for (var i = 0; i < numbers.Length; i++)
        {
            var expected = float.Parse(numbers[i], System.Globalization.CultureInfo.InvariantCulture);
            // Compares bits because 0 == -0 is true for floats, which would hide a lost sign.
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(read[i]), $"{numbers[i]}: read {read[i]:R}, parsing gives {expected:R}");
        }
    }

    /// <summary>
    /// Bad cases in order: no JSON, wrong format name, unknown version, two numbers for a vertex,
    /// index 3 with only vertices 0 to 2, two indices for a triangle, two normals for one vertex, a
    /// colour value above 255, a JSON null, a string among the numbers, an object in place of an
    /// array, and a number too large for a float. Each must surface as FormatException, not as the
    /// JSON reader's own exception.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "format": "something-else", "version": 1 }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 99 }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0, 0] }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0,0,0, 1,0,0, 0,1,0], "subMeshes": [[0, 1, 3]] }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0,0,0, 1,0,0, 0,1,0], "subMeshes": [[0, 1]] }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0,0,0], "normals": [0,1,0, 0,1,0] }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0,0,0], "colors": [1, 2, 3, 300] }""")]
    [InlineData("null")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0, "1", 0] }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": { "x": 0 } }""")]
    [InlineData("""{ "format": "crowdscope-mesh", "version": 1, "vertices": [0, 0, 1e39] }""")]
    public void A_file_that_holds_no_sound_mesh_is_refused(string json)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(json));
        Assert.Throws<FormatException>(() => MeshFile.Read(stream));
    }

    [Fact]
    public void Writing_a_mesh_is_the_atomic_write_a_failure_leaves_no_temporary_file_and_a_read_only_file_is_kept()
    {
        using var temp = new TempDirectory();
        // A folder where the file should go makes the final rename fail.
        Directory.CreateDirectory(temp.File("street.mesh.json"));
        Assert.ThrowsAny<IOException>(() => MeshFile.Write(temp.File("street.mesh.json"), TwoPartMesh()));
        // The blocking folder is the only entry left, so the temporary file was removed after the
        // failed rename.
        Assert.Equal(new[] { "street.mesh.json" }, temp.FileNames());

        // File.SetUnixFileMode is not supported on Windows.
        if (OperatingSystem.IsWindows())
            return;
        File.WriteAllText(temp.File("lamp.mesh.json"), "old");
        // On Unix a rename needs write permission on the folder, not on the file it replaces, so
        // the read-only mode alone would not stop an atomic write. Write has to refuse by itself.
        File.SetUnixFileMode(temp.File("lamp.mesh.json"), UnixFileMode.UserRead);
        Assert.Throws<UnauthorizedAccessException>(() => MeshFile.Write(temp.File("lamp.mesh.json"), TwoPartMesh()));
        Assert.Equal("old", File.ReadAllText(temp.File("lamp.mesh.json")));
    }

    [Fact]
    public void Reading_a_mesh_path_that_is_a_fifo_fails_at_once_naming_the_file()
    {
        if (!SpecialFiles.OnLinux)
            return;
        using var temp = new TempDirectory();
        SpecialFiles.MakeFifo(temp.File("street.mesh.json"));

        // Opening a FIFO for reading normally blocks until a writer opens it. The time limit turns
        // such a hang into a failed test.
        var e = SpecialFiles.WithinSeconds(10, () => Assert.Throws<IOException>(() => MeshFile.Read(temp.File("street.mesh.json"))));

        Assert.Contains("street.mesh.json cannot be read: it is a FIFO", e.Message);
    }
}
