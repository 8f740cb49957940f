using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>One identity the "Generate Unique Name" command rewrote: where, which field, from what to what.</summary>
public sealed record UniqueNameChange(string ObjectPath, string Component, string Field, string? OldValue, string NewValue)
{
    // Names are cut as in error messages: a name of millions of characters must not flood the terminal.
    public override string ToString() =>
        $"{Excerpt.Of(ObjectPath, 200)}: {Component}.{Field} {(OldValue is null ? "(unset)" : Excerpt.Of(OldValue))} -> {NewValue}";
}
