using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Draws the identities of generated content by the authoring rules, drawing again whenever a
/// value is already taken: the command itself does not promise distinct values, the content does.
/// </summary>
public sealed class ContentNames(RandomService random)
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly HashSet<int> _ids = new();

    public string Item() => Fresh(() => UniqueNames.ItemUniqueName(random));

    public string Character() => Fresh(() => UniqueNames.CharacterUniqueName(random));

    public int Holder()
    {
        int id;
        do
            id = UniqueNames.HolderId(random);
        while (!_ids.Add(id));
        return id;
    }

    private string Fresh(Func<string> draw)
    {
        string name;
        do
            name = draw();
        while (!_names.Add(name));
        return name;
    }
}
