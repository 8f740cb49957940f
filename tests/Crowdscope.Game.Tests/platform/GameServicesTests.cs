/*
 * Checks what GameServices.Install wires into a game loop, using a small scene with one camera and
 * one box. MakeLoop installs the services on the given folders, loads the scene and hands back the
 * loop with the box's tap counter. One test sends pointer input through a loop step to the
 * collider, and the other follows assets from the content folder and values into the data
 * directory and back.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

public class GameServicesTests
{
    private sealed class TapCounter : Component, IColliderTapHandler
    {
        public int Taps;

        public void OnTapped() => Taps++;
    }

    /// <summary>
    /// The scene delegate assigns the counter, so the returned target is only usable because the
    /// delegate has run by the time LoadScene returns.
    /// </summary>
    private static (GameLoop Loop, TapCounter Target) MakeLoop(string dataDir, string contentDir)
    {
        var loop = new GameLoop(new LoopOptions { Seed = 3 });
        GameServices.Install(loop, dataDir, contentDir);
        TapCounter? target = null;
        loop.LoadScene(new DelegateSceneSource("tap", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent<Camera>().IsMain = true;
            var box = scene.CreateObject("Box");
            // At depth 10 and two units wide, the box straddles the view axis of a camera left at
            // its default pose, so a ray through the screen centre meets it.
            box.Transform.Position = new Vector3(0, 0, 10);
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            target = box.AddComponent<TapCounter>();
        }));
        return (loop, target!);
    }

    [Fact]
    public void A_press_that_no_widget_takes_taps_the_collider_under_it_through_the_main_camera()
    {
        using var data = new TempDirectory();
        var (loop, target) = MakeLoop(data.Path, data.Path);
        var queue = loop.Services.Get<InputQueue>();
        var centre = new Vector2(loop.Screen.Width / 2f, loop.Screen.Height / 2f);

        queue.PointerDown(0, centre);
        queue.PointerUp(0, centre);
        loop.Step();
        Assert.Equal(1, target.Taps);

        // Far off to the side the ray misses the box.
        queue.PointerDown(0, new Vector2(5, 5));
        queue.PointerUp(0, new Vector2(5, 5));
        loop.Step();
        Assert.Equal(1, target.Taps);
    }

    /// <summary>Each service works on the folders it was given: templates and meshes from the content, stores and notices in the data directory.</summary>
    [Fact]
    public void The_services_read_the_content_folder_and_write_the_data_directory()
    {
        using var data = new TempDirectory();
        var (loop, _) = MakeLoop(data.Path, GameContent.Root);

        Assert.Equal(GameContent.Root, loop.Services.Get<ContentLibrary>().Root);
        Assert.Contains(GameContent.Root, loop.Services.Get<MeshLibrary>().Roots);
        var characters = new List<GameObject>();
        var load = loop.Services.Get<AssetCatalog>().LoadAssetsAsync(ContentLabels.Characters, characters.Add);
        // Loading finishes only as the loop runs, so the loop is driven until the task completes,
        // with a limit on the wait.
        Assert.True(loop.RunUntil(() => load.IsCompleted, 10));
        // The sequences are compared in order, so the characters must also arrive in the order the
        // content lists them.
        Assert.Equal(GameContent.Characters.Select(c => c.Name), characters.Select(c => c.Name));

        var completed = false;
        loop.Services.Get<PublishingSdk>().LevelStarted(LevelType.Regular, 4, () => completed = true);
        // No loop step lies between the call and this check, so the callback has to run within
        // LevelStarted itself.
        Assert.True(completed);
        Assert.Contains("\"LevelStarted\"", File.ReadAllText(Path.Combine(data.Path, PublishingSdk.EventsFileName)), StringComparison.Ordinal);

        loop.Services.Get<GameStores>().Coins = 50;
        Assert.Equal(50, loop.Services.Get<PreferenceStore>().GetInt("Coins", 0));
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
        // A second loop on the same data directory stands for a restart: its coins can only come
        // from what the first one wrote.
        var (again, _) = MakeLoop(data.Path, data.Path);
        Assert.Equal(50, again.Services.Get<GameStores>().Coins);
    }
}
