namespace Crowdscope.Game;

/// <summary>One identity the "Generate Unique Name" command rewrote: where, which field, from what to what.</summary>
public sealed record UniqueNameChange(string ObjectPath, string Component, string Field, string? OldValue, string NewValue)
{
    public override string ToString() => $"{ObjectPath}: {Component}.{Field} {OldValue ?? "(unset)"} -> {NewValue}";
}
