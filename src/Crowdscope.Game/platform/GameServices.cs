using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// Puts together the platform services a run of the game uses: the two stores and the events
/// log in the data directory, the asset catalog filled from the content folder, the publishing
/// SDK, haptics, audio, input routing with taps on 3D colliders through the main camera.
/// The window host and the headless runner both start the game through here.
/// </summary>
public static class GameServices
{
    /// <summary>The folder with scenes/ and templates/ that ships beside the game's binaries.</summary>
    public static string DefaultContentDirectory =>
        Path.Combine(AppContext.BaseDirectory, "content");

    public static ComponentTypeRegistry ComponentTypes() =>
        new(typeof(GameServices).Assembly);

    public static ContentLibrary Install(GameLoop loop, string dataDirectory, string? contentDirectory = null)
    {
        var services = loop.Services;
        var log = loop.Log;
        var prefs = new PreferenceStore(dataDirectory, log);
        var save = new SaveStore(dataDirectory, log);
        services.Register(prefs);
        services.Register(save);
        services.Register(new GameStores(prefs, save));
        services.Register(new PublishingSdk(loop, dataDirectory));
        services.Register(new Haptics());
        AudioSystem.For(loop);

        var content = new ContentLibrary(contentDirectory ?? DefaultContentDirectory, ComponentTypes(), log);
        var catalog = new AssetCatalog(loop);
        content.RegisterTemplates((address, labels, loader) => catalog.Register(address, labels, loader));
        services.Register(catalog);
        services.Register(content);
        // Baked mesh files lie beside their scenes.
        services.Get<MeshLibrary>().AddRoot(content.Root);
        services.Get<MeshLibrary>().AddRoot(Path.Combine(content.Root, "scenes"));

        var router = InputRouter.Install(loop);
        router.WorldTap = TapThroughMainCamera;
        router.InvertVerticalDrag = prefs.GetInt(StoreKeys.InvertAimY.Name, StoreKeys.InvertAimY.Default) == 1;
        return content;
    }

    /// <summary>A press that no widget took taps the nearest collider under it, seen through the main camera.</summary>
    public static bool TapThroughMainCamera(Scene scene, System.Numerics.Vector2 screenPoint)
    {
        var camera = RenderWorld.Of(scene).MainCamera;
        if (camera is null)
            return false;
        return PhysicsWorld.Of(scene).NotifyTap(camera.ScreenPointToRay(screenPoint));
    }
}
