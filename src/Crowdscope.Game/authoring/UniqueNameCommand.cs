using System.Text.Json.Nodes;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The authoring command "Generate Unique Name" on a data file: every Item, Character and
/// CharacterHolder it finds (on one object, or in the whole file) gets a fresh identity by the
/// rule of its kind: <c>_UniqueName</c>, <c>UniqueCharName</c> or the slot <c>ID</c>. Only those
/// values change in the file; its layout and every other value stay as they were.
/// </summary>
public static class UniqueNameCommand
{
    /// <summary>Rewrites the identities and saves the file; the changes made, in file order.</summary>
    /// <exception cref="SceneDataException">The file cannot be read, or the object is missing or has nothing to name.</exception>
    public static IReadOnlyList<UniqueNameChange> Run(string file, string? objectPath, RandomService random, ComponentTypeRegistry? types = null)
    {
        types ??= new ComponentTypeRegistry(typeof(Item).Assembly);
        var edit = SceneFileEdit.Open(file);
        var all = edit.Components();
        var targets = all
            .Where(c => objectPath is null || c.ObjectPath == objectPath)
            .Select(c => (c.ObjectPath, c.Component, Rule: RuleOf(c.Component, types)))
            .Where(c => c.Rule is not null)
            .ToList();
        if (targets.Count == 0)
            throw new SceneDataException(file, objectPath, null, NothingToName(objectPath, all));

        var changes = new List<UniqueNameChange>();
        foreach (var (path, component, rule) in targets)
        {
            var old = edit.GetField(path, component, rule!.Value.Field);
            var value = rule.Value.Draw(random);
            edit.SetField(path, component, rule.Value.Field, value);
            changes.Add(new UniqueNameChange(path, component, rule.Value.Field, Text(old), Text(value)!));
        }

        edit.Save();
        return changes;
    }

    private static (string Field, Func<RandomService, JsonNode> Draw)? RuleOf(string componentName, ComponentTypeRegistry types)
    {
        var (name, _) = ObjectPaths.SplitIndex(componentName);
        if (!types.TryResolveComponent(name, out var type, out _))
            return null;
        if (type == typeof(Item))
            return (nameof(Item._UniqueName), r => JsonValue.Create(UniqueNames.ItemUniqueName(r)));
        if (type == typeof(Character))
            return (nameof(Character.UniqueCharName), r => JsonValue.Create(UniqueNames.CharacterUniqueName(r)));
        if (type == typeof(CharacterHolder))
            return (nameof(CharacterHolder.ID), r => JsonValue.Create(UniqueNames.HolderId(r)));
        return null;
    }

    private static string NothingToName(string? objectPath, IReadOnlyList<(string ObjectPath, string Component)> all)
    {
        if (objectPath is null)
            return "the file has no Item, Character or CharacterHolder to name";
        return all.Any(c => c.ObjectPath == objectPath)
            ? "the object has no Item, Character or CharacterHolder to name"
            : "no such object in the file, or it has no components";
    }

    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };
}
