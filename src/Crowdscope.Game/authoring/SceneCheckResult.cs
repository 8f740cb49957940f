namespace Crowdscope.Game;

/// <summary>What a scene check found: one line per fault, and how much it looked at.</summary>
public sealed record SceneCheckResult(string Scene, int Posts, int Slots, IReadOnlyList<string> Faults)
{
    public bool Passed => Faults.Count == 0;

    public string Summary => Passed
        ? $"{Scene}: {Posts} posts, {Slots} spawn slots: every spawn point is on the walkable area, within its post's aim limits, and so is the ground of its first walk"
        : $"{Scene}: {Faults.Count} faults in {Posts} posts, {Slots} spawn slots";
}
