namespace Crowdscope.Engine;

/// <summary>File name conventions of the content folder.</summary>
public static class DataFileNames
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";

    /// <summary>"Level" for ".../Level.scene.json", "Boy1" for ".../Boy1.template.json".</summary>
    public static string Stem(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        foreach (var suffix in new[] { SceneSuffix, TemplateSuffix, ".json" })
        {
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return name[..^suffix.Length];
        }

        return name;
    }
}
