namespace Crowdscope.Engine;

/// <summary>Where in a file a value sits: the file, the object path and the field path, for error messages.</summary>
internal readonly record struct DataLocation(string File, string? ObjectPath, string? Field)
{
    public DataLocation Member(string name) => this with { Field = Field is null ? name : $"{Field}.{name}" };

    public DataLocation Index(int index) => this with { Field = $"{Field}[{index}]" };

    public DataLocation Key(string key) => this with { Field = $"{Field}[\"{key}\"]" };

    public SceneDataException Fail(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
