/*
 * Drives characters through death, panic, shaking and wandering in a simulated world and checks
 * the state they end up in. World builds a fresh crowd world for a test and routes the scene's
 * death event into _deaths, so a test can check who died and how often. A test then spawns
 * characters, through Standing when they must not wander off, steps the loop to let time pass, and
 * reads agent, animator and layer state. Durations are random whole seconds drawn by the game, so
 * tests run the loop past the longest possible case or measure each character separately.
 */
using System.Numerics;
using Crowdscope.Engine;
using ColorItemType = Crowdscope.Game.Item.ColorItemType;
using ScopeType = Crowdscope.Game.Item.ScopeType;

namespace Crowdscope.Game.Tests;

public sealed class CharacterMovementTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list starts empty
    /// every time and needs no clearing.
    /// </summary>
    private readonly List<Character> _deaths = new();

    private CrowdWorld World(int seed = 7, float groundSize = 60f)
    {
        var world = new CrowdWorld(seed, groundSize).WithStandardItems();
        // Subscribed before any character is spawned, and a list rather than a set, so a second
        // event for the same character would show up as a duplicate entry.
        SceneEvents.Of(world.Scene).OnCharacterDie += _deaths.Add;
        return world;
    }

    /// <summary>A character standing still (editor value) until something moves it.</summary>
    private static Character Standing(CrowdWorld world, GameObject template, Vector3 position, ScopeType scope = ScopeType.Item)
    {
        var c = world.Spawn(template, position, scope);
        // Cleared after the spawn and before the first step, so the character has no frame in
        // which to wander. A panic sets the flag again.
        c.m_canMove = false;
        return c;
    }

    [Fact]
    public void A_character_killed_twice_dies_once_and_its_pending_panic_does_nothing_afterwards()
    {
        var world = World();
        var c = Standing(world, world.AddCharacter("c_boy"), Vector3.Zero);
        world.Loop.Step();
        // Leaves the end of the run scheduled, so the deaths below happen while a panic is still
        // pending.
        c.RunAway();

        c.Die();
        c.Die();
        // A panic lasts at most 10 s of running plus 10 s of shaking, so 22 s passes every moment
        // at which it could still have acted.
        world.Loop.RunSeconds(22);

        Assert.Equal(new[] { c }, _deaths);
        Assert.False(c.IsAlive);
        Assert.False(c.m_agent!.Enabled);
        Assert.True(c.m_agent.IsStopped);
        Assert.True(c.m_animator!.IsTriggerSet("Shock"));
        Assert.False(c.m_animator.GetBool("Shaking"));
        // RunAway set this flag and shaking would clear it, so finding it still set shows that the
        // scheduled shaking never took effect on the dead character.
        Assert.True(c.m_canMove);
        c.StartShaking();
        Assert.False(c.m_animator.GetBool("Shaking"));
    }

    /// <summary>
    /// Only the first row wears a disguise. The second Alien row has none, which shows that the
    /// body's layers follow the scope the character was spawned with and not the presence of a
    /// disguise.
    /// </summary>
    public static TheoryData<ScopeType, bool> DeathScopes => new()
    {
        { ScopeType.Alien, true },
        { ScopeType.Alien, false },
        { ScopeType.Item, false },
        { ScopeType.Color, false },
        { ScopeType.Tattoo, false },
        { ScopeType.None, false },
    };

    [Theory]
    [MemberData(nameof(DeathScopes))]
    public void A_dead_body_turns_grey_and_moves_to_the_layers_of_its_level(ScopeType scope, bool disguised)
    {
        var world = World();
        var c = Standing(world, world.AddCharacter("c_boy"), Vector3.Zero, scope);
        if (disguised)
            world.Within(() => c.GenerateSpecificItem(new SavableItem { ScopeType = ScopeType.Alien, AlienIndex = 1 }));
        // The disguise arrives some frames after it is asked for, so the loop must run before the
        // lookup. The check that follows makes sure the row's premise holds before the character
        // dies.
        world.Loop.Run(3);
        var disguise = c.Items.SingleOrDefault();
        Assert.Equal(disguised, disguise is not null);

        c.Die();

        Assert.Same(world.ColorLess, c.m_fullbodyMesh!.SharedMaterials[0]);
        // In an Alien level the body, the coloured garments and the grey garments all end on
        // ItemVision. In an Item level, for example, the body and coloured garments go to Default
        // while the grey garments go to Crowd.
        var bodyLayer = scope == ScopeType.Alien ? Layers.ItemVision : Layers.Default;
        var greyLayer = scope == ScopeType.Alien ? Layers.ItemVision : Layers.Crowd;
        Assert.Equal(bodyLayer, c.m_fullbodyMesh.GameObject.Layer);
        Assert.Equal(bodyLayer, c.m_topClothMat!.GameObject.Layer);
        Assert.Equal(bodyLayer, c.m_bottomClothMat!.GameObject.Layer);
        Assert.Equal(greyLayer, c.m_topClothColorlessMat!.GameObject.Layer);
        Assert.Equal(greyLayer, c.m_bottomClothColorlessMat!.GameObject.Layer);
        if (disguise is not null)
        {
            // Within the disguise only the child named "alien skin" is expected on Default; its
            // root and the other child are expected on AlienVision.
            Assert.Equal(Layers.Default, disguise.Transform.Find("alien skin")!.GameObject.Layer);
            Assert.Equal(Layers.AlienVision, disguise.Transform.Find("unused skin")!.GameObject.Layer);
            Assert.Equal(Layers.AlienVision, disguise.GameObject.Layer);
            Assert.True(c.m_alienAnimator!.IsTriggerSet("Shock"));
        }

        Assert.Equal(new[] { c }, _deaths);
    }

    [Fact]
    public void A_death_panics_every_living_character_whose_collider_is_within_ten_units()
    {
        var world = World();
        var boy = world.AddCharacter("c_boy");
        // Its collider sits on a child object, so the character is found only if the search goes
        // from the collider it hits up to the character that owns it.
        var childCollider = world.BuildCharacter("c_child_collider", true, CrowdWorld.Palette, colliderOnChild: true);

        var dying = Standing(world, boy, Vector3.Zero);
        var near = Standing(world, boy, new Vector3(9.5f, 0, 0));
        // The distance counts to the collider, not to the pivot. This pivot is 10.2 units away,
        // yet the collider reaches inside the radius of ten; at 10.5 units, on the next line, it
        // no longer does.
        var edgeInside = Standing(world, boy, new Vector3(0, 0, -10.2f));
        var edgeOutside = Standing(world, boy, new Vector3(-10.5f, 0, 0));
        var far = Standing(world, boy, new Vector3(14f, 0, 5f));
        var viaChild = Standing(world, childCollider, new Vector3(0, 0, 8f));
        var dead = Standing(world, boy, new Vector3(3f, 0, 0));
        world.Loop.Step();
        // Calling Die here would add an entry to _deaths and panic the neighbours before the death
        // under test.
        dead.m_isAlive = false; // died earlier, out of this test's sight

        dying.Die();

        foreach (var c in new[] { near, edgeInside, viaChild })
        {
            Assert.True(c.m_isRunAway, c.Transform.Position.ToString());
            Assert.True(c.m_canMove);
            Assert.Equal(3f, c.m_agent!.Speed);
            // The end of the run must already be scheduled, otherwise the character would never go
            // on to shake and calm down.
            Assert.True(c.IsInvoking("DisableMovement"));
        }

        // The dying character lies inside its own radius, so it has to be left out of the panic as
        // well.
        foreach (var c in new[] { edgeOutside, far, dead, dying })
            Assert.False(c.m_isRunAway, c.Transform.Position.ToString());
        Assert.Equal(new[] { dying }, _deaths);
    }

    /// <summary>Runs 5 to 10 whole seconds, shakes 3 to 10, then walks at its own speed; a second panic on the way changes nothing.</summary>
    [Fact]
    public void A_panic_runs_then_shakes_for_whole_seconds_and_a_second_panic_never_restarts_it()
    {
        var world = World(seed: 31);
        var template = world.AddCharacter("c_boy");
        // Set on the template so that each spawned character has it. It differs from the running
        // speed of 3, so the final speed check proves that the walking speed was put back.
        template.GetComponent<Character>()!.m_moveSpeed = 1.5f;
        var crowd = Enumerable.Range(0, 8).Select(i => world.Spawn(template, new Vector3(i * 3f - 12f, 0, 0), ScopeType.Item)).ToList();
        world.Loop.Step();
        var start = world.Loop.Time.GameTime;
        foreach (var c in crowd)
            c.RunAway();
        var shakeAt = new Dictionary<Character, double>();
        var walkAt = new Dictionary<Character, double>();
        var walkSpeeds = crowd.ToDictionary(c => c, _ => new HashSet<float>());
        var stillStoppedAfterSecondPanic = true;

        // At 60 frames a second this covers 22 s, more than the longest run and shake together (10
        // + 10 s).
        for (var frame = 1; frame <= 22 * 60; frame++)
        {
            world.Loop.Step();
            var t = world.Loop.Time.GameTime - start;
            foreach (var c in crowd)
            {
                walkSpeeds[c].Add(c.m_animator!.GetFloat("WalkSpeed"));
                // Only the first shaking frame is recorded; the next branch then waits for the
                // flag to clear, which marks the return to walking.
                if (!shakeAt.ContainsKey(c) && c.m_animator.GetBool("Shaking"))
                {
                    shakeAt[c] = t;
                    Assert.False(c.m_canMove);
                    Assert.True(c.m_agent!.IsStopped);
                    c.RunAway(); // still counts as running away: ignored
                }
                else if (shakeAt.ContainsKey(c) && !walkAt.ContainsKey(c))
                {
                    if (!c.m_animator.GetBool("Shaking"))
                        walkAt[c] = t;
                    else
                        stillStoppedAfterSecondPanic &= c.m_agent!.IsStopped && !c.m_canMove;
                }
            }

            // The shortest run is 5 s, so at this frame no character has begun to shake.
            if (frame == 270)
                crowd.ForEach(c => c.RunAway()); // 4.5 s in: still running
        }

        Assert.All(crowd, c =>
        {
            AssertWholeSecondsIn(shakeAt[c], 5, 10);
            // The shake is timed from its own start, because the length of the run before it
            // differs between characters.
            AssertWholeSecondsIn(walkAt[c] - shakeAt[c], 3, 10);
            Assert.False(c.m_isRunAway);
            Assert.True(c.m_canMove);
            Assert.False(c.m_agent!.IsStopped);
            Assert.Equal(1.5f, c.m_agent.Speed);
            Assert.Subset(new HashSet<float> { 0f, 0.1f, 1f }, walkSpeeds[c]);
        });
        // The subset check above would also pass if nobody ever ran, so at least one character
        // must have reached the running value.
        Assert.Contains(crowd, c => walkSpeeds[c].Contains(1f));
        Assert.True(stillStoppedAfterSecondPanic);
        // Different times show that the characters do not all share one drawn duration.
        Assert.True(shakeAt.Values.Distinct().Count() > 1);
    }

    private static void AssertWholeSecondsIn(double seconds, int lo, int hi)
    {
        var whole = Math.Round(seconds);
        Assert.InRange(whole, lo, hi);
        // The tolerance is one and a half frames, 0.025 s. A change seen one frame late, at 7.017
        // s, rounds to 7 and passes; 7.05 s fails.
        Assert.True(Math.Abs(seconds - whole) < 1.5 / 60, $"{seconds} s is not a whole number of seconds");
    }

    [Fact]
    public void Shaking_stops_the_character_schedules_nothing_and_keeps_a_panic_under_way()
    {
        var world = World();
        var template = world.AddCharacter("c_boy");
        var calm = world.Spawn(template, new Vector3(-5, 0, 0), ScopeType.Item);
        var panicked = world.Spawn(template, new Vector3(5, 0, 0), ScopeType.Item);
        world.Loop.Run(10);
        panicked.RunAway();
        world.Loop.Run(10);

        calm.StartShaking();
        panicked.StartShaking();
        world.Loop.Run(2);

        Assert.True(calm.m_animator!.GetBool("Shaking"));
        Assert.True(calm.m_agent!.IsStopped);
        Assert.False(calm.m_canMove);
        Assert.Equal(0f, calm.m_animator.GetFloat("WalkSpeed"));
        // Shaking on its own has no scheduled end, so a calm character shakes until something
        // else, here a panic, releases it.
        Assert.False(calm.IsInvoking("DisableMovement") || calm.IsInvoking("ActiveMovement"));
        Assert.True(panicked.IsInvoking("DisableMovement"));

        calm.RunAway();
        Assert.True(calm.m_isRunAway);
        Assert.True(calm.m_agent.IsStopped); // it stays put until the panic lets it move again
        // One second more than the longest panic of 20 s, so the character must have been released
        // by now.
        world.Loop.RunSeconds(21);
        Assert.False(calm.m_agent.IsStopped);
        Assert.False(calm.m_animator.GetBool("Shaking"));
    }

    [Fact]
    public void A_wandering_character_walks_between_destinations_and_pauses_two_to_five_seconds()
    {
        var world = World(seed: 4);
        var template = world.AddCharacter("c_boy");
        template.GetComponent<Character>()!.m_moveSpeed = 3f;
        var c = world.Spawn(template, Vector3.Zero, ScopeType.Item);
        var speeds = new HashSet<float>();
        var standing = new List<double>();
        var last = c.Transform.Position;
        var still = 0.0;
        var travelled = 0f;

        for (var frame = 0; frame < 60 * 60; frame++)
        {
            world.Loop.Step();
            speeds.Add(c.m_animator!.GetFloat("WalkSpeed"));
            var step = Vector3.Distance(last, c.Transform.Position);
            travelled += step;
            last = c.Transform.Position;
            // At speed 3 a walking frame covers about 0.05 units, so this threshold separates
            // standing from walking without being upset by rounding.
            if (step < 1e-5f)
            {
                still += world.Loop.Options.FixedStep;
            }
            else
            {
                // A pause is stored when the character moves again, so one still open when the
                // loop ends is not judged.
                if (still > 0)
                    standing.Add(still);
                still = 0;
            }
        }

        Assert.Subset(new HashSet<float> { 0f, 0.1f }, speeds);
        Assert.Contains(0.1f, speeds);
        Assert.True(travelled > 20f, $"travelled {travelled}");
        // The limits here and on the next line are a little wider than two to five seconds,
        // leaving room for the frames spent stopping and setting off.
        Assert.Contains(standing, s => s >= 1.9);
        Assert.All(standing, s => Assert.True(s < 5.6, $"stood {s} s"));
        Assert.All(world.Log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    /// <summary>
    /// The first case has ground, but far from the character; the second has ground of size zero.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(0f)]
    public void A_character_far_from_walkable_ground_stays_put_with_one_warning_instead_of_freezing(float groundSize)
    {
        var world = World(groundSize: groundSize);
        var c = world.Spawn(world.AddCharacter("c_boy"), new Vector3(500, 0, 500), ScopeType.Item);

        // Long enough that a warning repeated on each frame or each new attempt would break the
        // count of one.
        world.Loop.RunSeconds(12);

        Assert.Equal(new Vector3(500, 0, 500), c.Transform.Position);
        Assert.True(
            world.Log.Lines(LogLevel.Warning).Count(l => l.Contains("no walkable ground", StringComparison.Ordinal)) == 1,
            string.Join("\n", world.Log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void A_pause_that_loses_the_ground_warns_and_the_character_chooses_no_new_destination()
    {
        var world = World(seed: 2);
        var c = world.Spawn(world.AddCharacter("c_boy"), Vector3.Zero, ScopeType.Item);
        // The rest has meaning only once the character has arrived, so arrival is asserted and not
        // assumed.
        Assert.True(world.Loop.RunUntil(() => c.isReachedEndPath, 60 * 60));
        c.m_agent!.SetDestination(new Vector3(25, 0, 25));
        world.Loop.RunSeconds(6);

        // Takes the walkable ground away from under the agent; the few steps that follow let the
        // character notice.
        world.Scene.Find("ground")!.GetComponent<NavSurface>()!.Enabled = false;
        world.Loop.Run(3);

        Assert.Single(world.Log.Lines(LogLevel.Warning), l => l == "Agent is not on the NavMesh.");
        Assert.True(c.isReachedEndPath);
        // With the coroutine stopped and the end-of-path flag still set, nothing is left waiting
        // to pick another destination.
        Assert.False(c.WaitTillCoroutine!.IsRunning);
    }
}
