using Crowdscope.Engine;

namespace Crowdscope.Game;

// Clue generation: the accessories, garments, disguise or tattoo of the level's scope.
public sealed partial class Character
{
    /// <summary>
    /// Gives the character the clues of the level's scope. With an empty exclusion list this is
    /// the first run; with the level's target clues it is the re-skin, which takes away what the
    /// first run gave and draws again without any target's clue. Runs on the main loop; an error
    /// in any load ends the task with that error.
    /// </summary>
    public async Task GenerateItems(List<Item> exceptItems, bool forceLoadTargetItem)
    {
        ArgumentNullException.ThrowIfNull(exceptItems);
        var startedLoads = new List<Task>();
        var isReskin = exceptItems.Count > 0;
        switch (PickScope())
        {
            case ScopeType.Head:
                break;
            case ScopeType.Item:
                StartItemClues(exceptItems, forceLoadTargetItem, isReskin, startedLoads);
                break;
            case ScopeType.Color:
                await GiveColorClues(exceptItems, isReskin);
                break;
            case ScopeType.Alien:
                await GiveAlienClues(forceLoadTargetItem, isReskin);
                break;
            case ScopeType.Tattoo:
                await GiveTattooClues(exceptItems, forceLoadTargetItem, isReskin);
                break;
            default:
                startedLoads.Add(Delay(100));
                break;
        }

        await Task.WhenAll(startedLoads);
    }

    /// <summary>The element of the level's scope at a random position.</summary>
    private ScopeType PickScope()
    {
        if (m_levelScopes is not { Length: > 0 })
        {
            Loop.Log.Warning($"Character '{Name}' was given no level scope; it gets no clues.");
            return ScopeType.None;
        }

        return m_levelScopes[Loop.Random.Range(0, m_levelScopes.Length)];
    }

    /// <summary>A coin: a random real in [0, 1] that succeeds above 0.5.</summary>
    private bool Coin() => Loop.Random.Value() > 0.5f;

    /// <summary>Item scope: only starts the loads; the run waits for them at its end.</summary>
    private void StartItemClues(List<Item> exceptItems, bool force, bool isReskin, List<Task> startedLoads)
    {
        if (isReskin)
            DestroyAllItems();
        ApplyXRayView();
        if (force)
            startedLoads.Add(LoadPocketOrHandItem(Loop.Random.Value(), exceptItems, loadSus: true));
        var bagGiven = Coin();
        if (bagGiven)
            startedLoads.Add(LoadAsset(m_bagsRef, m_bagPos, false, exceptItems, m_itemLayer, false));
        if (Coin())
            startedLoads.Add(LoadPocketOrHandItem(Loop.Random.Value(), exceptItems, loadSus: false));
        else if (!bagGiven)
            startedLoads.Add(LoadHandItem(exceptItems, loadSus: false));
    }

    /// <summary>v below 0.25: right pocket; below 0.5: left pocket; else the hand.</summary>
    private Task LoadPocketOrHandItem(float v, List<Item> exceptItems, bool loadSus)
    {
        if (v < 0.25f)
            return LoadAsset(m_pocketItemsRef, m_pocketRightPos, false, exceptItems, m_itemLayer, loadSus);
        if (v < 0.5f)
            return LoadAsset(m_pocketItemsRef, m_pocketLeftPos, false, exceptItems, m_itemLayer, loadSus);
        return LoadHandItem(exceptItems, loadSus);
    }

    private Task LoadHandItem(List<Item> exceptItems, bool loadSus) =>
        LoadAsset(m_handItemsRef, m_pocketHandLeftPos, false, exceptItems, m_itemLayer, loadSus);

    /// <summary>Colour scope: each load is awaited before the next step; the character always ends with a clue.</summary>
    private async Task GiveColorClues(List<Item> exceptItems, bool isReskin)
    {
        if (isReskin)
        {
            RecolorGarmentsAvoiding(exceptItems);
            DestroyColorAccessories();
        }
        else
        {
            BottomCloth.GameObject.Layer = m_colorLayer;
            TopCloth.GameObject.Layer = m_colorLayer;
        }

        var marked = false;
        if (Coin())
        {
            marked = true;
            await LoadHeadPiece(exceptItems);
        }

        if (m_isBoy && Coin())
        {
            marked = true;
            await LoadColorAsset(m_colorbeardsRef, m_colorbeardPos, exceptItems);
        }

        if (Coin())
        {
            marked = true;
            await LoadColorAsset(m_colorbagsRef, m_colorbagPos, exceptItems);
        }

        if (Coin())
        {
            marked = true;
            MakeGarmentClue(TopCloth, TopClothItem, isReskin);
        }

        if (Coin())
        {
            MakeGarmentClue(BottomCloth, BottomClothItem, isReskin);
            return;
        }

        if (!marked)
            await LoadHeadPiece(exceptItems);
    }

    /// <summary>A boy gets, by a coin, a hair piece or else a hat; a girl a girl hair piece.</summary>
    private Task LoadHeadPiece(List<Item> exceptItems)
    {
        if (!m_isBoy)
            return LoadColorAsset(m_colorGirlhairsRef, m_colorhairPos, exceptItems);
        if (Coin())
            return LoadColorAsset(m_colorhairsRef, m_colorhairPos, exceptItems);
        return LoadColorAsset(m_colorhatsRef, m_colorhatPos, exceptItems);
    }

    private Task LoadColorAsset(string assetRef, GameObject? pos, List<Item> exceptItems) =>
        LoadAsset(assetRef, pos, false, exceptItems, m_colorLayer, false);

    private void MakeGarmentClue(SkinnedMeshRenderer garment, Item item, bool isReskin)
    {
        AddItemOnce(item);
        if (!isReskin)
            garment.GameObject.Layer = m_colorLayer;
    }

    /// <summary>
    /// Re-skin colours: a character of a target's template never wears that target's garment
    /// colour; the indexes are drawn among the palette entries that remain. Both garments are
    /// chosen before either changes, so a failure leaves the indexes and the worn colours as they were.
    /// </summary>
    private void RecolorGarmentsAvoiding(List<Item> exceptItems)
    {
        var excludedTop = new List<int>();
        var excludedBottom = new List<int>();
        foreach (var clue in exceptItems)
        {
            var owner = clue.GetComponentInParent<Character>(includeInactive: true);
            if (owner is null || owner.UniqueCharName != UniqueCharName)
                continue;
            if (clue._ColorItemType == ColorItemType.BottomCloth)
                AddOnce(excludedBottom, owner.BottomColorIndex);
            else if (clue._ColorItemType == ColorItemType.TopCloth)
                AddOnce(excludedTop, owner.TopColorIndex);
        }

        var top = PickAllowedColor(excludedTop, m_topColorIndex, "upper");
        var bottom = PickAllowedColor(excludedBottom, m_bottomColorIndex, "lower");
        var topColor = PaletteColor(top);
        var bottomColor = PaletteColor(bottom);
        var topCloth = TopCloth;
        var bottomCloth = BottomCloth;
        var topItem = TopClothItem;
        var bottomItem = BottomClothItem;
        m_topColorIndex = top;
        m_bottomColorIndex = bottom;
        SetGarmentMaterialColor(topCloth, topColor);
        topItem._IconColor = topColor;
        SetGarmentMaterialColor(bottomCloth, bottomColor);
        bottomItem._IconColor = bottomColor;
    }

    private static void AddOnce(List<int> list, int index)
    {
        if (index != -1 && !list.Contains(index))
            list.Add(index);
    }

    /// <summary>
    /// A palette index no target excludes. When the targets wear every colour of the palette the
    /// garment keeps the colour it wears: there is no colour left to give, and the re-skin goes on.
    /// </summary>
    private int PickAllowedColor(List<int> excluded, int current, string garment)
    {
        var allowed = Enumerable.Range(0, m_clothsColors.Length).Where(i => !excluded.Contains(i)).ToList();
        if (allowed.Count == 0)
        {
            Loop.Log.Warning($"Character '{Name}': the targets wear every colour of its palette; its {garment} garment keeps colour {current}.");
            return current;
        }

        return allowed[Loop.Random.Range(0, allowed.Count)];
    }

    /// <summary>Re-skin clean-up: the garments are parts of the body and stay; every other clue goes.</summary>
    private void DestroyColorAccessories()
    {
        foreach (var item in Items)
        {
            if (item._ColorItemType is not (ColorItemType.TopCloth or ColorItemType.BottomCloth))
                DestroyItemObject(item);
        }

        foreach (var obj in m_colorLessObjs)
            obj.Destroy();
        Items.Clear();
    }

    /// <summary>Alien scope: the first run may attach disguises (which arrive later); the re-skin takes every clue away.</summary>
    private async Task GiveAlienClues(bool force, bool isReskin)
    {
        if (isReskin)
        {
            DestroyAllItems();
        }
        else
        {
            // Not among the started loads: a disguise arrives whenever its templates do.
            if (force)
                _ = AttachAlienDisguise(savedIndex: null);
            if (Coin())
                _ = AttachAlienDisguise(savedIndex: null);
        }

        await Delay(50);
    }

    /// <summary>Tattoo scope: the re-skin shows no target's tattoo.</summary>
    private async Task GiveTattooClues(List<Item> exceptItems, bool force, bool isReskin)
    {
        if (isReskin)
        {
            RetattooAvoiding(exceptItems);
        }
        else
        {
            if (force)
            {
                ApplyRandomTattoo();
                Items.Add(TattooItem);
            }

            if (Coin())
            {
                ApplyRandomTattoo();
                Items.Add(TattooItem);
            }
        }

        await Delay(50);
    }

    /// <summary>
    /// Re-skin tattoo: no tattoo, then by a coin one of the tattoos no target wears. When the
    /// targets wear every tattoo there is none left and the character keeps no tattoo, as if the
    /// coin had failed. The tattoo index and icon follow what the body shows, so the character
    /// never claims a tattoo it lacks.
    /// </summary>
    private void RetattooAvoiding(List<Item> exceptItems)
    {
        var body = BodyTattooMesh;
        body.SetMaterial(0, Required(m_noTattooMat, nameof(m_noTattooMat)));
        m_tattoMatIndex = -1;
        Items.Clear();
        if (!Coin())
            return;
        var used = exceptItems
            .Where(clue => clue._ScopeType == ScopeType.Tattoo)
            .Select(clue => clue.GetComponentInParent<Character>(includeInactive: true)?.TattooIndex ?? -1)
            .Where(index => index != -1)
            .ToHashSet();
        var candidates = Enumerable.Range(0, m_tattoMaterials.Length).Where(i => !used.Contains(i)).ToList();
        if (candidates.Count == 0)
            return;
        ApplyTattoo(candidates[Loop.Random.Range(0, candidates.Count)]);
        Items.Add(TattooItem);
    }

    /// <summary>
    /// Loads one accessory from a label and attaches it to a mount point, on a layer, avoiding the
    /// listed clues (and suspicious templates when the first of them is suspicious); with
    /// <paramref name="loadSus"/> only a suspicious template is taken. When the targets' clues
    /// take every template of the label, a re-skin gets no accessory from it.
    /// </summary>
    private async Task LoadAsset(string assetRef, GameObject? pos, bool isLoadColorLess, List<Item> exceptItems, int layer, bool loadSus)
    {
        _ = isLoadColorLess; // accepted for the callers' sake; colourless copies are never loaded
        var result = await Catalog.LoadAssetsAsync(assetRef, _ => { });
        if (!result.Succeeded || !CanAttachTo(pos))
            return;
        var candidates = FilterCandidates(result.Templates, exceptItems, loadSus);
        if (candidates.Count == 0 && exceptItems.Count > 0 && !loadSus)
            return;
        var position = Loop.Random.Range(0, candidates.Count);
        if (position >= candidates.Count)
            throw new InvalidOperationException($"Character '{Name}': no template of '{assetRef}' is left to choose from.");
        var obj = Instantiate(candidates[position], pos!.Transform);
        ResetPos(obj);
        obj.Layer = layer;
        if (obj.GetComponent<Item>() is { } item)
            AddItemOnce(item);
    }

    private static List<GameObject> FilterCandidates(IReadOnlyList<GameObject> templates, List<Item> exceptItems, bool loadSus)
    {
        IEnumerable<GameObject> candidates = templates;
        if (exceptItems.Count > 0)
        {
            if (exceptItems[0]._IsSuspicious)
                candidates = candidates.Where(t => t.GetComponent<Item>() is { _IsSuspicious: false });
            var excludedNames = exceptItems.Select(clue => clue._UniqueName).ToHashSet(StringComparer.Ordinal);
            candidates = candidates.Where(t => t.GetComponent<Item>() is not { } item || !excludedNames.Contains(item._UniqueName));
        }

        if (loadSus)
            candidates = candidates.Where(t => t.GetComponent<Item>() is { _IsSuspicious: true });
        return candidates.ToList();
    }

    /// <summary>
    /// Starts loading the alien templates and returns at once; the disguise is attached when they
    /// arrive: the saved one, or (generation) the first or second at random.
    /// </summary>
    private Task AttachAlienDisguise(int? savedIndex)
    {
        var load = Catalog.LoadAssetsAsync(m_aliensRef, _ => { });
        var attach = AttachAlienWhenLoaded(load, savedIndex);
        TaskFailures.Log(Loop, attach, $"attaching an alien disguise to '{Name}'");
        return attach;
    }

    private async Task AttachAlienWhenLoaded(Task<AssetLoadResult> load, int? savedIndex)
    {
        var result = await load;
        if (!result.Succeeded || !CanAttachTo(GameObject))
            return;
        var index = savedIndex ?? Loop.Random.Range(1, 3);
        if (index < 1 || index > result.Templates.Count)
            throw new InvalidOperationException($"Character '{Name}': alien disguise {index} is not among the {result.Templates.Count} templates of '{m_aliensRef}'.");
        m_alienIndex = index;
        var disguise = Instantiate(result.Templates[index - 1], Transform);
        ResetPos(disguise);
        m_alienAnimator = disguise.GetComponentInChildren<Animator>(includeInactive: true);
        if (disguise.GetComponent<Item>() is { } item)
            Items.Add(item);
    }

    /// <summary>
    /// A load that arrives after the character (or its mount point) was removed attaches nothing:
    /// the crowd was replaced while it was loading.
    /// </summary>
    private bool CanAttachTo(GameObject? pos)
    {
        if (IsDestroyed || GameObject.IsDestroyed || GameObject.IsDestroyPending)
            return false;
        if (pos is null)
            throw new InvalidOperationException($"Character '{Name}': an accessory's mount point is not set.");
        return !pos.IsDestroyed && !pos.IsDestroyPending;
    }

    private void DestroyAllItems()
    {
        foreach (var item in Items)
            DestroyItemObject(item);
        Items.Clear();
    }

    /// <summary>Destroys a clue's object; a destroyed disguise leaves the character without an alien controller.</summary>
    private void DestroyItemObject(Item item)
    {
        if (m_alienAnimator is not null && m_alienAnimator.Transform.IsChildOf(item.Transform))
            m_alienAnimator = null;
        item.GameObject.Destroy();
    }

    private void AddItemOnce(Item item)
    {
        if (!Items.Contains(item))
            Items.Add(item);
    }

    private AssetCatalog Catalog => Loop.Services.Get<AssetCatalog>();
}
