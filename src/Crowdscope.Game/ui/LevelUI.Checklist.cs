using Crowdscope.Engine;

namespace Crowdscope.Game;

// The target checklist: one entry per group of alike clues, with a count and a tick.
public sealed partial class LevelUI
{
    /// <summary>The entry each added clue was counted in, so its shot finds it even if the clue's looks changed since.</summary>
    [NonSerialized]
    private readonly Dictionary<Item, TargetUI> _entryOfClue = new(ReferenceEqualityComparer.Instance);

    /// <summary>Counts the clue in the entry of alike clues, or makes a new entry for it.</summary>
    public void AddTarget(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var index = ChooseEntry(item, openOnly: false);
        TargetUI entry;
        if (index >= 0)
        {
            entry = m_targetItems[index];
            entry.IncreaseItemCount(true);
        }
        else
        {
            entry = NewEntry(item);
        }

        _entryOfClue[item] = entry;
    }

    /// <summary>
    /// One clue of its entry is shot: one fewer to find, or the tick when it was the last. A clue
    /// that was never added, or whose entry is already done, goes by the matching rules; one that
    /// matches no open entry is logged and changes nothing, so the level can still be won.
    /// </summary>
    public void SetTargetDone(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var entry = _entryOfClue.TryGetValue(item, out var known) && !known.IsDone && m_targetItems.Contains(known) ? known : null;
        if (entry is null && ChooseEntry(item, openOnly: true) is var index and >= 0)
            entry = m_targetItems[index];
        _entryOfClue.Remove(item);
        if (entry is null)
        {
            Loop.Log.Warning($"SetTargetDone: the clue '{item._UniqueName}' ({item._ScopeType}) has no open checklist entry; the checklist is left as it is.");
            return;
        }

        if (entry.ItemCount >= 2)
            entry.IncreaseItemCount(false);
        else
            entry.SetItemData(item, true);
    }

    /// <summary>Removes every entry: the objects go at the end of the frame, the list at once.</summary>
    public void ResetTarget()
    {
        if (m_targetUiParent is not null)
        {
            var children = m_targetUiParent.Transform.Children.ToArray();
            for (var i = 0; i < children.Length; i++)
                Scene.Destroy(children[i].GameObject);
        }

        m_targetItems.Clear();
        _entryOfClue.Clear();
    }

    private TargetUI NewEntry(Item item)
    {
        if (m_targetUiPrefab is null || m_targetUiParent is null)
            throw new InvalidOperationException("LevelUI: the checklist needs its entry template and its container.");
        var obj = Scene.Instantiate(m_targetUiPrefab, m_targetUiParent.Transform);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var entry = obj.GetComponent<TargetUI>()
            ?? throw new InvalidOperationException("LevelUI: the checklist entry template has no TargetUI on its root.");
        entry.SetItemData(item, false);
        m_targetItems.Add(entry);
        return entry;
    }

    /// <summary>
    /// The entry for a clue: every rule searched over the entries, first to last; the first rule
    /// in rule order that found one decides. -1 when none matches.
    /// </summary>
    internal int ChooseEntry(Item clue, bool openOnly)
    {
        foreach (var rule in ChecklistRules.All)
        {
            for (var i = 0; i < m_targetItems.Count; i++)
            {
                var entry = m_targetItems[i];
                if ((!openOnly || !entry.IsDone) && rule(entry, clue))
                    return i;
            }
        }

        return -1;
    }
}
