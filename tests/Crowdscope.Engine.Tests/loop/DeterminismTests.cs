/*
 * Runs a scene that mixes routines, tweens, timed calls, tasks and per-frame updates, and checks
 * that the seed alone decides how it ends. Spawner keeps creating walkers from a template and
 * destroys some of them; each Walker turns and moves by random draws, and a Spinner on its child
 * rotates steadily. They all share Loop.Random where they draw, so the order in which the loop
 * resumes them affects every later value. RunAndDescribe turns the end state into text, and the
 * test compares that text for equal and different seeds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Crowdscope.Engine.Tests;

/// <summary>A busy little scene run twice with one seed must end in exactly the same state.</summary>
public class DeterminismTests
{
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Has to be set before the first spawn, since SpawnEvery instantiates it without a null
        /// check.
        /// </summary>
        public GameObject? Template;
        public int Spawned;
        public int Destroyed;
        private readonly List<GameObject> _alive = new();

        protected internal override void Start()
        {
            StartRoutine(SpawnEvery());
            var pulse = Tween.Sequence(Scene);
            // Loops without end, so a tween is still active when the run is described.
            pulse.Append(Transform.TweenScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo));
        }

        private IEnumerator SpawnEvery()
        {
            while (true)
            {
                yield return new WaitForSeconds(Loop.Random.Range(0.1f, 0.4f));
                var walker = Instantiate(Template!);
                walker.Name = $"walker{Spawned++}";
                walker.Transform.Position = Loop.Random.InsideUnitSphere() * 10f;
                walker.Transform.LocalScale = new Vector3(0.5f);
                walker.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
                _alive.Add(walker);
                // Drops walkers destroyed since the last spawn, including the previous victim, so
                // that none is picked twice.
                _alive.RemoveAll(o => o.IsDestroyed || o.IsDestroyPending);
                // Up to 12 walkers may live. The 13th spawn and each one after it destroys a
                // random walker, possibly the new one.
                if (_alive.Count > 12)
                {
                    var victim = _alive[Loop.Random.Range(0, _alive.Count)];
                    victim.Destroy();
                    Destroyed++;
                }
            }
        }
    }

    private sealed class Walker : Component
    {
        public Vector3 Velocity;

        protected internal override void Start()
        {
            Velocity = new Vector3(Loop.Random.Range(-1f, 1f), 0, Loop.Random.Range(-1f, 1f));
            // Turn schedules itself again at its end, so this one call starts a chain that goes on
            // while the walker lives.
            Invoke(nameof(Turn), Loop.Random.Range(0.2f, 1f));
            _ = Wander();
        }

        protected internal override void Update() => Transform.LocalPosition += Velocity * Loop.Time.DeltaTime;

        private void Turn()
        {
            var yaw = Loop.Random.Range(0f, 360f);
            // The new speed is drawn when the tween completes, not here, so the order of tween
            // completions also affects the random sequence.
            Transform.TweenRotate(new Vector3(0, yaw, 0), 0.5f)
                .OnComplete(() => Velocity = Transform.Forward * Loop.Random.Range(0.5f, 2f));
            Invoke(nameof(Turn), Loop.Random.Range(0.5f, 1.5f));
        }

        private async Task Wander()
        {
            await Delay(Loop.Random.Range(100, 600));
            // Both delays are drawn, left to right, before either is awaited; the longer one
            // decides when the walker goes on.
            await Task.WhenAll(Delay(Loop.Random.Range(10, 300)), Delay(Loop.Random.Range(10, 300)));
            // The spawner may have destroyed this walker during the delays. The random value is
            // drawn only for a living one.
            if (!GameObject.IsDestroyed)
                Transform.LocalPosition += Vector3.UnitY * Loop.Random.Value();
        }
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.Rotate(new Vector3(0, 90f * Loop.Time.DeltaTime, 0));
    }

    private static GameObject WalkerTemplate()
    {
        var template = new GameObject("walker");
        template.AddComponent<Walker>();
        var hat = new GameObject("hat");
        hat.Transform.SetParent(template.Transform);
        hat.Transform.LocalPosition = new Vector3(0, 2, 0);
        hat.AddComponent<Spinner>();
        return template;
    }

    private static string RunAndDescribe(int seed, out Spawner spawner)
    {
        var template = WalkerTemplate();
        Spawner? made = null;
        var loop = TestLoop.Create(
            scene =>
            {
                made = scene.CreateObject("spawner").AddComponent<Spawner>();
                made.Template = template;
            },
            seed);
        using (loop.EnterContext())
            loop.Run(400);
        spawner = made!;

        var text = new StringBuilder();
        foreach (var o in loop.ActiveScene.AllObjects())
        {
            var t = o.Transform;
            // The R format writes floats so that they read back unchanged, so even a tiny drift in
            // position or scale shows up in the text.
            text.AppendLine(CultureInfo.InvariantCulture, $"{o.Path} {t.Position:R} {t.Rotation:R} {t.LocalScale:R} {o.Layer}");
        }

        // The next draw exposes a run that used the generator a different number of times, even if
        // all objects ended up alike.
        text.AppendLine(CultureInfo.InvariantCulture, $"spawned {made!.Spawned} destroyed {made.Destroyed} next draw {loop.Random.NextUInt()}");
        text.AppendLine(CultureInfo.InvariantCulture, $"tweens {loop.ActiveScene.Tweens.ActiveCount} routines {loop.ActiveScene.Routines.Count} calls {loop.ActiveScene.TimedCalls.Count}");
        // Without this, two runs that failed in the same way would still compare as equal.
        Assert.Empty(loop.Log.Lines(LogLevel.Error));
        return text.ToString();
    }

    [Fact]
    public void The_same_seed_gives_the_same_end_state_and_another_seed_another()
    {
        var first = RunAndDescribe(42, out var spawner);
        var second = RunAndDescribe(42, out _);
        var other = RunAndDescribe(7, out _);

        // Guards against a scene too quiet to prove anything: destruction starts only with the
        // 13th spawn.
        Assert.True(spawner.Spawned > 15, $"only {spawner.Spawned} spawned");
        Assert.True(spawner.Destroyed > 0);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }
}
