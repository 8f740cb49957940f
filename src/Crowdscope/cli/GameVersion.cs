using System.Reflection;

namespace Crowdscope;

/// <summary>The game's version, as the build stamped it from the one place that sets it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>What <c>crowdscope --version</c> prints and the log starts with.</summary>
    public static string Banner => $"crowdscope {Text}";
}
