/*
 * Tests the bot from its parts up to the whole. HumanMouse is driven alone with a bare InputQueue,
 * one Advance per frame, and the queue is drained to see what it sent. HumanEyes is then fed
 * frames by hand on a playable level whose loop stands still meanwhile, so only the circle or the
 * scenery decides what is learned. Last, HumanPlayer plays whole levels: its AfterFrame runs
 * inside the condition given to RunUntil, and the level's result ends the run. Seeds are fixed,
 * and mistakes is set to 0 or 1 to choose between clean play and wrong shots.
 */
using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game.Tests;

/// <summary>
/// The bot with a person's limits: its hand (the desktop mouse events it queues and how fast the
/// cursor goes), its eyes (what counts as seen and when a clue is learned) and a whole level
/// played through them.
/// </summary>
[Collection(RifleCollection.Name)]
public sealed class HumanPlayerTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1280, 720, 25f)]
    [InlineData(960, 540, 18.75f)]
    [InlineData(1920, 1080, 37.5f)]
    public void The_cursor_travels_at_most_1500_pixels_a_second_at_720_high_scaled_with_the_height(int width, int height, float perFrame)
    {
        // The limit per frame is 1500 / 60 = 25 px at 720 high and goes with the height: 25 * 540
        // / 720 = 18.75 and 25 * 1080 / 720 = 37.5.
        var queue = new InputQueue();
        var mouse = new HumanMouse(queue, new ScreenInfo { Width = width, Height = height });
        var start = mouse.Position;
        mouse.MoveBy(new Vector2(150f, 200f));
        var positions = new List<Vector2>();
        // The slowest case needs 14 frames, so the cap of 60 only keeps a cursor that never
        // arrives from hanging the test.
        for (var i = 0; i < 60 && mouse.IsMoving; i++)
        {
            mouse.Advance(Frame);
            positions.AddRange(queue.TakeAll().Select(e => e.Position));
        }

        // Putting the start in front pairs each position with the one before it; Zip stops at the
        // shorter list, which leaves one distance per move event.
        var steps = positions.Prepend(start).Zip(positions, (a, b) => Vector2.Distance(a, b)).ToList();
        Assert.All(steps, d => Assert.True(d <= perFrame + 1e-3f, $"a frame moved {d} px"));
        // The move is 250 px long (150 by 200), so the counts are 10, 14 and 7. An exact count
        // also rules out a cursor that keeps under the limit by dawdling.
        Assert.Equal((int)MathF.Ceiling(250f / perFrame), steps.Count);
        Assert.True(Vector2.Distance(start + new Vector2(150f, 200f), positions[^1]) < 0.01f, $"ended at {positions[^1]}");
    }

    [Fact]
    public void The_cursor_stops_at_the_windows_edge_unless_captured_comes_back_after_a_capture_and_the_buttons_are_those_of_the_window()
    {
        var queue = new InputQueue();
        var screen = new ScreenInfo { Width = 1280, Height = 720 };
        var mouse = new HumanMouse(queue, screen);
        // From the middle, x = 640, the last column 1279 is 639 px away, 26 frames at 25 px. The
        // 120 frames would cover the full 2000 px, so what lies past the edge has to be dropped
        // for IsMoving to be false.
        mouse.MoveBy(new Vector2(2000f, 0f));
        for (var i = 0; i < 120; i++)
            mouse.Advance(Frame);
        Assert.Equal(1279f, mouse.Position.X);
        Assert.Equal(360f, mouse.Position.Y, 0.01f);
        Assert.False(mouse.IsMoving);

        // Captured, it goes on past the edge; the capture's end puts it back where it began.
        mouse.FollowCapture(true);
        // Four frames cover 100 px, and 1279 + 100 = 1379 lies outside the 1280 wide window.
        mouse.MoveBy(new Vector2(100f, 0f));
        for (var i = 0; i < 10; i++)
            mouse.Advance(Frame);
        Assert.Equal(1379f, mouse.Position.X, 0.01f);
        // Empties the queue of the moves so far, so that the next TakeAll holds only what the end
        // of the capture sends.
        queue.TakeAll();
        mouse.FollowCapture(false);
        Assert.Equal(1279f, mouse.Position.X);
        // The jump back has to be queued as a move too, or the game would go on believing the
        // cursor is at 1379.
        Assert.Equal([InputEvent.Move(0, mouse.Position)], queue.TakeAll());

        mouse.PressLeft();
        mouse.ReleaseLeft();
        mouse.PressRight();
        // A second press while the button is held must queue nothing: the list below has one
        // KeyDown. The left button travels as pointer 0, the right one as a key.
        mouse.PressRight();
        mouse.ReleaseRight();
        var at = mouse.Position;
        Assert.Equal(
            [InputEvent.Down(0, at), InputEvent.Up(0, at), InputEvent.KeyDown(Key.MouseRight), InputEvent.KeyUp(Key.MouseRight)],
            queue.TakeAll());
    }

    /// <summary>A character the main camera of the level sees, with its place on screen.</summary>
    private static (Character Character, Vector2 OnScreen) SeenCharacter(LevelRun run, Camera cam)
    {
        // Takes the first visible one in crowd order. It throws if there is none, so a bad view
        // fails as setup and not as a wrong result.
        foreach (var c in run.Crowd)
        {
            if (HumanEyes.Seen(run.Scene, cam, c) is { } at)
            {
                var p = cam.WorldToScreenPoint(at);
                return (c, new Vector2(p.X, p.Y));
            }
        }

        throw new InvalidOperationException("the post sees nobody");
    }

    [Fact]
    public void A_clue_is_learned_after_0_3_s_on_end_in_the_scope_circle_and_not_before()
    {
        using var run = new LevelRun(seed: 2).Playable();
        var cam = run.Level.Sniper!.m_cam!;
        var eyes = new HumanEyes();
        var (target, onScreen) = SeenCharacter(run, cam);

        // Feeds the eyes whole frames of 1/60 s without stepping the loop, so the character stays
        // under the circle given.
        void Look(int frames, Vector2 circle)
        {
            for (var i = 0; i < frames; i++)
                eyes.LookThroughScope(run.Level, cam, circle, 40f, Frame, run.Time);
        }

        // Eleven frames in, one out, eleven in again: never 0.3 s on end.
        Look(11, onScreen);
        // One frame with the circle 200 px aside has to start the count again. If time merely
        // added up, 22 frames would be 0.37 s and the clue would be known already.
        Look(1, onScreen + new Vector2(200f, 0f));
        Look(11, onScreen);
        Assert.Null(eyes.Wanted(run.Level, target));
        // 11 + 6 = 17 frames on end are 0.283 s, still short; the single frame after them is the
        // 18th and reaches 0.3 s.
        Look(6, onScreen);
        Assert.Null(eyes.Wanted(run.Level, target));
        Look(1, onScreen);
        // Wanted is null until the character is learned, then true or false. Whoever was seen
        // first may or may not carry a clue, so the expected answer is worked out from its items.
        var carries = target.Items.Any(run.Level.m_targetItems.Contains);
        Assert.Equal(carries, eyes.Wanted(run.Level, target));
    }

    private static Vector2 Project(Camera cam, Character c)
    {
        var p = cam.WorldToScreenPoint(AutoAim.BodyCentre(c));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_character_behind_scenery_is_not_seen_and_never_learned()
    {
        using var run = new LevelRun(seed: 2).Playable();
        var cam = run.Level.Sniper!.m_cam!;
        var (character, onScreen) = SeenCharacter(run, cam);
        var eye = cam.Transform.Position;
        var body = AutoAim.BodyCentre(character);
        // A wall halfway along the line of sight, wide and high enough to cover head and chest.
        run.Within(() =>
        {
            var wall = run.Scene.CreateObject("wall");
            wall.Layer = Layers.Default;
            // The wall is turned to face the eye, so its 6 by 6 side crosses the line of sight and
            // the 0.5 runs along it.
            wall.Transform.Position = Vector3.Lerp(eye, body, 0.5f);
            wall.Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(body - eye), Vector3.UnitY);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.5f);
        });
        run.Loop.Step();

        Assert.Null(HumanEyes.Seen(run.Scene, cam, character));
        var eyes = new HumanEyes();
        // A full second, over three times what learning takes, with the circle centred on the
        // body: only the wall can keep the answer null. The place is projected anew because the
        // step above can move the character.
        for (var i = 0; i < 60; i++)
            eyes.LookThroughScope(run.Level, cam, Project(cam, character), 60f, Frame, run.Time);
        Assert.Null(eyes.Wanted(run.Level, character));
    }

    [Fact]
    public void It_wins_the_first_level_through_the_desktop_mouse_alone_within_a_persons_limits()
    {
        using var run = new LevelRun(seed: 1).Playable();
        var router = run.Loop.Services.Get<InputRouter>();
        var frames = new List<(long Frame, InputEvent[] Events)>();
        // Subscribed before the bot exists, so no event of its is missed. ToArray keeps each
        // frame's events apart from the batch handed in.
        router.Received += (frame, events) => frames.Add((frame, events.ToArray()));
        var bot = new HumanPlayer(run.Loop, router.Queue, seed: 1, mistakes: 0f);
        Assert.True(run.Loop.RunUntil(() => { bot.AfterFrame(); return run.Level.Result != LevelResult.None; }, 60 * 120), "no result in two minutes");

        Assert.Equal(LevelResult.Win, run.Level.Result);
        Assert.Equal(0, run.Level.WrongShots);
        var events = frames.SelectMany(f => f.Events).ToList();
        Assert.All(events, e => Assert.True(
            (e.IsPointer && e.PointerId == 0) || e.Key == Key.MouseRight,
            $"{e} is not an event of the desktop mouse"));
        // The cursor never moves faster than the hand: one frame's moves at most 25 px in all.
        var last = new Vector2(640f, 360f);
        // The cursor starts in the middle of 1280 x 720. Its last place is carried over from frame
        // to frame, and the lengths within a frame are summed, so several short moves cannot hide
        // a fast one.
        foreach (var (_, frameEvents) in frames)
        {
            var moved = 0f;
            foreach (var e in frameEvents.Where(e => e.Kind == InputEventKind.PointerMove))
            {
                moved += Vector2.Distance(last, e.Position);
                last = e.Position;
            }

            Assert.True(moved <= 25.01f, $"the cursor moved {moved} px in a frame");
        }

        // A decision at most every 0.25 s: the buttons change on frames at least 15 apart.
        var buttonFrames = frames.Where(f => f.Events.Any(e => e.Kind is not InputEventKind.PointerMove)).Select(f => f.Frame).ToList();
        // Each button frame is compared with the next: frames 100, 115 and 140 give gaps of 15 and
        // 25. Button events within one frame make one entry.
        Assert.All(buttonFrames.Zip(buttonFrames.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 15, $"buttons changed on frames {pair.First} and {pair.Second}"));

        // It zoomed in and let go to shoot: the shot is the release of the right button.
        Assert.Contains(events, e => e.Kind == InputEventKind.KeyUp && e.Key == Key.MouseRight);
        Assert.Equal(run.Level.Shots, bot.Shots);
    }

    [Fact]
    public void With_every_shot_a_mistake_it_shoots_every_character_it_has_seen_carry_no_clue_before_the_target()
    {
        using var run = new LevelRun(seed: 1).Playable();
        // Targets and the number of innocents are taken before the first shot, so the checks at
        // the end refer to the crowd as it started.
        var targets = run.Targets;
        var innocents = run.Others.Count;
        // The first level allows more wrong shots than it has innocents: the target falls last.
        Assert.True(innocents < run.Level.m_maxWrongTarget);
        var queue = run.Loop.Services.Get<InputQueue>();
        var bot = new HumanPlayer(run.Loop, queue, seed: 1, mistakes: 1f);
        var wrongWhileTargetsLived = new List<int>();
        Assert.True(run.Loop.RunUntil(() =>
        {
            bot.AfterFrame();
            // Samples the wrong shots only while no target has fallen, so the largest sample is
            // the count just before the first one did.
            if (targets.All(t => t.IsAlive))
                wrongWhileTargetsLived.Add(run.Level.WrongShots);
            return run.Level.Result != LevelResult.None;
        }, 60 * 240), "no result in four minutes");

        Assert.Equal(LevelResult.Win, run.Level.Result);
        // This shows that the innocents fell before the target, the total below that no wrong shot
        // came after it, and the bot's own count that it meant them as mistakes.
        Assert.Equal(innocents, wrongWhileTargetsLived.Max());
        Assert.Equal(innocents, run.Level.WrongShots);
        Assert.Equal(innocents, bot.MistakenShots);
    }
}
