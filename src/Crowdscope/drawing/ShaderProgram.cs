/*
 * Builds a GLSL program through raylib and sets its uniforms by name. Load is the way in, since
 * the constructor is private; each Set and SetArray then goes through Location, which remembers
 * the slot it found. Needs a live GL context from Load to Dispose.
 */
using Crowdscope.Engine;
using Raylib_cs;

namespace Crowdscope;

/// <summary>A compiled GLSL program with its uniforms looked up by name once.</summary>
public sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// Holds misses too: a name the program lacks is stored as -1, so it is asked for only once.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new();

    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>Compiles; a program that fails to build is logged and raylib's default one stands in.</summary>
    public static ShaderProgram Load(string name, string? vertex, string fragment, GameLog log)
    {
        // A null vertex source makes raylib use its default vertex shader.
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib may hand back its default program after a failed build, which passes as valid, so
        // the id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            log.Error($"shader '{name}' did not compile; surfaces drawn with it look flat.");
        return new ShaderProgram(name, shader);
    }

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }

        return loc;
    }

    public void Set(string uniform, float value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Float);

    public void Set(string uniform, int value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Int);

    public void Set(string uniform, System.Numerics.Vector2 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec2);

    public void Set(string uniform, System.Numerics.Vector3 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec3);

    public void Set(string uniform, System.Numerics.Vector4 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec4);

    /// <summary>
    /// count is in whole vectors, not floats, taken from the start of values; it must not exceed
    /// the array's length.
    /// </summary>
    public void SetArray(string uniform, System.Numerics.Vector4[] values, int count) =>
        Raylib.SetShaderValueV(Shader, Location(uniform), values, ShaderUniformDataType.Vec4, count);

    public void SetArray(string uniform, int[] values, int count) =>
        Raylib.SetShaderValueV(Shader, Location(uniform), values, ShaderUniformDataType.Int, count);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
