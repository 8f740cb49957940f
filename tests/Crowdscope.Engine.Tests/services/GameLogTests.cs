/*
 * Writes far more lines than a GameLog holds, then checks that Written reported each one while
 * Entries kept a bounded run ending at the newest.
 */
namespace Crowdscope.Engine.Tests;

public class GameLogTests
{
    [Fact]
    public void A_long_run_keeps_only_the_latest_lines_in_memory_while_its_sinks_see_every_line()
    {
        var log = new GameLog();
        var seen = 0;
        log.Written += _ => seen++;
        const int written = 100_000;

        for (var i = 0; i < written; i++)
            log.Info($"line {i}");

        Assert.Equal(written, seen);
        Assert.InRange(log.Entries.Count, 1, GameLog.DefaultCapacity);
        Assert.InRange(GameLog.DefaultCapacity, 1_000, 10_000);
        Assert.Equal($"line {written - 1}", log.Entries[^1].Message);
        // The oldest kept line supplies the start of the expected run: with 1,000 kept, first
        // would be 99,000. A gap or swapped lines would fail the comparison.
        var first = int.Parse(log.Entries[0].Message["line ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, written - first).Select(i => $"line {i}"), log.Entries.Select(e => e.Message));
    }
}
