/*
 * Loads templates by label from an AssetCatalog while stepping the loop by hand, which makes the
 * frame of completion visible. Setup registers four entries and counts how often each is built;
 * Done takes the result of a load that should be finished. The tests cover order, reuse of built
 * templates, failures reported through the result, and callers that wait in a routine or with
 * await.
 */
using System.Collections;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class AssetCatalogTests
{
    /// <summary>
    /// The order of registration matters to the tests: "chars" is given to boy1, girl1 and boy2
    /// with hat in between, and results are expected in that order. The dictionary gets an entry
    /// only when a loader runs, so a missing key means never built.
    /// </summary>
    private static (GameLoop Loop, AssetCatalog Catalog, Dictionary<string, int> Builds) Setup()
    {
        var loop = TestLoop.Create();
        var catalog = new AssetCatalog(loop);
        var builds = new Dictionary<string, int>();
        void Add(string address, params string[] labels) => catalog.Register(address, labels, () =>
        {
            builds[address] = builds.GetValueOrDefault(address) + 1;
            return new GameObject(address);
        });
        Add("boy1", "chars", "boys");
        Add("hat", "hats");
        Add("girl1", "chars");
        Add("boy2", "chars", "boys");
        return (loop, catalog, builds);
    }

    /// <summary>The result of a load that must have completed by now (tests step the loop by hand).</summary>
    private static AssetLoadResult Done(Task<AssetLoadResult> task)
    {
        // Checked before Result is read: on an unfinished task Result would block this thread,
        // which is the one that has to step the loop, and the test would hang instead of failing.
        Assert.True(task.IsCompletedSuccessfully, "the load has not completed");
        return task.Result;
    }

    [Fact]
    public void A_load_completes_on_the_next_frame_with_the_labels_templates_in_catalog_order()
    {
        var (loop, catalog, _) = Setup();
        loop.Step();
        var seen = new List<string>();

        var task = catalog.LoadAssetsAsync("chars", t => seen.Add(t.Name));
        // Neither the task nor the callback may run ahead within the call; both wait for the step
        // below.
        Assert.False(task.IsCompleted);
        Assert.Empty(seen);
        loop.Step();

        var result = Done(task);
        Assert.True(result.Succeeded);
        Assert.Equal(AssetLoadStatus.Succeeded, result.Status);
        Assert.Null(result.Error);
        Assert.Equal(new[] { "boy1", "girl1", "boy2" }, result.Templates.Select(t => t.Name));
        Assert.Equal(new[] { "boy1", "girl1", "boy2" }, seen);
        Assert.All(result.Templates, t => Assert.True(t.IsTemplate));
    }

    [Fact]
    public void Templates_are_built_once_and_kept_for_the_run()
    {
        var (loop, catalog, builds) = Setup();
        var first = catalog.LoadAssetsAsync("chars");
        // Asked for before the first load has completed, and boy1 and boy2 carry both labels, so
        // two pending loads compete for the same templates.
        var overlapping = catalog.LoadAssetsAsync("boys");
        loop.Step();
        var later = catalog.LoadAssetsAsync("chars");
        loop.Step();

        Assert.Equal(Done(first).Templates, Done(later).Templates);
        Assert.Same(Done(first).Templates[0], Done(overlapping).Templates[0]);
        Assert.All(builds.Values, count => Assert.Equal(1, count));
        // No load asked for the label "hats", so registering alone must not build anything.
        Assert.False(builds.ContainsKey("hat"));
    }

    /// <summary>
    /// Three ways to fail: a label no entry carries, where the loader plays no part, a loader that
    /// throws, and one that returns null.
    /// </summary>
    public static TheoryData<string, Func<GameObject>> Failures => new()
    {
        { "unknown label", () => new GameObject("fine") },
        { "broken", () => throw new InvalidDataException("the file is cut short") },
        { "broken", () => null! },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_load_reports_failure_next_frame_with_a_warning_and_never_throws(string label, Func<GameObject> loader)
    {
        var loop = TestLoop.Create();
        var catalog = new AssetCatalog(loop);
        // A sound entry under the same label shows that one bad entry fails the whole load: no
        // templates are returned, and the callback is not called even for "good".
        catalog.Register("good", new[] { "broken" }, () => new GameObject("good"));
        catalog.Register("bad", new[] { "broken" }, loader);
        var called = 0;

        var task = catalog.LoadAssetsAsync(label, _ => called++);
        Assert.False(task.IsCompleted);
        loop.Step();

        var result = Done(task);
        Assert.False(result.Succeeded);
        Assert.Equal(AssetLoadStatus.Failed, result.Status);
        Assert.Empty(result.Templates);
        Assert.False(string.IsNullOrEmpty(result.Error));
        Assert.Equal(0, called);
        Assert.Single(loop.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_throwing_loader_is_not_run_again()
    {
        var loop = TestLoop.Create();
        var catalog = new AssetCatalog(loop);
        var runs = 0;
        // Counts before throwing, so a second attempt would show as 2. The later load must still
        // fail, with the same error text as the first.
        catalog.Register("bad", new[] { "x" }, () =>
        {
            runs++;
            throw new IOException("unreadable");
        });

        var first = catalog.LoadAssetsAsync("x");
        loop.Step();
        var second = catalog.LoadAssetsAsync("x");
        loop.Step();

        Assert.Equal(1, runs);
        Assert.Contains("unreadable", Done(second).Error);
        Assert.Equal(Done(first).Error, Done(second).Error);
    }

    [Fact]
    public void A_second_entry_for_an_address_is_refused()
    {
        var loop = TestLoop.Create();
        var catalog = new AssetCatalog(loop);

        Assert.True(catalog.Register("a", new[] { "x" }, () => new GameObject("first")));
        // The refusal is a return value and a warning, not an exception, and the catalog keeps one
        // entry.
        Assert.False(catalog.Register("a", new[] { "x" }, () => new GameObject("second")));
        Assert.Single(catalog.Entries);
        Assert.Single(loop.Log.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Carries the routine and records what it saw. ResumedFrame stays 0 if the routine never gets
    /// past its yield.
    /// </summary>
    private sealed class Loader : Component
    {
        public AssetCatalog? Catalog;
        public AssetLoadResult? Result;
        public long ResumedFrame;

        public IEnumerator LoadChars()
        {
            var task = Catalog!.LoadAssetsAsync("chars");
            yield return task;
            // Reading Result cannot block here as long as the routine is resumed only after the
            // yielded task has completed.
            Result = task.Result;
            ResumedFrame = Loop.Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_by_yielding_its_task()
    {
        var (loop, catalog, _) = Setup();
        var loader = loop.ActiveScene.CreateObject("loader").AddComponent<Loader>();
        loader.Catalog = catalog;
        loop.Step();

        loader.StartRoutine(loader.LoadChars());
        // The load needs a frame to complete and the routine may need another to resume; three
        // leave room for both.
        loop.Run(3);

        Assert.NotNull(loader.Result);
        Assert.Equal(3, loader.Result!.Templates.Count);
        Assert.True(loader.ResumedFrame > 1);
    }

    [Fact]
    public void An_awaiting_caller_resumes_on_the_loop()
    {
        var (loop, catalog, _) = Setup();
        SynchronizationContext? resumedOn = null;
        AssetLoadResult? result = null;

        async Task Caller()
        {
            result = await catalog.LoadAssetsAsync("boys");
            resumedOn = SynchronizationContext.Current;
        }

        // The await inside Caller captures the synchronization context that is current when it
        // starts waiting, so the loop's context has to be entered around the call. It may be left
        // again before the step, since the capture has already happened.
        using (loop.EnterContext())
            _ = Caller();
        loop.Step();

        Assert.Equal(2, result!.Templates.Count);
        // Checks the context itself, since a continuation run elsewhere could have filled in the
        // result just as well.
        Assert.Same(loop.ActiveScene.Tasks.Context, resumedOn);
    }
}
