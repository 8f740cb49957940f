using System.Text.Json;
using System.Text.Json.Serialization;
using Crowdscope.Engine;

namespace Crowdscope;

/// <summary>The --report file: one entry per level result, and the run's measured figures.</summary>
public sealed record RunReport(IReadOnlyList<LevelEntry> Levels, RunFigures Run)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static RunReport FromJson(string json) =>
        JsonSerializer.Deserialize<RunReport>(json, Json) ?? throw new JsonException("the report is empty");

    /// <summary>Writes the report at once and whole (a temporary file renamed over the old one); false with the reason when it cannot.</summary>
    public bool TryWrite(string path, out string error)
    {
        error = "";
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } directory)
                Directory.CreateDirectory(directory);
            AtomicFile.Write(full, JsonSerializer.SerializeToUtf8Bytes(this, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write the report '{path}': {e.Message}";
            return false;
        }
    }
}

/// <summary>
/// Figures of the whole run: frames, game and wall time, frame and update time percentiles (ms),
/// the peak of the managed heap with its garbage, the game's own work from scene load to playable
/// over the levels (ms), the live heap over the levels, and the game time from playable to the
/// result and to the first target shot over the levels (s).
/// </summary>
public sealed record RunFigures(
    int Seed,
    long Frames,
    double GameSeconds,
    double WallSeconds,
    Percentiles FrameMs,
    Percentiles UpdateMs,
    long PeakManagedBytes,
    Spread? LoadWorkMs = null,
    LiveHeapFigures? LiveHeapBytes = null,
    Spread? LevelSeconds = null,
    Spread? FirstTargetSeconds = null);
