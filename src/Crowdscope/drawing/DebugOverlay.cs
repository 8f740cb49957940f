/*
 * Draws diagnostic lines and a text panel over the finished frame when switched on. Draw picks the
 * target, builds a projector from the main camera and passes it to one method per subject. Those
 * methods compute world-space points and hand them to the projector, which clips them at the near
 * distance and draws in pixels with raylib's 2D calls. The panel is plain screen-space text and
 * comes last, so it covers any line beneath it. Between frames only the visible flag and the
 * cached walkable outline are kept.
 */
using System.Globalization;
using System.Numerics;
using Crowdscope.Engine;
using Crowdscope.Game;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Crowdscope;

/// <summary>
/// What the picture cannot show, drawn over the frame from the main camera: every collider's
/// outline, the walkable area's outline and each agent's path, the post's aim limits, the last
/// shot's ray with what it met, and the frame's draw and triangle counts. F3 shows and hides it;
/// --debug-overlay starts with it shown. It only reads the scene.
/// </summary>
public sealed class DebugOverlay
{
    /// <summary>How far out the aim limits are drawn, in world units.</summary>
    private const float LimitDistance = 60f;

    /// <summary>
    /// Steps per side of the aim border. A side swept in yaw or pitch can curve on screen, so it is
    /// drawn as 24 short lines instead of one.
    /// </summary>
    private const int LimitSteps = 24;
    private const int RingSegments = 16;
    private const int FontSize = 20;

    /// <summary>The summary sits at the left, below the mission's name.</summary>
    private const int PanelTop = 140;

    private static readonly RlColor ColliderColor = new(255, 230, 60, 200);
    private static readonly RlColor WalkableColor = new(40, 220, 255, 220);
    private static readonly RlColor PathColor = new(255, 70, 230, 255);
    private static readonly RlColor LimitColor = new(255, 150, 30, 255);
    private static readonly RlColor ShotColor = new(255, 40, 40, 255);
    private static readonly RlColor TextColor = new(255, 255, 255, 255);
    private static readonly RlColor PanelColor = new(0, 0, 0, 170);

    /// <summary>Where a capsule's four lines run between its end rings.</summary>
    private static readonly Vector3[] CapsuleSides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// The area and version that the cached outline was computed from. A change in either one makes
    /// DrawWalkableArea compute it again; otherwise the same segments are reused from frame to
    /// frame.
    /// </summary>
    private NavArea? _outlineOf;
    private int _outlineVersion = -1;
    private IReadOnlyList<(Vector3 A, Vector3 B)> _outline = [];

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>Draws over the frame just played (into the target when the frame is drawn offscreen).</summary>
    public void Draw(Scene scene, FrameList frame, RenderTexture2D? target)
    {
        if (!Visible || RenderWorld.Of(scene).MainCamera is not { } camera)
            return;
        // Everything up to EndTextureMode lands in this texture. The two calls must stay paired,
        // so no return may be added between them.
        if (target is { } texture)
            Raylib.BeginTextureMode(texture);
        Blending.Alpha();
        var view = new Projector(camera, frame.ScreenHeight);
        DrawColliders(scene, view);
        DrawWalkableArea(scene, view);
        DrawPaths(scene, view);
        // The scene may have no sniper. The aim limits and the shot are then skipped, but the
        // summary is still drawn and accepts null.
        var sniper = scene.FindComponent<Sniper>();
        if (sniper is not null)
        {
            DrawAimLimits(sniper, camera, view);
            DrawLastShot(sniper, view);
        }

        DrawSummary(scene, frame, sniper);
        // raylib queues shapes and text. Flushing here draws them while the target and blending
        // chosen above are still in force.
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
            Raylib.EndTextureMode();
    }

    private static void DrawColliders(Scene scene, Projector view)
    {
        foreach (var collider in PhysicsWorld.Of(scene).Colliders)
        {
            // Inactive colliders get no outline, though the summary's count still includes them.
            if (!collider.IsActiveAndEnabled)
                continue;
            switch (collider)
            {
                case BoxCollider box:
                    DrawBox(box, view);
                    break;
                case CapsuleCollider capsule:
                    // The segment's ends and radius are already in world space, so no scale is
                    // applied here, unlike the sphere below.
                    var (a, b, radius) = capsule.WorldSegment;
                    DrawCapsule(a, b, radius, view);
                    break;
                case SphereCollider sphere:
                    // A sphere is passed as a capsule whose ends coincide, with its local radius
                    // scaled to world size first.
                    var centre = sphere.Transform.TransformPoint(sphere.Center);
                    DrawCapsule(centre, centre, sphere.Radius * MaxScale(sphere.Transform), view);
                    break;
            }
        }
    }

    /// <summary>
    /// The largest axis scale by magnitude, so a mirrored axis still gives a positive radius: (1,
    /// -3, 2) gives 3.
    /// </summary>
    private static float MaxScale(Engine.Transform transform)
    {
        var s = transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private static void DrawBox(BoxCollider box, Projector view)
    {
        var half = box.Size / 2f;
        Span<Vector3> corners = stackalloc Vector3[8];
        // The bits of i choose the side on each axis: 1 for X, 2 for Y, 4 for Z. Corner 5 is
        // therefore +X, -Y, +Z. The edge loop below relies on this numbering.
        for (var i = 0; i < 8; i++)
        {
            var local = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = box.Transform.TransformPoint(local);
        }

        for (var i = 0; i < 8; i++)
        {
            // Two corners share an edge when their numbers differ in one bit. Drawing only from
            // the corner where that bit is clear gives each of the 12 edges once: corner 2 joins 3
            // and 6.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    view.Line(corners[i], corners[i | bit], ColliderColor, 1f);
            }
        }
    }

    /// <summary>A capsule (or a sphere, when both ends meet) as a ring round each end and the four lines between them.</summary>
    private static void DrawCapsule(Vector3 a, Vector3 b, float radius, Projector view)
    {
        // When both ends are equal, one ring is enough and the four side lines have zero length.
        Ring(a, radius, view, ColliderColor);
        if (a != b)
            Ring(b, radius, view, ColliderColor);
        foreach (var side in CapsuleSides)
            view.Line(a + side * radius, b + side * radius, ColliderColor, 1f);
    }

    /// <summary>
    /// The ring lies in the world's XZ plane, in steps of 22.5 degrees. The last step ends at a
    /// full turn, which closes it.
    /// </summary>
    private static void Ring(Vector3 centre, float radius, Projector view, RlColor color)
    {
        for (var i = 0; i < RingSegments; i++)
        {
            var t0 = i * MathF.Tau / RingSegments;
            var t1 = (i + 1) * MathF.Tau / RingSegments;
            view.Line(centre + new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0)) * radius, centre + new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1)) * radius, color, 1f);
        }
    }

    private void DrawWalkableArea(Scene scene, Projector view)
    {
        var area = NavArea.Of(scene);
        if (!area.HasWalkableArea)
            return;
        // The outline changes only when the area is baked again.
        if (!ReferenceEquals(area, _outlineOf) || area.Version != _outlineVersion)
        {
            _outline = area.WalkableOutline();
            _outlineOf = area;
            _outlineVersion = area.Version;
        }

        var lift = new Vector3(0f, 0.05f, 0f);
        foreach (var (a, b) in _outline)
            view.Line(a + lift, b + lift, WalkableColor, 1.5f);
    }

    private static void DrawPaths(Scene scene, Projector view)
    {
        foreach (var agent in scene.FindComponents<NavAgent>())
        {
            if (!agent.IsActiveAndEnabled || !agent.HasPath)
                continue;
            // The first line starts where the agent stands now; each corner then becomes the start
            // of the next line.
            var from = agent.Transform.Position;
            foreach (var corner in agent.PathCorners)
            {
                view.Line(from, corner, PathColor, 2f);
                from = corner;
            }
        }
    }

    /// <summary>The edge of where the crosshair can go: the limits' pitch and yaw, seen from the rig.</summary>
    private static void DrawAimLimits(Sniper sniper, Engine.Camera camera, Projector view)
    {
        if (sniper.Limits is not { } limits)
            return;
        var origin = camera.Transform.Position;
        // The camera's own turn counts only when it hangs directly under the sniper. In the
        // product below it is applied first, then the limit's pitch and yaw.
        var local = camera.Transform.Parent == sniper.Transform ? camera.Transform.LocalRotation : Quaternion.Identity;
        Vector3 At(float pitch, float yaw) =>
            origin + Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(pitch, yaw, 0f) * local) * LimitDistance;

        // The four loops walk round the border, each starting at the corner where the one before
        // ended, so the last point meets the first and the outline closes.
        var border = new List<Vector3>();
        for (var i = 0; i <= LimitSteps; i++)
            border.Add(At(limits.PitchMin, Lerp(limits.YawMin, limits.YawMax, i)));
        for (var i = 0; i <= LimitSteps; i++)
            border.Add(At(Lerp(limits.PitchMin, limits.PitchMax, i), limits.YawMax));
        for (var i = 0; i <= LimitSteps; i++)
            border.Add(At(limits.PitchMax, Lerp(limits.YawMax, limits.YawMin, i)));
        for (var i = 0; i <= LimitSteps; i++)
            border.Add(At(Lerp(limits.PitchMax, limits.PitchMin, i), limits.YawMin));
        for (var i = 1; i < border.Count; i++)
            view.Line(border[i - 1], border[i], LimitColor, 2.5f);

        static float Lerp(float from, float to, int step) => from + (to - from) * step / LimitSteps;
    }

    private static void DrawLastShot(Sniper sniper, Projector view)
    {
        if (sniper.LastShot is not { } shot)
            return;
        // The ray stops at the last contact in the list, or runs 500 units when it met nothing.
        var end = shot.Met.Count > 0 ? shot.Met[^1].Point : shot.Origin + shot.Direction * 500f;
        view.Line(shot.Origin, end, ShotColor, 2f);
        foreach (var contact in shot.Met)
            view.Marker(contact.Point, contact.Kind == ShotContactKind.Character ? 7f : 4f, ShotColor);
    }

    private static void DrawSummary(Scene scene, FrameList frame, Sniper? sniper)
    {
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"draws {frame.DrawCalls}, triangles {frame.Triangles}"),
            string.Create(CultureInfo.InvariantCulture, $"colliders {PhysicsWorld.Of(scene).Colliders.Count}, agents {scene.FindComponents<NavAgent>().Count()}"),
        };
        if (sniper?.Limits is { } l)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"aim limits: pitch {l.PitchMin:0}..{l.PitchMax:0}, yaw {l.YawMin:0}..{l.YawMax:0}"));
        lines.Add(sniper?.LastShot is { } shot ? "last shot: " + Describe(shot) : "last shot: none yet");

        // The 16 extra pixels leave 8 on each side of the widest line, as the panel starts at x 8
        // and the text at 16. Rows are 24 pixels high with 6 above and below, so four lines make
        // 108.
        var width = lines.Max(line => Raylib.MeasureText(line, FontSize)) + 16;
        Raylib.DrawRectangle(8, PanelTop, width, lines.Count * (FontSize + 4) + 12, PanelColor);
        for (var i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], 16, PanelTop + 6 + i * (FontSize + 4), FontSize, TextColor);
    }

    /// <summary>
    /// Only the last contact is named; any kind other than character or ground reads as "passed".
    /// </summary>
    private static string Describe(ShotTrace shot)
    {
        if (shot.Met.Count == 0)
            return "met nothing";
        var last = shot.Met[^1];
        var distance = Vector3.Distance(shot.Origin, last.Point);
        var kind = last.Kind switch
        {
            ShotContactKind.Character => "killed",
            ShotContactKind.Ground => "ground",
            _ => "passed",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{shot.Met.Count} met, last {last.ObjectName} ({kind}) at {distance:0.0}");
    }

    /// <summary>World points onto the screen through the main camera (raylib's pixels: origin top-left).</summary>
    private readonly struct Projector(Engine.Camera camera, int screenHeight)
    {
        /// <summary>Points closer than this in front of the camera are not drawn.</summary>
        private const float Near = 0.05f;

        public void Line(Vector3 a, Vector3 b, RlColor color, float thickness)
        {
            var pa = camera.WorldToScreenPoint(a);
            var pb = camera.WorldToScreenPoint(b);
            if (pa.Z < Near && pb.Z < Near)
                return;
            // Cut the part behind the camera off, so a line through it does not fold across the screen.
            if (pa.Z < Near || pb.Z < Near)
            {
                // Solves for where the depth equals Near: depths -1 and 3 give t = 1.05 / 4 =
                // 0.2625. The cut is made between the world points and projected again, because
                // screen positions do not vary evenly with depth. Exactly one end is nearer than
                // Near here, so the divisor is not zero.
                var t = (Near - pa.Z) / (pb.Z - pa.Z);
                var cut = camera.WorldToScreenPoint(Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f)));
                if (pa.Z < Near)
                    pa = cut;
                else
                    pb = cut;
            }

            Raylib.DrawLineEx(ToScreen(pa), ToScreen(pb), thickness, color);
        }

        /// <summary>
        /// The radius is in pixels, so a marker keeps its size at any distance.
        /// </summary>
        public void Marker(Vector3 point, float radius, RlColor color)
        {
            var p = camera.WorldToScreenPoint(point);
            if (p.Z >= Near)
                Raylib.DrawCircleLinesV(ToScreen(p), radius, color);
        }

        /// <summary>
        /// The engine's screen Y grows upwards and raylib's downwards: at height 1080, Y 100
        /// becomes 980.
        /// </summary>
        private Vector2 ToScreen(Vector3 p) => new(p.X, screenHeight - p.Y);
    }
}
