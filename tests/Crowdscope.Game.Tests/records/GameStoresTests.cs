/*
 * Checks that GameStores reads defaults from empty storage, keeps values across restarts and
 * survives a damaged record. Each test opens stores on a temporary directory through Open; opening
 * the same directory again acts as a restart, since the second instance has only the files to go
 * by. Plain settings go to a PreferenceStore and run state to a SaveStore, both in that directory.
 * Some tests read or write the save file directly to pin its format.
 */
using System.Text.Json;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public class GameStoresTests
{
    /// <summary>
    /// Joins the two stores on one directory and loads the save before handing them out. A caller
    /// passes its own log when it wants to check what was reported while reading.
    /// </summary>
    private static GameStores Open(string dir, GameLog? log = null)
    {
        log ??= new GameLog();
        var stores = new GameStores(new PreferenceStore(dir, log), new SaveStore(dir, log));
        stores.InitializeSave();
        return stores;
    }

    public static TheoryData<string, StoreKind, Type, object> Table => new()
    {
        { "Level", StoreKind.Preferences, typeof(int), 1 },
        { "Coins", StoreKind.Preferences, typeof(int), 0 },
        { "SelectedScopesIndex", StoreKind.Preferences, typeof(int), 0 },
        { "UnlockedScopesIndex", StoreKind.Preferences, typeof(int), 0 },
        { "UnlockedScopesPercent", StoreKind.Preferences, typeof(int), 0 },
        { "Sound", StoreKind.Preferences, typeof(int), 1 },
        { "Haptic", StoreKind.Preferences, typeof(int), 1 },
        { "MaxTargetItems", StoreKind.Preferences, typeof(int), 1 },
        { "ScopeBtnHighlight", StoreKind.Preferences, typeof(int), 1 },
        { "RotateSpeed", StoreKind.Preferences, typeof(float), 2.5f },
        { "LoadLastScene", StoreKind.Save, typeof(bool), false },
        { "SniperPosIndex", StoreKind.Save, typeof(int), 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Empty_stores_read_every_key_as_its_default(string name, StoreKind store, Type type, object expected)
    {
        using var dir = new TempDirectory();
        var stores = Open(dir.Path);
        // Fails when the name is missing from StoreKeys.All and also when two keys carry it.
        var key = Assert.Single(StoreKeys.All, k => k.Name == name);
        Assert.Equal(store, key.Store);
        Assert.Equal(type, key.ValueType);
        Assert.Equal(expected, key.DefaultValue);

        // The static type of the key selects the Get to call, so each kind needs its own arm. A
        // key of a new kind ends in the exception until an arm is added here.
        object read = key switch
        {
            PrefIntKey k => stores.Get(k),
            PrefFloatKey k => stores.Get(k),
            SaveKey<bool> k => stores.Get(k),
            SaveKey<int> k => stores.Get(k),
            _ => throw new InvalidOperationException(name),
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Empty_stores_give_a_first_run_and_empty_maps()
    {
        using var dir = new TempDirectory();
        var stores = Open(dir.Path);

        Assert.Equal((1, 0, 0, 0, 1, 1, 2.5f, false), (stores.Level, stores.Coins, stores.SelectedScopesIndex,
            stores.UnlockedScopesIndex, stores.Sound, stores.Haptic, stores.RotateSpeed, stores.LoadLastScene));
        Assert.Empty(stores.CharHolderIndexes);
        Assert.Empty(stores.CharTargets);
        Assert.Empty(stores.CharCloths);
        // Two keys with one name could overwrite each other's value, so the names must be distinct
        // over both stores together.
        Assert.Equal(StoreKeys.All.Count, StoreKeys.All.Select(k => k.Name).Distinct().Count());
    }

    [Fact]
    public void Every_key_survives_a_restart()
    {
        using var dir = new TempDirectory();
        var log = new GameLog();
        var first = Open(dir.Path, log);
        var target = new SavableItem
        {
            UniqueName = "u_12_3456",
            ScopeType = ScopeType.Color,
            SubScopeType = ColorItemType.Neckless,
            TopColorIndex = 3,
            BottomColorIndex = 4,
            TattooIndex = -1,
            AlienIndex = -1,
        };
        // Each of these values differs from its key's default, so a value that was not written
        // reads back as the default and fails the comparison.
        first.Level = 7;
        first.Coins = 300;
        first.SelectedScopesIndex = 2;
        first.UnlockedScopesIndex = 3;
        first.UnlockedScopesPercent = 40;
        first.Sound = 0;
        first.Haptic = 5;
        first.MaxTargetItems = 4;
        first.ScopeBtnHighlight = 0;
        first.RotateSpeed = 5.5f;
        first.LoadLastScene = true;
        first.SniperPosIndex = 2;
        first.CharHolderIndexes = new() { [20] = "c_10_999", [19998] = "c_500_12" };
        first.CharTargets = new() { [20] = target };
        first.CharCloths = new() { [20] = SavableItem.ForGarments(3, 4), [19998] = SavableItem.ForGarments(0, 9) };

        // The first stores are neither closed nor told to save, so the setters must already have
        // put everything on disk.
        var again = Open(dir.Path, log);

        Assert.Equal((7, 300, 2, 3, 40, 0, 5, 4, 0), (again.Level, again.Coins, again.SelectedScopesIndex, again.UnlockedScopesIndex,
            again.UnlockedScopesPercent, again.Sound, again.Haptic, again.MaxTargetItems, again.ScopeBtnHighlight));
        Assert.Equal(5.5f, again.RotateSpeed);
        Assert.True(again.LoadLastScene);
        Assert.Equal(2, again.SniperPosIndex);
        Assert.Equal(new Dictionary<int, string> { [20] = "c_10_999", [19998] = "c_500_12" }, again.CharHolderIndexes);
        // The record read back is a different object, so this holds only because SavableItem
        // compares by its field values.
        Assert.Equal(target, Assert.Single(again.CharTargets).Value);
        Assert.Equal(SavableItem.ForGarments(0, 9), again.CharCloths[19998]);
        // A clean write and read must log nothing, which also shows that no value was quietly
        // replaced after a read problem.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_garment_record_reads_back_with_only_its_two_colours()
    {
        using var dir = new TempDirectory();
        Open(dir.Path).CharCloths = new() { [7] = SavableItem.ForGarments(2, 5) };

        var read = Open(dir.Path).CharCloths[7];

        Assert.Null(read.UniqueName);
        Assert.Equal(ScopeType.None, read.ScopeType);
        Assert.Equal(ColorItemType.None, read.SubScopeType);
        // The tattoo and alien indexes of a garment record read as 0, not as the -1 that a target
        // record can hold, so an index of 0 alone does not show that a tattoo or alien was chosen.
        Assert.Equal((2, 5, 0, 0), (read.TopColorIndex, read.BottomColorIndex, read.TattooIndex, read.AlienIndex));
    }

    [Fact]
    public void Records_are_stored_field_by_field_under_their_names_with_numeric_enums()
    {
        using var dir = new TempDirectory();
        var stores = Open(dir.Path);
        // Only four fields are set here, yet all seven are expected in the file: unset ones are
        // written too.
        stores.CharTargets = new() { [5] = new SavableItem { UniqueName = "u_1_2", ScopeType = ScopeType.Tattoo, SubScopeType = ColorItemType.Pocket, TattooIndex = 2 } };

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, SaveStore.FileName)));
        var record = doc.RootElement.GetProperty("CharTargets").GetProperty("5");

        Assert.Equal(
            new[] { "UniqueName", "ScopeType", "SubScopeType", "TopColorIndex", "BottomColorIndex", "TattooIndex", "AlienIndex" },
            record.EnumerateObject().Select(p => p.Name));
        // The numbers are part of the save format. Renumbering the enum members would make
        // existing saves read as other scopes or items.
        Assert.Equal(6, record.GetProperty("ScopeType").GetInt32());
        Assert.Equal(10, record.GetProperty("SubScopeType").GetInt32());
    }

    [Fact]
    public void A_damaged_record_map_falls_back_to_empty_and_keeps_the_other_keys()
    {
        using var dir = new TempDirectory();
        // The text is valid JSON as a whole; only the word in a numeric field of CharTargets
        // cannot be read. The damage is thus confined to one map, with good values on both sides
        // of it.
        File.WriteAllText(Path.Combine(dir.Path, SaveStore.FileName),
            "{\"LoadLastScene\": true, \"CharTargets\": {\"5\": {\"TopColorIndex\": \"red\"}}, \"CharCloths\": {\"5\": {\"TopColorIndex\": 1}}}");
        var log = new GameLog();
        var stores = Open(dir.Path, log);

        Assert.Empty(stores.CharTargets);
        Assert.True(stores.LoadLastScene);
        Assert.Equal(1, stores.CharCloths[5].TopColorIndex);
        // One damaged map gives one warning, and the file is also kept under the .corrupt name, so
        // the unreadable data is not simply lost.
        Assert.Single(log.Lines(LogLevel.Warning));
        Assert.True(File.Exists(Path.Combine(dir.Path, SaveStore.FileName + ".corrupt")));
    }
}
