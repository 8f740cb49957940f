using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

/// <summary>A loop with a canvas at 1280 x 720 and helpers to put widgets on it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Loop = TestLoop.Create();
        Loop.Screen.Width = width;
        Loop.Screen.Height = height;
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        Router = InputRouter.Install(Loop);
    }

    public GameLoop Loop { get; }

    public Scene Scene => Loop.ActiveScene;

    public Canvas Canvas { get; }

    public InputRouter Router { get; }

    public InputQueue Queue => Router.Queue;

    /// <summary>An element pinned by its lower-left corner at (x, y) of its parent, with a size.</summary>
    public GameObject Box(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var obj = Scene.CreateObject(name, (parent ?? Canvas.GameObject).Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return obj;
    }

    public UiImage Image(string name, float x, float y, float width, float height, GameObject? parent = null) =>
        Box(name, x, y, width, height, parent).AddComponent<UiImage>();

    public UiButton Button(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var image = Image(name, x, y, width, height, parent);
        return image.GameObject.AddComponent<UiButton>();
    }

    public void Press(float x, float y, int id = 0) => Queue.PointerDown(id, new Vector2(x, y));

    public void MoveTo(float x, float y, int id = 0) => Queue.PointerMove(id, new Vector2(x, y));

    public void Release(float x, float y, int id = 0) => Queue.PointerUp(id, new Vector2(x, y));

    public void Step() => Loop.Step();

    /// <summary>A press and release at one point, routed in the next frame.</summary>
    public void Tap(float x, float y, int id = 0)
    {
        Press(x, y, id);
        Release(x, y, id);
        Step();
    }
}
