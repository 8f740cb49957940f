/*
 * Checks that a scene file is turned into live objects with their fields, assets and references
 * filled in. RigScene is the shared sample and AssertPlaza lists what must come out of it; the
 * scene writer's tests use both for their round trip, so a change to one usually needs a change to
 * the other. The tests here load the sample from disk into a test loop, step it, and look at the
 * active scene. One checks the values, the other the moment they are set and that a reload shares
 * nothing with the load before.
 */
using System.Numerics;
using static Crowdscope.Engine.Tests.SceneFixtures;

namespace Crowdscope.Engine.Tests;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Each test case runs on its own instance of the class, so the directory is not shared between
    /// tests and Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crowdscope-scene-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SceneDataContext Context(Func<string, GameObject?>? templates = null) =>
        new(new ComponentTypeRegistry(typeof(SceneFileTests).Assembly), templates);

    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Several kinds of value appear in more than one form, such as colours as hex text or as
    /// arrays, and enums by name or by number. The Turret stands before the camera, barrel and
    /// slots it refers to, so its references cannot be resolved by reading the file once from top
    /// to bottom. Numbers in the sample are repeated in AssertPlaza and in the text expected from
    /// Awake.
    /// </summary>
    internal const string RigScene = """
        {
          "name": "Plaza",
          "assets": {
            "skin": { "type": "Paint", "Name": "skin", "Tint": "#FFCC99", "Shininess": 0.25 },
            "cloth": { "type": "Paint", "Name": "cloth", "Tint": [0.5, 0.25, 1, 0.5] }
          },
          "objects": [
            {
              "name": "Rig",
              "layer": 2,
              "transform": { "position": [1, 2, 3], "rotation": [10, 90, 0], "scale": [2, 2, 2] },
              "components": [
                {
                  "type": "Turret",
                  "UniqueCharName": "c_12_34",
                  "ID": 4242,
                  "_ScopeType": "Color",
                  "m_levelScopes": ["Item", 6],
                  "_IconColor": "#10203040",
                  "m_clothsColors": ["#FF0000", [0, 255, 0], [0, 0, 255, 128]],
                  "m_offset": [0.5, -1, 2],
                  "m_delta": [3, 4],
                  "m_rot": [0, 0, 0, 1],
                  "m_pivot": { "ref": "Rig/Barrel" },
                  "m_clampX": [-10, 30],
                  "m_isBoy": false,
                  "m_cam": { "ref": "Rig/MainCamera", "component": "Eye" },
                  "m_targets": [{ "ref": "Crowd/Slot" }, { "ref": "Crowd/Slot[1]" }, null],
                  "m_parts": [{ "ref": "Rig/Barrel" }, { "ref": "Rig/Barrel", "component": "Part[1]" }],
                  "m_paint": { "asset": "skin" },
                  "m_paints": [{ "asset": "skin" }, { "asset": "cloth" }],
                  "m_shape": { "type": "BoxShape", "Size": 2, "Extents": [1, 2, 3] },
                  "m_shapes": [{ "type": "SphereShape", "Rings": 12 }],
                  "m_slot": { "name": "left", "index": 3 },
                  "m_names": { "1": "one", "20": "twenty" },
                  "m_tint": [1, 0, 0],
                  "m_maybe": 7
                }
              ],
              "children": [
                {
                  "name": "MainCamera",
                  "components": [{ "type": "Eye", "FieldOfView": 40 }]
                },
                {
                  "name": "Barrel",
                  "active": false,
                  "components": [
                    { "type": "Part", "Owner": { "ref": "Rig" }, "_Vision": "Tattoo" },
                    { "type": "Part", "enabled": false, "_UniqueName": "u_1_2" }
                  ]
                }
              ]
            },
            {
              "name": "Crowd",
              "children": [ { "name": "Slot" }, { "name": "Slot", "layer": 9 } ]
            }
          ]
        }
        """;

    [Fact]
    public void A_scene_file_fills_fields_of_every_kind_and_resolves_references()
    {
        var file = SceneFile.Load(Write("Plaza.scene.json", RigScene), Context());
        // The loop is stepped once after the load is asked for, and only then is ActiveScene read.
        var loop = TestLoop.Create();
        loop.LoadScene(file);
        loop.Step();
        var scene = loop.ActiveScene;
        Assert.Equal("Plaza", scene.Name);

        AssertPlaza(scene.RootObjects);
    }

    [Fact]
    public void Fields_are_set_before_awake_and_each_load_makes_fresh_objects()
    {
        var file = SceneFile.Load(Write("Plaza.scene.json", RigScene), Context());
        var loop = TestLoop.Create();
        loop.LoadScene(file);
        loop.Step();
        var first = loop.ActiveScene.FindComponent<Turret>()!;
        // The parts are the name, the length of m_clampX, the camera's field of view and the
        // number of parts. A Turret with nothing filled in would give "|2||0", so the 40 and the
        // last 2 prove that references, too, are in place before Awake runs.
        Assert.Equal("c_12_34|2|40|2", first.SeenInAwake);

        loop.ReloadScene();
        loop.Step();
        var second = loop.ActiveScene.FindComponent<Turret>()!;
        Assert.NotSame(first, second);
        // Assets are shared within one load but not between loads, so changing a paint in one
        // scene cannot leak into the next.
        Assert.NotSame(first.m_paint, second.m_paint);
        // The reference must lead to the camera of the new scene, not to the one from the first
        // load.
        Assert.Same(loop.ActiveScene.Find("Rig/MainCamera")!.GetComponent<Eye>(), second.Cam);
    }

    /// <summary>Everything the Plaza scene sets, checked on its root objects.</summary>
    internal static void AssertPlaza(IReadOnlyList<GameObject> roots)
    {
        // Takes root objects instead of a scene, so that it also works on the result of Build,
        // where no loop is running.
        var rig = ObjectPaths.Find(roots, "Rig")!;
        var camera = ObjectPaths.Find(roots, "Rig/MainCamera")!;
        var barrel = ObjectPaths.Find(roots, "Rig/Barrel")!;
        // Both children are called Slot, so they are taken by position: slots[1] is what the file
        // calls Crowd/Slot[1].
        var slots = ObjectPaths.Find(roots, "Crowd")!.Transform.Children.Select(c => c.GameObject).ToArray();
        var t = rig.GetComponent<Turret>()!;

        Assert.Equal(2, rig.Layer);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), rig.Transform.LocalScale);
        // Angles are compared to three decimals, which leaves room for float rounding in the
        // rotation.
        Assert.Equal(10f, rig.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(90f, rig.Transform.LocalEulerAngles.Y, 3);
        Assert.False(barrel.ActiveSelf);
        Assert.Equal(9, slots[1].Layer);

        Assert.Equal("c_12_34", t.UniqueCharName);
        Assert.Equal(4242, t.ID);
        Assert.Equal(Vision.Color, t._ScopeType);
        // The file gives "Item" and 6. The number is matched by enum value, and 6 is Tattoo.
        Assert.Equal(new[] { Vision.Item, Vision.Tattoo }, t.m_levelScopes);
        // Hex digits run red, green, blue, alpha, so the last pair, 40, is the alpha.
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 0x40), t._IconColor);
        // Array items for a Color32 are bytes from 0 to 255, and a missing fourth item means
        // opaque. Color fields such as Tint take fractions from 0 to 1 instead.
        Assert.Equal(new[] { new Color32(255, 0, 0), new Color32(0, 255, 0), new Color32(0, 0, 255, 128) }, t.m_clothsColors);
        Assert.Equal(new Vector3(0.5f, -1, 2), t.m_offset);
        Assert.Equal(new Vector2(3, 4), t.m_delta);
        Assert.Equal(new[] { -10, 30 }, t.ClampX);
        Assert.False(t.IsBoy);
        Assert.Equal(new Color(1, 0, 0), t.m_tint);
        Assert.Equal(7, t.m_maybe);
        // The file does not mention m_speed, so the value of the field initializer must survive
        // loading.
        Assert.Equal(2.5f, t.m_speed);

        // The reference names only an object; the type of the field decides that its Transform is
        // meant.
        Assert.Same(barrel.Transform, t.m_pivot);
        Assert.Same(camera.GetComponent<Eye>(), t.Cam);
        Assert.Equal(40f, t.Cam!.FieldOfView);
        // A null in the list keeps its place and is not dropped.
        Assert.Equal(new GameObject?[] { slots[0], slots[1], null }, t.Targets);
        // The first reference names no component and gets the first Part on the barrel; the second
        // asks for Part[1]. The barrel is inactive, yet references to it still resolve.
        var parts = barrel.Components.OfType<Part>().ToArray();
        Assert.Equal(parts, t.Parts);
        // The file says only "Rig", and the loader finds the Turret on it because Owner has that
        // type.
        Assert.Same(t, parts[0].Owner);
        Assert.Equal(Vision.Tattoo, parts[0]._Vision);
        Assert.False(parts[1].Enabled);
        Assert.Equal("u_1_2", parts[1]._UniqueName);

        // Both fields name the asset "skin", so they must hold the same instance and not two equal
        // copies.
        Assert.Same(t.m_paint, t.m_paints[0]);
        Assert.Equal("skin", t.m_paint!.Name);
        Assert.Equal(Color32.FromHex("#FFCC99").ToColor(), t.m_paint.Tint);
        Assert.Equal(0.25f, t.m_paint.Shininess);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), t.m_paints[1].Tint);
        // Shape is abstract, so the "type" in the file picks the class to make. Size is declared
        // in the base class and is filled as well.
        var box = Assert.IsType<BoxShape>(t.m_shape);
        Assert.Equal(2f, box.Size);
        Assert.Equal(new Vector3(1, 2, 3), box.Extents);
        Assert.Equal(12, Assert.IsType<SphereShape>(Assert.Single(t.m_shapes)).Rings);
        // A record compares by value, so this checks both constructor arguments at once.
        Assert.Equal(new SlotRecord("left", 3), t.m_slot);
        // JSON keys are text; they are converted to the int key type of the dictionary.
        Assert.Equal(new Dictionary<int, string> { [1] = "one", [20] = "twenty" }, t.m_names);
    }
}
