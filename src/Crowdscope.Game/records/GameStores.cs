using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Typed access to the two stores by the keys of <see cref="StoreKeys"/>: each read passes the
/// key's default, each write goes to disk at once. Maps are read as fresh copies; change one and
/// set it back to save it.
/// </summary>
public sealed class GameStores
{
    public GameStores(PreferenceStore preferences, SaveStore save)
    {
        Preferences = preferences;
        Save = save;
    }

    public PreferenceStore Preferences { get; }

    public SaveStore Save { get; }

    /// <summary>The stores the host registered among the loop's services.</summary>
    public static GameStores From(ServiceRegistry services) => new(services.Get<PreferenceStore>(), services.Get<SaveStore>());

    public int Get(PrefIntKey key) => Preferences.GetInt(key.Name, key.Default, key.Min, key.Max);

    public void Set(PrefIntKey key, int value) => Preferences.SetInt(key.Name, value);

    public float Get(PrefFloatKey key) => Preferences.GetFloat(key.Name, key.Default);

    public void Set(PrefFloatKey key, float value) => Preferences.SetFloat(key.Name, value);

    public T Get<T>(SaveKey<T> key)
        where T : struct => Save.LoadValue(key.Name, key.Default);

    public void Set<T>(SaveKey<T> key, T value)
        where T : struct => Save.SaveValue(key.Name, value);

    public Dictionary<int, TValue> Get<TValue>(SaveMapKey<TValue> key) => Save.LoadMap<TValue>(key.Name);

    public void Set<TValue>(SaveMapKey<TValue> key, IReadOnlyDictionary<int, TValue> value) => Save.SaveMap(key.Name, value);

    public int Level { get => Get(StoreKeys.Level); set => Set(StoreKeys.Level, value); }

    public int Coins { get => Get(StoreKeys.Coins); set => Set(StoreKeys.Coins, value); }

    public int SelectedScopesIndex { get => Get(StoreKeys.SelectedScopesIndex); set => Set(StoreKeys.SelectedScopesIndex, value); }

    public int UnlockedScopesIndex { get => Get(StoreKeys.UnlockedScopesIndex); set => Set(StoreKeys.UnlockedScopesIndex, value); }

    public int UnlockedScopesPercent { get => Get(StoreKeys.UnlockedScopesPercent); set => Set(StoreKeys.UnlockedScopesPercent, value); }

    public int Sound { get => Get(StoreKeys.Sound); set => Set(StoreKeys.Sound, value); }

    public int Haptic { get => Get(StoreKeys.Haptic); set => Set(StoreKeys.Haptic, value); }

    public int MaxTargetItems { get => Get(StoreKeys.MaxTargetItems); set => Set(StoreKeys.MaxTargetItems, value); }

    public int ScopeBtnHighlight { get => Get(StoreKeys.ScopeBtnHighlight); set => Set(StoreKeys.ScopeBtnHighlight, value); }

    public bool InvertAimY { get => Get(StoreKeys.InvertAimY) == 1; set => Set(StoreKeys.InvertAimY, value ? 1 : 0); }

    public bool Fullscreen { get => Get(StoreKeys.Fullscreen) == 1; set => Set(StoreKeys.Fullscreen, value ? 1 : 0); }

    /// <summary>Any value but 0 keeps the edges smooth: only an explicit "off" switches them off.</summary>
    public bool SmoothEdges { get => Get(StoreKeys.SmoothEdges) != 0; set => Set(StoreKeys.SmoothEdges, value ? 1 : 0); }
    /// <summary>Master volume in percent; a stored value out of 0 to 100 reads as the nearest end.</summary>
    public int Volume { get => Math.Clamp(Get(StoreKeys.Volume), 0, 100); set => Set(StoreKeys.Volume, Math.Clamp(value, 0, 100)); }

    public float RotateSpeed { get => Get(StoreKeys.RotateSpeed); set => Set(StoreKeys.RotateSpeed, value); }

    public bool LoadLastScene { get => Get(StoreKeys.LoadLastScene); set => Set(StoreKeys.LoadLastScene, value); }

    public int SniperPosIndex { get => Get(StoreKeys.SniperPosIndex); set => Set(StoreKeys.SniperPosIndex, value); }

    public Dictionary<int, string> CharHolderIndexes { get => Get(StoreKeys.CharHolderIndexes); set => Set(StoreKeys.CharHolderIndexes, value); }

    public Dictionary<int, SavableItem> CharTargets { get => Get(StoreKeys.CharTargets); set => Set(StoreKeys.CharTargets, value); }

    public Dictionary<int, SavableItem> CharCloths { get => Get(StoreKeys.CharCloths); set => Set(StoreKeys.CharCloths, value); }

    /// <summary>Makes the preference writes inside one change of prefs.json, written to disk together.</summary>
    public bool BatchPreferences(Action writes) => Preferences.Batch(writes);

    /// <summary>Makes the save writes inside one change of save.json, written to disk together.</summary>
    public bool BatchSave(Action writes) => Save.Batch(writes);

    /// <summary>Initialises the SaveStore (first step of a level start).</summary>
    public void InitializeSave() => Save.Initialize();
}
