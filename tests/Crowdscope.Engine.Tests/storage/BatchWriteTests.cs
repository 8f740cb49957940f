/*
 * Checks that PreferenceStore.Batch holds back the file write until the outermost batch ends.
 * Writes inside go to memory at once, so reads see them, and the file changes in one step
 * afterwards. A second store opened on the same folder shows what was saved.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class BatchWriteTests
{
    [Fact]
    public void A_batch_reaches_the_disk_whole_after_its_last_write_and_never_part_of_it()
    {
        using var temp = new TempDirectory();
        var prefs = new PreferenceStore(temp.Path, new GameLog());
        prefs.SetInt("Coins", 100);
        var before = File.ReadAllText(prefs.Path);
        string? seenInside = null;

        Assert.True(prefs.Batch(() =>
        {
            prefs.SetInt("Coins", 150);
            // The end of an inner batch must not write the file; if it did, the text read below
            // would already hold 150 coins.
            prefs.Batch(() => prefs.SetInt("Level", 3));
            prefs.SetFloat("RotateSpeed", 3f);
            seenInside = File.ReadAllText(prefs.Path);
            // Reads inside see the writes already made.
            Assert.Equal(3, prefs.GetInt("Level"));
        }));

        Assert.Equal(before, seenInside);
        var reopened = new PreferenceStore(temp.Path, new GameLog());
        Assert.Equal((150, 3, 3f), (reopened.GetInt("Coins"), reopened.GetInt("Level"), reopened.GetFloat("RotateSpeed")));
        // A single file in the folder means no temporary file was left.
        Assert.Equal([prefs.Path], Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void A_batch_without_writes_leaves_the_file_alone()
    {
        using var temp = new TempDirectory();
        var prefs = new PreferenceStore(temp.Path, new GameLog());
        Assert.True(prefs.Batch(() => prefs.GetInt("Level", 1)));
        // Success with nothing to save creates no file, so a true result does not mean that one
        // exists.
        Assert.False(File.Exists(prefs.Path));
    }
}
