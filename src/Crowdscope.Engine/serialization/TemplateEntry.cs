namespace Crowdscope.Engine;

/// <summary>A template file found in the content folder: its address, catalog labels and file.</summary>
public sealed record TemplateEntry(string Address, IReadOnlyList<string> Labels, string Path);
