using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>What the value writer asks of the document it writes: references and shared assets.</summary>
internal interface IWriteScope
{
    /// <summary>{"ref": ...} or {"template": ...} for an object, transform or component.</summary>
    JsonNode Reference(object target, Type declared, DataLocation at);

    /// <summary>The asset id to write for a data object that several fields share, or null to write it inline.</summary>
    string? AssetId(object value, DataLocation at);
}
