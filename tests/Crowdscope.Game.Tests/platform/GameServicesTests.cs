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
            box.Transform.Position = new Vector3(0, 0, 10);
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            target = box.AddComponent<TapCounter>();
        }));
        return (loop, target!);
    }

    [Fact]
    public void A_press_that_no_widget_takes_taps_the_collider_under_it_through_the_main_camera()
    {
        using var data = new TempDataDirectory();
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

    [Fact]
    public void Every_service_the_game_reaches_is_registered_and_the_stores_live_in_the_data_directory()
    {
        using var data = new TempDataDirectory();
        var (loop, _) = MakeLoop(data.Path, data.Path);
        var stores = loop.Services.Get<GameStores>();
        Assert.NotNull(loop.Services.Get<AssetCatalog>());
        Assert.NotNull(loop.Services.Get<PublishingSdk>());
        Assert.NotNull(loop.Services.Get<Haptics>());
        Assert.NotNull(loop.Services.Get<ContentLibrary>());

        loop.Services.Get<PreferenceStore>().SetInt("Coins", 50);
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
        var (again, _) = MakeLoop(data.Path, data.Path);
        Assert.Equal(50, again.Services.Get<PreferenceStore>().GetInt("Coins", 0));
        Assert.NotNull(stores);
    }
}
