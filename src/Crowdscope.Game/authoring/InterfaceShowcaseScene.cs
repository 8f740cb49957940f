using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// The level scene with its interface standing over the plaza and one screen opened, as the
/// level flow would open it: for looking at each screen in the window without playing to it.
/// The stored progress is set first (so the scopes menu shows every state of its buttons), which
/// is why the command runs in a data directory of its own.
/// </summary>
public sealed class InterfaceShowcaseScene(ISceneSource level, InterfaceScreen screen, IReadOnlyList<GameObject> clueTemplates) : ISceneSource
{
    public string Name => level.Name;

    public InterfaceScreen Screen => screen;

    /// <summary>The level scene of the content with the screen, and a few item templates of the content as checklist clues.</summary>
    public static InterfaceShowcaseScene From(ContentLibrary content, ISceneSource? sceneFile, InterfaceScreen screen)
    {
        var level = sceneFile ?? content.LoadScene(ContentBuilder.LevelScene);
        var clues = new List<GameObject>();
        foreach (var label in new[] { ContentLabels.ItemBags, ContentLabels.ItemPockets, ContentLabels.ColorHats, ContentLabels.Characters })
        {
            if (content.Templates.FirstOrDefault(t => t.Labels.Contains(label)) is { } entry)
                clues.Add(content.LoadTemplate(entry.Address));
        }

        return new InterfaceShowcaseScene(level, screen, clues);
    }

    public void Populate(Scene scene)
    {
        new WithoutLevelFlow(level).Populate(scene);
        if (scene.Loop.Services.TryGet<GameStores>() is { } stores)
            SetProgress(stores);
        var show = scene.CreateObject("Interface Showcase").AddComponent<InterfaceShowcase>();
        show.Screen = screen;
        show.ClueTemplates = clueTemplates;
    }

    private void SetProgress(GameStores stores) => stores.BatchPreferences(() =>
    {
        stores.Level = 7;
        stores.Coins = 350;
        stores.UnlockedScopesIndex = screen == InterfaceScreen.Unlock ? 0 : 2;
        stores.SelectedScopesIndex = screen == InterfaceScreen.Scopes ? 1 : 0;
        stores.UnlockedScopesPercent = screen == InterfaceScreen.Unlock ? 80 : 40;
    });
}
