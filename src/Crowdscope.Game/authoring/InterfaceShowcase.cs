/*
 * Puts the level interface into one chosen state by calling the interface's own methods and button
 * clicks. Start looks up the LevelUI, sets the mission text, has AddClues fill the checklist, and
 * only then switches on Screen, because the Play and Hit cases tick the first clue that AddClues
 * returned. Without a LevelUI it logs a warning and does nothing more.
 */
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>Opens one screen of the level interface once the interface has started.</summary>
public sealed class InterfaceShowcase : Component
{
    /// <summary>
    /// InterfaceShowcaseScene.Populate assigns this and ClueTemplates after AddComponent returns,
    /// so they are read in Start.
    /// </summary>
    [NonSerialized]
    public InterfaceScreen Screen;

    [NonSerialized]
    public IReadOnlyList<GameObject> ClueTemplates = [];

    protected override void Start()
    {
        var ui = Scene.FindComponent<LevelUI>();
        if (ui is null)
        {
            Loop.Log.Warning("interface showcase: the scene has no level interface");
            return;
        }

        ui.SetMissionsText(ScopeIndex.ToScope(GameStores.From(Loop.Services).SelectedScopesIndex));
        var clues = AddClues(ui);
        switch (Screen)
        {
            case InterfaceScreen.Play:
                ui.HideMainMenu(true);
                if (clues.Count > 0)
                    ui.SetTargetDone(clues[0]);
                break;
            case InterfaceScreen.Settings:
                ui.m_settingBtn?.Click();
                break;
            case InterfaceScreen.Scopes:
                ui.m_scopesBtn?.Click();
                break;
            // Both make the same call; what differs is the progress InterfaceShowcaseScene stored
            // beforehand, 80 percent towards the next scope for Unlock against 40 for Win.
            case InterfaceScreen.Win or InterfaceScreen.Unlock:
                ui.ShowResult(true);
                break;
            case InterfaceScreen.Lose:
                ui.ShowResult(false);
                break;
            case InterfaceScreen.Loading:
                ui.ActiveLoadingSceneImg(true);
                break;
            case InterfaceScreen.Hit:
                ui.HideMainMenu(true);
                ui.ShowControlsHint(false);
                if (clues.Count > 0)
                    ui.SetTargetDone(clues[0]);
                ui.ShowTargetDown();
                break;
            case InterfaceScreen.Wrong:
                ui.HideMainMenu(true);
                ui.ShowControlsHint(false);
                ui.ShowWrongTarget(1);
                break;
        }
    }

    /// <summary>Checklist clues from the content: a bag twice, a pocket item, a coloured hat and a garment.</summary>
    private List<Item> AddClues(LevelUI ui)
    {
        // Deactivated before anything is instantiated under it, so the copies serve the checklist
        // without appearing in the plaza.
        var holder = Scene.CreateObject("Showcase Clues");
        holder.SetActive(false);
        var clues = new List<Item>();
        foreach (var template in ClueTemplates)
        {
            var obj = Scene.Instantiate(template, holder.Transform);
            if (obj.GetComponent<Character>() is not null)
            {
                // The character's parts sit under the inactive holder, so the search must include
                // inactive objects.
                var garment = obj.GetComponentsInChildren<Item>(includeInactive: true).FirstOrDefault(i => i._ColorItemType == ColorItemType.TopCloth);
                if (garment is null)
                    continue;
                garment._IconColor = new Color32(38, 92, 214);
                clues.Add(garment);
            }
            else if (obj.GetComponent<Item>() is { } item)
            {
                clues.Add(item);
                // Tested after the add, so only an item that is the first clue is doubled: bag,
                // pocket item, hat and character give five clues.
                if (clues.Count == 1)
                    clues.Add(Scene.Instantiate(template, holder.Transform).GetComponent<Item>()!);
            }
        }

        foreach (var clue in clues)
            ui.AddTarget(clue);
        return clues;
    }
}
