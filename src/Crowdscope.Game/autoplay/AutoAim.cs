using System.Numerics;
using Crowdscope.Engine;

namespace Crowdscope.Game;

/// <summary>
/// What the bot reads off the rifle to aim: how far a point is from the crosshair (the main
/// camera's forward direction), the drag that turns the aim by an angle, and what a shot fired
/// now would meet first.
/// </summary>
internal static class AutoAim
{
    /// <summary>Every layer but the one of objects that rays ignore, as the shot traces.</summary>
    private const int ShotLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// The turn from the crosshair to the point, in degrees: x to the right (yaw), y downwards
    /// (pitch), as seen from the camera. Null for a point behind the camera.
    /// </summary>
    public static Vector2? ErrorTo(Transform camera, Vector3 point)
    {
        var local = Vector3.Transform(point - camera.Position, Quaternion.Inverse(camera.Rotation));
        if (local.Z <= 0.01f)
            return null;
        var yaw = MathF.Atan2(local.X, local.Z);
        var pitch = MathF.Atan2(-local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        return new Vector2(yaw, pitch) * (180f / MathF.PI);
    }

    /// <summary>
    /// The drag (pixels, x right, y up) that turns the aim by the angles (x right, y down, degrees),
    /// at the turn one pixel of drag gives (the rifle's turn per unit of delta times the platform's
    /// units per pixel).
    /// </summary>
    public static Vector2 DragFor(Vector2 turn, float degreesPerPixel, bool invertVertical)
    {
        if (!(degreesPerPixel > 1e-6f))
            return Vector2.Zero;
        var drag = new Vector2(turn.X, -turn.Y) / degreesPerPixel;
        return invertVertical ? new Vector2(drag.X, -drag.Y) : drag;
    }

    /// <summary>
    /// The ground point under the camera's line of sight (its vertical plane) nearest the feet:
    /// where a shot lands closest to a character that the aim cannot turn far enough to reach.
    /// </summary>
    public static Vector3 GroundBeside(Transform camera, Vector3 feet)
    {
        var forward = new Vector2(camera.Forward.X, camera.Forward.Z);
        if (forward.LengthSquared() < 1e-8f)
            return new Vector3(feet.X, 0f, feet.Z);
        forward = Vector2.Normalize(forward);
        var origin = new Vector2(camera.Position.X, camera.Position.Z);
        var along = MathF.Max(1f, Vector2.Dot(new Vector2(feet.X, feet.Z) - origin, forward));
        var point = origin + forward * along;
        return new Vector3(point.X, 0f, point.Y);
    }

    /// <summary>The middle of a character's body: the centre of its collider, else a metre above its feet.</summary>
    public static Vector3 BodyCentre(Character character) =>
        character.GetComponent<Collider>() is { } collider ? collider.Bounds.Center : character.Transform.Position + new Vector3(0f, 1f, 0f);

    /// <summary>
    /// What a shot along the camera's view would meet: the first character in the order the shot
    /// visits hits (none when it meets none), and whether scenery stands in front of it.
    /// </summary>
    public static (Character? First, bool Screened) LineOfFire(Scene scene, Transform camera)
    {
        var screened = false;
        foreach (var hit in PhysicsWorld.Of(scene).RaycastAll(new Ray(camera.Position, camera.Forward), float.PositiveInfinity, ShotLayers))
        {
            var hitObject = hit.Transform.GameObject;
            if (hitObject.GetComponent<Character>() is { } character)
                return (character, screened);
            if (hitObject.Layer != Layers.Ground)
                screened = true;
        }

        return (null, screened);
    }
}
