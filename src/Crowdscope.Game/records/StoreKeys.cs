namespace Crowdscope.Game;

/// <summary>Every value the game keeps between runs, with its store, type and default on read.</summary>
public static class StoreKeys
{
    /// <summary>Level number, from 1.</summary>
    public static readonly PrefIntKey Level = new("Level", 1, Min: 1);

    public static readonly PrefIntKey Coins = new("Coins", 0, Min: 0);

    /// <summary>Scope index of the chosen vision: 0 Item, 1 Alien, 2 Color, 3 Tattoo.</summary>
    public static readonly PrefIntKey SelectedScopesIndex = new("SelectedScopesIndex", 0);

    /// <summary>Highest unlocked scope index; scopes 0 to this value are usable.</summary>
    public static readonly PrefIntKey UnlockedScopesIndex = new("UnlockedScopesIndex", 0);

    /// <summary>Progress towards the next scope, in percent.</summary>
    public static readonly PrefIntKey UnlockedScopesPercent = new("UnlockedScopesPercent", 0, Min: 0, Max: 100);

    /// <summary>1 = sound on; 0 = off.</summary>
    public static readonly PrefIntKey Sound = new("Sound", 1);

    /// <summary>1 = vibration on; any other value = off.</summary>
    public static readonly PrefIntKey Haptic = new("Haptic", 1);

    /// <summary>Number of targets of the level being played.</summary>
    public static readonly PrefIntKey MaxTargetItems = new("MaxTargetItems", 1);

    /// <summary>1 = the scopes button may still pulse to draw attention.</summary>
    public static readonly PrefIntKey ScopeBtnHighlight = new("ScopeBtnHighlight", 1);

    /// <summary>Aiming speed chosen with the sensitivity button.</summary>
    public static readonly PrefFloatKey RotateSpeed = new("RotateSpeed", 2.5f);

    /// <summary>Settings of our own beside the game's: 1 = dragging up aims down (and down aims up).</summary>
    public static readonly PrefIntKey InvertAimY = new("InvertAimY", 0);

    /// <summary>Settings of our own beside the game's: 1 = the window fills the screen.</summary>
    public static readonly PrefIntKey Fullscreen = new("Fullscreen", 0);

    /// <summary>Settings of our own beside the game's: 1 = the picture's edges are smoothed (anti-aliasing).</summary>
    public static readonly PrefIntKey SmoothEdges = new("SmoothEdges", 1);
    /// <summary>Settings of our own beside the game's: loudness of every sound in percent, 0 to 100.</summary>
    public static readonly PrefIntKey Volume = new("Volume", 100);

    /// <summary>The desktop window as the player left it (size in pixels, position of its corner); -1 = not yet known.</summary>
    public static readonly PrefIntKey WindowWidth = new("WindowWidth", -1);

    public static readonly PrefIntKey WindowHeight = new("WindowHeight", -1);

    public static readonly PrefIntKey WindowX = new("WindowX", -1);

    public static readonly PrefIntKey WindowY = new("WindowY", -1);

    /// <summary>The retry flag: true = the next level start restores the saved level.</summary>
    public static readonly SaveKey<bool> LoadLastScene = new("LoadLastScene", false);

    /// <summary>Index into the level's sniper posts of the post in use.</summary>
    public static readonly SaveKey<int> SniperPosIndex = new("SniperPosIndex", 0);

    /// <summary>Spawn-slot ID to the UniqueCharName of the character template standing there.</summary>
    public static readonly SaveMapKey<string> CharHolderIndexes = new("CharHolderIndexes");

    /// <summary>Spawn-slot ID to the target record of the clue its character carries.</summary>
    public static readonly SaveMapKey<SavableItem> CharTargets = new("CharTargets");

    /// <summary>Spawn-slot ID to the garment record (the two garment colours) of its character.</summary>
    public static readonly SaveMapKey<SavableItem> CharCloths = new("CharCloths");

    /// <summary>The whole table, preferences first.</summary>
    public static readonly IReadOnlyList<IStoreKey> All =
    [
        Level, Coins, SelectedScopesIndex, UnlockedScopesIndex, UnlockedScopesPercent, Sound, Haptic,
        MaxTargetItems, ScopeBtnHighlight, RotateSpeed, InvertAimY, Fullscreen, SmoothEdges, Volume,
        WindowWidth, WindowHeight, WindowX, WindowY,
        LoadLastScene, SniperPosIndex, CharHolderIndexes, CharTargets, CharCloths,
    ];
}
