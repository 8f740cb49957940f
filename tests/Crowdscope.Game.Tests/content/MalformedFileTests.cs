/*
 * Breaks one spot in a copy of a real content file and checks that loading it fails with the right
 * location. Each theory row gives the file, the text to break, its broken form, and the object
 * path and field the error must carry. The copy goes to a temporary folder, while the shared
 * library supplies the loading context.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>A fault in a real content file is reported with the file, the object and the field.</summary>
public class MalformedFileTests
{
    /// <summary>
    /// The rows cover four kinds of fault: an unknown enum name, a misspelt field, a reference to
    /// an absent object, and text where a number belongs.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        { "templates/items/pockets/Pistol.template.json", "\"_ScopeType\": \"Item\"", "\"_ScopeType\": \"Xray\"", "Pistol", "Item._ScopeType" },
        { "templates/characters/Tom.template.json", "\"UniqueCharName\":", "\"UniqueCharNam\":", "Tom", "Character.UniqueCharNam" },
        { "templates/characters/Tom.template.json", "{ \"ref\": \"Tom/Body\",", "{ \"ref\": \"Tom/Bod\",", "Tom", "Character.m_fullbodyMesh" },
        { "scenes/Plaza.scene.json", "\"ZoomInFOV\": 8", "\"ZoomInFOV\": \"eight\"", "SniperPosts/PostEastBalcony", "SniperPos.ZoomInFOV" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_error_names_file_object_and_field(string file, string good, string bad, string objectPath, string field)
    {
        using var temp = new TempDirectory();
        var text = File.ReadAllText(Path.Combine(GameContent.Root, file));
        // Guards the replacement: without the text in the file, IndexOf would give -1 and the
        // slice in ReplaceFirst would throw.
        Assert.Contains(good, text);
        var path = Path.Combine(temp.Path, Path.GetFileName(file));
        File.WriteAllText(path, ReplaceFirst(text, good, bad));
        var context = GameContent.Library.Context;

        var e = Assert.Throws<SceneDataException>(() =>
        {
            // The row's folder prefix picks the loader, since the copy keeps only the bare file
            // name.
            if (file.StartsWith("scenes/", StringComparison.Ordinal))
                SceneFile.Load(path, context);
            else
                TemplateFile.Load(path, context);
        });

        Assert.Equal(path, e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(path, e.Message);
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
