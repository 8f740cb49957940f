using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// The crowd: one character per slot of the post, collected as the slots report, removed again on a change of scope.
public sealed partial class LevelManager
{
    /// <summary>Asks every slot for a character: the saved one on a retry, else a random one (some forced to carry a clue).</summary>
    private void LoadSceneCharacters(bool loadLastChar)
    {
        m_crowdGeneration++;
        if (loadLastChar)
            RequestSavedCrowd();
        else
            RequestFreshCrowd();
        StopRoutine(CheckLastCharcterCoroutine);
        CheckLastCharcterCoroutine = StartRoutine(CheckLastCharcterTimer());
    }

    /// <summary>Each slot gets its saved character, and its saved clue when it had a target. A slot saved without a name gets a random character.</summary>
    private void RequestSavedCrowd()
    {
        var stores = Stores;
        m_charHolderIndexes = stores.CharHolderIndexes;
        m_charTargets = stores.CharTargets;
        foreach (var holder in m_charHolders)
        {
            holder.SetLevelScope(m_levelScopes);
            var clue = m_charTargets.GetValueOrDefault(holder.ID);
            var name = m_charHolderIndexes.GetValueOrDefault(holder.ID);
            if (string.IsNullOrEmpty(name))
            {
                Loop.Log.Warning($"LevelManager: no character is saved for slot {holder.ID}; a random one stands there.");
                name = CharacterHolder.RandomCharacterName;
            }

            holder.LoadCharacter(name, clue, false);
        }
    }

    /// <summary>A random character on every slot; as many slots as there are targets, drawn at random, force a clue (never more than there are slots).</summary>
    private void RequestFreshCrowd()
    {
        var remaining = Enumerable.Range(0, m_charHolders.Length).ToList();
        var forced = new List<int>();
        for (var i = 0; i < m_maxTargetItems && remaining.Count > 0; i++)
        {
            var k = Random.Range(0, remaining.Count);
            forced.Add(remaining[k]);
            remaining.RemoveAt(k);
        }

        foreach (var position in forced)
            RequestRandomCharacter(m_charHolders[position], true);
        foreach (var position in remaining)
            RequestRandomCharacter(m_charHolders[position], false);
    }

    private void RequestRandomCharacter(CharacterHolder holder, bool forceLoadTargetItem)
    {
        holder.SetLevelScope(m_levelScopes);
        holder.LoadCharacter(CharacterHolder.RandomCharacterName, null, forceLoadTargetItem);
    }

    /// <summary>Removes the crowd and the level's target state; the post, the slots and the wrong shots stay.</summary>
    private void UnLoadSceneCharacters()
    {
        m_crowdGeneration++;
        foreach (var holder in m_charHolders)
            holder.RemoveCharacters();
        StopRoutine(CheckLastCharcterCoroutine);
        CheckLastCharcterCoroutine = null;
        CancelInvoke(nameof(LoadCloths));
        m_levelCharacters.Clear();
        m_targetItems.Clear();
        m_targetCharacters.Clear();
        m_ui?.ResetTarget();
        m_charTargets = new Dictionary<int, SavableItem>();
        m_charCloths = new Dictionary<int, SavableItem>();
        m_charHolderIndexes = new Dictionary<int, string>();
    }

    /// <summary>
    /// A slot reported its character. Only this level's slots count, and only loads of the
    /// current crowd: a load that outlived a change of scope reports late and is passed over
    /// (it takes its character away itself). A report without a character (its templates failed
    /// to load) is logged and not counted, and stores nothing.
    /// </summary>
    internal void CharacterHolder_OnLoadCharater(CharacterHolder holder, Character? character)
    {
        if (Array.IndexOf(m_charHolders, holder) < 0 || !holder.IsReportCurrent)
            return;
        if (character is null)
        {
            Loop.Log.Warning($"LevelManager: slot {holder.ID} reported no character (its templates did not load); it is not counted.");
            return;
        }

        if (m_levelCharacters.Contains(character))
            return;
        m_levelCharacters.Add(character);
        m_charHolderIndexes[holder.ID] = character.UniqueCharName;
        Stores.CharHolderIndexes = m_charHolderIndexes;
    }

    /// <summary>
    /// Checks once a second for the whole crowd, then chooses the targets. A retry whose crowd
    /// does not complete within <see cref="RetryCrowdTimeout"/> gives up and starts a fresh level.
    /// </summary>
    private IEnumerator CheckLastCharcterTimer()
    {
        var waited = 0f;
        while (true)
        {
            yield return new WaitForSeconds(1f);
            waited += 1f;
            if (m_levelCharacters.Count == m_charHolders.Length && !SavedCluesLoading())
            {
                CheckLastCharcterCoroutine = null;
                SetTargetCharacters(() => TaskFailures.Log(Loop, ReskinOtherCharacters(), "re-skinning the crowd"));
                yield break;
            }

            if (m_isRetry && waited >= RetryCrowdTimeout)
            {
                Loop.Log.Warning($"LevelManager: only {m_levelCharacters.Count} of {m_charHolders.Length} saved characters loaded in {RetryCrowdTimeout} s; a fresh level starts.");
                StartFreshLevel();
                yield break;
            }
        }
    }

    /// <summary>A restored target whose saved clue is still on its way: the targets wait for it.</summary>
    private bool SavedCluesLoading() => m_levelCharacters.Any(c => c.SavedClue == SavedClueState.Loading);

    /// <summary>Gives up on the saved level: the retry flag goes and the scene loads again, as a new level.</summary>
    private void StartFreshLevel()
    {
        Stores.LoadLastScene = false;
        Loop.ReloadScene();
    }
}
