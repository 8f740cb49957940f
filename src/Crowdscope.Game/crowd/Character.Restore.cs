using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Game;

// Rebuilding a saved target clue on a retry.
public sealed partial class Character
{
    /// <summary>
    /// Turns a target record back into the same clue: the same accessory template (by its unique
    /// name), garment colour, alien disguise or tattoo, on the same layers as the generation.
    /// Applies what it can at once and starts the loads it needs without waiting for them;
    /// <see cref="SavedClue"/> tells when the clue is back or that it will not come back.
    /// </summary>
    public void GenerateSpecificItem(SavableItem savableItem)
    {
        ArgumentNullException.ThrowIfNull(savableItem);
        m_savedRecord = savableItem;
        m_savedClue = SavedClueState.Loading;
        // The rebuild itself counts as one load, so that a load ending at once cannot settle it early.
        m_savedClueLoads = 1;
        try
        {
            RestoreByScope(savableItem);
        }
        catch
        {
            m_savedClue = SavedClueState.Missing;
            throw;
        }
        finally
        {
            m_savedClueLoads--;
        }

        SettleSavedClueWhenLoaded();
    }

    private void RestoreByScope(SavableItem savableItem)
    {
        switch (savableItem.ScopeType)
        {
            case ScopeType.Item:
                RestoreItemClue(savableItem);
                break;
            case ScopeType.Color:
                RestoreColorClue(savableItem);
                break;
            case ScopeType.Alien:
                m_alienIndex = savableItem.AlienIndex;
                _ = TrackSavedClueLoad(AttachAlienDisguise(savedIndex: m_alienIndex));
                break;
            case ScopeType.Tattoo:
                ApplyTattoo(savableItem.TattooIndex);
                AddItemOnce(TattooItem);
                break;
        }
    }

    /// <summary>Counts a rebuild load until it ends, however it ends.</summary>
    private async Task TrackSavedClueLoad(Task load)
    {
        m_savedClueLoads++;
        try
        {
            await load;
        }
        catch
        {
            // Already logged by whoever started the load; the clue then stays missing.
        }
        finally
        {
            m_savedClueLoads--;
            SettleSavedClueWhenLoaded();
        }
    }

    /// <summary>Once no rebuild load runs, the clue is back if an item of the record's name is among the character's Items.</summary>
    private void SettleSavedClueWhenLoaded()
    {
        if (m_savedClueLoads > 0 || m_savedClue != SavedClueState.Loading)
            return;
        var name = m_savedRecord?.UniqueName;
        m_savedClue = !string.IsNullOrEmpty(name) && Items.Any(i => i._UniqueName == name)
            ? SavedClueState.Restored
            : SavedClueState.Missing;
    }

    private void RestoreItemClue(SavableItem record)
    {
        ApplyXRayView();
        var name = record.UniqueName ?? string.Empty;
        switch (record.SubScopeType)
        {
            case ColorItemType.Bag:
                StartSpecificLoad(m_bagsRef, name, m_bagPos, m_itemLayer);
                break;
            case ColorItemType.Pocket:
                // Hand and pocket items are both saved as Pocket: both labels are searched and
                // only the one holding the name attaches something (a pocket item may change sides).
                var v = Loop.Random.Value();
                StartSpecificLoad(m_handItemsRef, name, m_pocketHandLeftPos, m_itemLayer);
                StartSpecificLoad(m_pocketItemsRef, name, v < 0.5f ? m_pocketRightPos : m_pocketLeftPos, m_itemLayer);
                break;
        }
    }

    private void RestoreColorClue(SavableItem record)
    {
        BottomCloth.GameObject.Layer = m_colorLayer;
        TopCloth.GameObject.Layer = m_colorLayer;
        var name = record.UniqueName ?? string.Empty;
        switch (record.SubScopeType)
        {
            case ColorItemType.Hair:
                StartSpecificLoad(m_isBoy ? m_colorhairsRef : m_colorGirlhairsRef, name, m_colorhairPos, m_colorLayer);
                break;
            case ColorItemType.Beard when m_isBoy:
                StartSpecificLoad(m_colorbeardsRef, name, m_colorbeardPos, m_colorLayer);
                break;
            case ColorItemType.Hat when m_isBoy:
                StartSpecificLoad(m_colorhatsRef, name, m_colorhatPos, m_colorLayer);
                break;
            case ColorItemType.Glasses:
                // Glasses pieces live in the boy hair label and sit on the hair mount point.
                StartSpecificLoad(m_colorhairsRef, name, m_colorhairPos, m_colorLayer);
                break;
            case ColorItemType.Bag:
                StartSpecificLoad(m_colorbagsRef, name, m_colorbagPos, m_colorLayer);
                break;
            case ColorItemType.Backpack:
                StartSpecificLoad(m_colorbackpacksRef, name, m_colorbackpackPos, m_colorLayer);
                break;
            case ColorItemType.Neckless:
                StartSpecificLoad(m_colornecklessesRef, name, m_colornecklessPos, m_colorLayer);
                break;
            case ColorItemType.TopCloth:
                // Coloured first: a bad index leaves the garment out of Items, not a clue of no colour.
                ColorTopCloth(record.TopColorIndex);
                AddItemOnce(TopClothItem);
                Loop.Log.Info("specific " + GameObject.Name + "|top");
                break;
            case ColorItemType.BottomCloth:
                ColorBottomCloth(record.BottomColorIndex);
                AddItemOnce(BottomClothItem);
                Loop.Log.Info("specific " + GameObject.Name + "|bottom");
                break;
        }
    }

    private void StartSpecificLoad(string assetRef, string itemName, GameObject? pos, int layer)
    {
        m_savedClueLoads++;
        StartRoutine(LoadSpecificAsset(assetRef, itemName, pos, false, layer));
    }

    /// <summary>
    /// Loads a label and attaches the template whose item carries the wanted unique name; nothing
    /// when there is none. An empty name matches nothing, not a template whose name was never set.
    /// </summary>
    private IEnumerator LoadSpecificAsset(string assetRef, string itemName, GameObject? pos, bool isLoadColorLess, int layer)
    {
        _ = isLoadColorLess; // accepted for the callers' sake; colourless copies are never loaded
        try
        {
            if (string.IsNullOrEmpty(itemName))
                yield break;
            var load = Catalog.LoadAssetsAsync(assetRef, _ => { });
            yield return load;
            var result = load.Result;
            if (!result.Succeeded)
                yield break;
            var template = result.Templates.FirstOrDefault(t => t.GetComponent<Item>()?._UniqueName == itemName);
            if (template is null || !CanAttachTo(pos))
                yield break;
            var obj = Instantiate(template, pos!.Transform);
            ResetPos(obj);
            obj.Layer = layer;
            if (obj.GetComponent<Item>() is { } item)
                AddItemOnce(item);
        }
        finally
        {
            m_savedClueLoads--;
            SettleSavedClueWhenLoaded();
        }
    }
}
