namespace Crowdscope.Game;

/// <summary>Where the game's content lives: the data files under src/Crowdscope.Game/content, and their copy beside the game.</summary>
public static class ContentFolder
{
    public const string SourceRelative = "src/Crowdscope.Game/content";

    /// <summary>The content folder of the source tree at or above the directory (it may not exist yet), or null outside a source tree.</summary>
    public static string? FindSource(string startDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "src", "Crowdscope.Game", "Crowdscope.Game.csproj")))
                return Path.Combine(dir.FullName, SourceRelative);
        }

        return null;
    }

    /// <summary>The copy of the content that the build puts beside the game's assemblies.</summary>
    public static string Installed => Path.Combine(AppContext.BaseDirectory, "content");
}
