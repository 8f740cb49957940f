namespace Crowdscope.Engine;

/// <summary>
/// One object template of the catalog: its address, its labels and the loader that builds it.
/// The template is built once, on the first load that asks for it, and kept for the rest of the run.
/// </summary>
public sealed class AssetEntry
{
    internal AssetEntry(string address, IReadOnlySet<string> labels, Func<GameObject> loader)
    {
        Address = address;
        Labels = labels;
        Loader = loader;
    }

    public string Address { get; }

    public IReadOnlySet<string> Labels { get; }

    internal Func<GameObject> Loader { get; }

    /// <summary>The built template; null until loaded (or when its loader failed).</summary>
    public GameObject? Template { get; internal set; }

    /// <summary>Why the loader failed; null when it has not failed.</summary>
    public string? LoadError { get; internal set; }

    public bool IsLoaded => Template is not null;
}
