using Crowdscope.Engine;

namespace Crowdscope.Game;

// Target selection, the re-skin of everyone else, the garment colours and the checklist.
public sealed partial class LevelManager
{
    /// <summary>The crowd the pending <see cref="LoadCloths"/> belongs to.</summary>
    [NonSerialized]
    private int m_clothsGeneration = -1;

    /// <summary>Chooses the targets (a fresh level) or finds the saved ones again (a retry), then runs <paramref name="OnCompleted"/>.</summary>
    private void SetTargetCharacters(Action OnCompleted)
    {
        if (m_isRetry)
            RestoreTargets(OnCompleted);
        else
            ChooseTargets(OnCompleted);
    }

    /// <summary>
    /// The saved targets, in slot order. A saved clue that its character does not carry gives that
    /// slot no target; a save whose clues are all gone cannot be played and a fresh level starts.
    /// </summary>
    private void RestoreTargets(Action OnCompleted)
    {
        m_charTargets = Stores.CharTargets;
        foreach (var holder in m_charHolders)
        {
            if (!m_charTargets.TryGetValue(holder.ID, out var record))
                continue;
            var restored = holder.CurrentCharacter;
            var clue = restored?.SavedClue == SavedClueState.Missing ? null : restored?.Items.FirstOrDefault(i => i._UniqueName == record.UniqueName);
            if (clue is null)
            {
                Loop.Log.Warning($"LevelManager: the saved clue '{record.UniqueName}' of slot {holder.ID} is not on its character; that slot has no target.");
                continue;
            }

            m_targetItems.Add(clue);
            var character = m_levelCharacters.FirstOrDefault(c => c.Holder is { } h && h.ID == holder.ID);
            if (character is not null)
                m_targetCharacters.Add(character);
        }

        if (m_targetItems.Count == 0)
        {
            Loop.Log.Warning("LevelManager: no saved target could be restored; a fresh level starts.");
            StartFreshLevel();
            return;
        }

        OnCompleted();
    }

    /// <summary>Draws the targets one by one, saving each; too few candidates load the scene again as a new level.</summary>
    private void ChooseTargets(Action OnCompleted)
    {
        // The targets' saves go to the disk as one write: a stop part-way never leaves some targets
        // stored without the others, and a level start waits on one disk flush, not one a target.
        var chosen = false;
        Stores.BatchSave(() => chosen = DrawTargets());
        if (chosen)
            OnCompleted();
    }

    /// <summary>False when too few candidates were left: the scene is then loaded again as a new level.</summary>
    private bool DrawTargets()
    {
        var candidates = new List<Character>(m_levelCharacters);
        for (var i = 0; i < m_maxTargetItems; i++)
        {
            FindCharactersNTargets(candidates, out var character, out var item);
            Loop.Log.Info($"FindCharactersNTargets: {Describe(character)}|{Describe(item)}");
            if (character is null || item is null)
            {
                Loop.ReloadScene();
                return false;
            }

            m_targetItems.Add(item);
            m_targetCharacters.Add(character);
            var holder = character.Holder ?? m_charHolders.First(h => h.CurrentCharacter == character);
            m_charTargets[holder.ID] = SavableItem.ForTarget(item, character.TopColorIndex, character.BottomColorIndex, character.TattooIndex, character.AlienIndex);
            Stores.CharTargets = m_charTargets;
        }

        return true;
    }

    /// <summary>
    /// Draws one target from the candidates: a character with a clue of the level's scope (a
    /// suspicious one in the Item scope), and one such clue. Every character examined leaves the
    /// list. A dead character can no longer be shot and is passed over.
    /// </summary>
    internal void FindCharactersNTargets(List<Character> charactersList, out Character? foundedCharacter, out Item? foundeditem)
    {
        while (charactersList.Count > 0)
        {
            var character = charactersList[Random.Range(0, charactersList.Count)];
            var kept = QualifyingClues(character);
            charactersList.Remove(character);
            if (kept.Count > 0 && character.IsAlive)
            {
                foundedCharacter = character;
                foundeditem = kept[Random.Range(0, kept.Count)];
                return;
            }
        }

        foundedCharacter = null;
        foundeditem = null;
    }

    /// <summary>The character's clues of the level's scope, each clue object once; in the Item scope only the suspicious ones.</summary>
    private List<Item> QualifyingClues(Character character)
    {
        var kept = new List<Item>();
        foreach (var item in character.Items)
        {
            if (Array.IndexOf(m_levelScopes, item._ScopeType) >= 0 && !kept.Contains(item))
                kept.Add(item);
        }

        if (kept.Count > 0 && Array.IndexOf(m_levelScopes, ScopeType.Item) >= 0)
            kept = kept.Where(i => i._IsSuspicious).ToList();
        return kept;
    }

    private static string Describe(Character? character) =>
        character is null ? "" : $"{character.GameObject.Name} ({character.UniqueCharName}, slot {character.Holder?.ID.ToString() ?? "none"})";

    private static string Describe(Item? item) =>
        item is null ? "" : $"{item._UniqueName} ({item._ScopeType} {item._ColorItemType})";

    /// <summary>
    /// Re-dresses every non-target character, one after another, avoiding the target clues; then
    /// the garment step follows 1 second later. A character whose re-skin fails is logged and the
    /// chain goes on, so the loading image always lifts. A chain whose crowd was replaced stops.
    /// </summary>
    private async Task ReskinOtherCharacters()
    {
        var generation = m_crowdGeneration;
        var targets = new List<Character>(m_targetCharacters);
        var slots = new List<CharacterHolder>(m_charHolders);
        foreach (var holder in m_charHolders)
        {
            var target = targets.FirstOrDefault(t => t.Holder is { } h && h.ID == holder.ID);
            if (target is not null)
                slots.Remove(target.Holder!);
        }

        foreach (var slot in slots)
        {
            var character = slot.CurrentCharacter;
            if (character is null || character.IsDestroyed)
                continue;
            try
            {
                await character.GenerateItems(new List<Item>(m_targetItems), false);
            }
            catch (Exception e)
            {
                if (!IsDestroyed)
                    Loop.ReportException($"re-skinning the character of slot {slot.ID}", e);
            }

            if (IsDestroyed || generation != m_crowdGeneration)
                return;
        }

        m_clothsGeneration = generation;
        Invoke(nameof(LoadCloths), 1f);
    }

    /// <summary>Saves (fresh) or restores (retry) the garment colours, fills the checklist and lifts the loading image.</summary>
    private void LoadCloths()
    {
        if (m_clothsGeneration != m_crowdGeneration)
            return;
        if (m_isRetry)
            RestoreCloths();
        else
            SaveCloths();
        foreach (var item in m_targetItems)
            m_ui?.AddTarget(item);
        ShowLoadingImage(false);
    }

    /// <summary>Every slot's saved garment colours; a slot without a usable entry keeps the colours it was given.</summary>
    private void RestoreCloths()
    {
        m_charCloths = Stores.CharCloths;
        foreach (var holder in m_charHolders)
        {
            var character = holder.CurrentCharacter;
            if (character is null || !m_charCloths.TryGetValue(holder.ID, out var record))
                continue;
            try
            {
                character.SetCloths(record);
            }
            catch (SavedValueException e)
            {
                Loop.Log.Warning($"{SaveStore.FileName}: the garment colours of slot {holder.ID} cannot be restored ({e.Message}); the character keeps the colours it was given.");
            }
            catch (Exception e)
            {
                Loop.ReportException($"restoring the garment colours of slot {holder.ID}", e);
            }
        }
    }

    /// <summary>Every slot's garment colours, stored in one write of the save.</summary>
    private void SaveCloths() => Stores.BatchSave(() =>
    {
        foreach (var holder in m_charHolders)
        {
            var character = holder.CurrentCharacter;
            if (character is null)
                continue;
            m_charCloths[holder.ID] = SavableItem.ForGarments(character.TopColorIndex, character.BottomColorIndex);
            Stores.CharCloths = m_charCloths;
        }
    });
}
