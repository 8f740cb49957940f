namespace Crowdscope.Engine;

public enum AssetLoadStatus
{
    Succeeded,
    Failed,
}

/// <summary>The outcome of loading the templates of one label.</summary>
public sealed class AssetLoadResult
{
    private AssetLoadResult(string label, AssetLoadStatus status, IReadOnlyList<GameObject> templates, string? error)
    {
        Label = label;
        Status = status;
        Templates = templates;
        Error = error;
    }

    public string Label { get; }

    public AssetLoadStatus Status { get; }

    public bool Succeeded => Status == AssetLoadStatus.Succeeded;

    /// <summary>The templates carrying the label, in catalog order; empty when the load failed.</summary>
    public IReadOnlyList<GameObject> Templates { get; }

    /// <summary>What went wrong; null on success.</summary>
    public string? Error { get; }

    internal static AssetLoadResult Success(string label, IReadOnlyList<GameObject> templates) =>
        new(label, AssetLoadStatus.Succeeded, templates, null);

    internal static AssetLoadResult Failure(string label, string error) =>
        new(label, AssetLoadStatus.Failed, Array.Empty<GameObject>(), error);
}
