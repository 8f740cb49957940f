namespace Crowdscope.Engine;

/// <summary>
/// A scene or template file that cannot be read or written: unreadable file, bad JSON, unknown
/// component or field, a value of the wrong type, a broken reference. The message names the file,
/// the object path and the field, so a level designer can go straight to the fault.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (as given to the reader or writer).</summary>
    public string File { get; }

    /// <summary>Slash path of the object from the file's roots, or an asset id ("assets/skin"); null for file-level faults.</summary>
    public string? ObjectPath { get; }

    /// <summary>Component and field ("Sniper.m_clampX[1]"), or an object key ("transform.position").</summary>
    public string? Field { get; }

    /// <summary>The fault alone, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        // The location comes from the file too; the message quotes it cut short, the properties keep it whole.
        var where = file;
        if (objectPath is not null)
            where += $": object '{Excerpt.Of(objectPath, 200)}'";
        if (field is not null)
            where += $", field '{Excerpt.Of(field, 200)}'";
        return $"{where}: {problem}";
    }
}
