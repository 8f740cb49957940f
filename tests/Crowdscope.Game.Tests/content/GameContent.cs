using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The committed content folder, read once for all tests: every template is built up front (so
/// later reads from parallel tests only look up), scenes are read afresh on each load.
/// </summary>
internal static class GameContent
{
    private static readonly Lazy<Loaded> Instance = new(Load);

    public static string Root => Instance.Value.Root;

    public static ContentLibrary Library => Instance.Value.Library;

    /// <summary>Every file that failed to read (empty when the content is sound).</summary>
    public static IReadOnlyList<SceneDataException> Faults => Instance.Value.Faults;

    public static IReadOnlyList<(TemplateEntry Entry, GameObject Root)> Templates => Instance.Value.Templates;

    public static IReadOnlyList<GameObject> WithLabel(string label) =>
        Templates.Where(t => t.Entry.Labels.Contains(label)).Select(t => t.Root).ToList();

    public static IReadOnlyList<GameObject> Characters => WithLabel(ContentLabels.Characters);

    /// <summary>Every template whose root is an accessory or a disguise (not a character, not an effect).</summary>
    public static IReadOnlyList<(TemplateEntry Entry, Item Item)> ItemTemplates =>
        Templates.Where(t => t.Root.GetComponent<Item>() is not null).Select(t => (t.Entry, t.Root.GetComponent<Item>()!)).ToList();

    /// <summary>A headless loop that has loaded the scene and run one frame.</summary>
    public static GameLoop Play(string scene = ContentBuilder.LevelScene)
    {
        var loop = new GameLoop(new LoopOptions { Seed = 99, FixedStep = 1f / 60f });
        loop.LoadScene(Library.LoadScene(scene));
        loop.Step();
        return loop;
    }

    private static Loaded Load()
    {
        var root = ContentFolder.FindSource(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the tests run outside the source tree");
        var library = new ContentLibrary(root, new ComponentTypeRegistry(typeof(Item).Assembly));
        var faults = library.Validate();
        var templates = new List<(TemplateEntry, GameObject)>();
        foreach (var entry in library.Templates)
        {
            try
            {
                templates.Add((entry, library.LoadTemplate(entry.Address)));
            }
            catch (SceneDataException)
            {
                // Listed in Faults; the load test reports it.
            }
        }

        return new Loaded(root, library, faults, templates);
    }

    private sealed record Loaded(string Root, ContentLibrary Library, IReadOnlyList<SceneDataException> Faults, IReadOnlyList<(TemplateEntry, GameObject)> Templates);
}
