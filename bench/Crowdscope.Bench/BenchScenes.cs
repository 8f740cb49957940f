/*
 * Builds seeded game loops for benchmarks to measure against: one with an empty scene, and one
 * that starts from it and adds a field of colliders. Positions, turns and sizes come from the
 * loop's own random source, so the order of the draws decides the layout, and adding or moving one
 * draw changes the colliders that follow.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Bench;

/// <summary>Scenes shared by the physics and navigation benchmarks.</summary>
internal static class BenchScenes
{
    public static GameLoop EmptyLoop(int seed = 42)
    {
        var loop = new GameLoop(new LoopOptions { Seed = seed });
        loop.LoadScene(new DelegateSceneSource("bench", _ => { }));
        return loop;
    }

    /// <summary>A thousand spheres, capsules and boxes spread over a 100 x 100 field, some turned, some on layer 2.</summary>
    public static GameLoop ThousandColliders()
    {
        var loop = EmptyLoop();
        var scene = loop.ActiveScene;
        var random = loop.Random;
        for (var i = 0; i < 1000; i++)
        {
            var obj = scene.CreateObject($"c{i}");
            // Every tenth object, from i = 0, goes on layer 2: 100 of them, with 900 on layer 9.
            obj.Layer = i % 10 == 0 ? 2 : 9;
            obj.Transform.Position = new Vector3(random.Range(-50f, 50f), random.Range(0f, 3f), random.Range(-50f, 50f));
            obj.Transform.EulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            // The shapes take turns, giving 334 spheres, 333 capsules and 333 boxes.
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<SphereCollider>().Radius = random.Range(0.2f, 1f);
                    break;
                case 1:
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.3f;
                    capsule.Height = 1.8f;
                    capsule.Center = new Vector3(0, 0.9f, 0);
                    break;
                default:
                    obj.AddComponent<BoxCollider>().Size = new Vector3(random.Range(0.5f, 3f), random.Range(0.5f, 3f), random.Range(0.5f, 3f));
                    break;
            }
        }

        return loop;
    }
}
