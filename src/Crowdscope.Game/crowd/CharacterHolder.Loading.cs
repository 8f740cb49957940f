using System.Collections;
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// The load routine: templates, choice, placement, clues, report.
public sealed partial class CharacterHolder
{
    /// <summary>The character name that asks for a random template.</summary>
    public const string RandomCharacterName = "-1";

    /// <summary>The crowd is built this much larger than its templates.</summary>
    public const float CharacterScale = 1.4f;

    /// <summary>
    /// Starts loading a character onto this slot and returns at once. "-1" asks for a random
    /// template (forced to carry a clue when <paramref name="forceLoadTargetItem"/>); any other
    /// name is the wanted template's UniqueCharName. With a target record the saved clue is
    /// rebuilt instead of generating clues.
    /// </summary>
    public void LoadCharacter(string uniqueName, SavableItem? savebleItem, bool forceLoadTargetItem) =>
        StartRoutine(LoadRoutine(uniqueName, savebleItem, forceLoadTargetItem));

    private IEnumerator LoadRoutine(string uniqueName, SavableItem? savebleItem, bool forceLoadTargetItem)
    {
        var generation = m_loadGeneration;
        var catalog = Loop.Services.Get<AssetCatalog>();
        var load = catalog.LoadAssetsAsync(m_charRef, _ => { });
        yield return load;
        var result = load.Result;
        if (!result.Succeeded)
        {
            ReportLoad(generation, false, null);
            yield break;
        }

        var isNamed = uniqueName != RandomCharacterName;
        var character = MakeCharacter(ChooseTemplate(result.Templates, uniqueName, isNamed), generation);
        if (isNamed)
        {
            character.SetHolder(this);
            if (savebleItem is not null)
            {
                RestoreSavedClue(character, savebleItem);
            }
            else
            {
                StartGeneration(character, forceLoadTargetItem: false);
                yield return null;
            }
        }
        else
        {
            StartGeneration(character, forceLoadTargetItem);
            yield return null;
            character.SetHolder(this);
        }

        if (generation == m_loadGeneration)
        {
            CurrentCharacter = character;
        }
        else
        {
            // The crowd was removed while this load ran: its character must not stand in the new one.
            character.GameObject.Destroy();
        }

        ReportLoad(generation, true, character);
    }

    /// <summary>
    /// The first template of that name, else one at random. A saved crowd may name a template
    /// that is gone: a random one then stands in (on the named path), so the level still
    /// completes its crowd.
    /// </summary>
    private GameObject ChooseTemplate(IReadOnlyList<GameObject> templates, string uniqueName, bool isNamed)
    {
        if (isNamed)
        {
            var named = templates.FirstOrDefault(t => t.GetComponent<Character>()?.UniqueCharName == uniqueName);
            if (named is not null)
                return named;
            Loop.Log.Warning($"CharacterHolder {ID}: no character template is named '{uniqueName}'; a random one stands in.");
        }

        return templates[Loop.Random.Range(0, templates.Count)];
    }

    /// <summary>Makes the character on this slot, as its child, exactly on it and at the crowd's size.</summary>
    private Character MakeCharacter(GameObject template, int generation)
    {
        var obj = Instantiate(template, Transform);
        ResetPos(obj);
        var character = obj.GetComponent<Character>()
            ?? throw new InvalidOperationException($"Character template '{template.Name}' of '{m_charRef}' carries no Character.");
        character.SetLevelScope(m_levelScopes);
        character.MarkLoaded(this, generation);
        return character;
    }

    /// <summary>The slot does not wait for the generation; its failure is logged.</summary>
    private void StartGeneration(Character character, bool forceLoadTargetItem) =>
        TaskFailures.Log(Loop, character.GenerateItems(new List<Item>(), forceLoadTargetItem), $"generating the clues of '{character.Name}'");

    /// <summary>A record that cannot be rebuilt is logged and the character still reported, so the level completes its crowd.</summary>
    private void RestoreSavedClue(Character character, SavableItem savebleItem)
    {
        try
        {
            character.GenerateSpecificItem(savebleItem);
        }
        catch (SavedValueException e)
        {
            Loop.Log.Warning($"{SaveStore.FileName}: the saved clue of slot {ID} cannot be restored ({e.Message}).");
        }
        catch (Exception e)
        {
            Loop.ReportException($"restoring the saved clue of '{character.Name}' on slot {ID}", e);
        }
    }

    private static void ResetPos(GameObject obj) =>
        obj.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity, new Vector3(CharacterScale));
}
