using System.Text.Json.Nodes;

namespace Crowdscope.Engine;

/// <summary>A component made but not yet filled and attached, with the JSON it is filled from.</summary>
internal sealed record PendingComponent(Component Instance, GameObject Owner, JsonObject Json, DataLocation At);
