using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Tweens of a scene object's transform, made in its scene's tween manager. Rotations always
/// take the shortest way (spherical interpolation), whatever the Euler angles say.
/// </summary>
public static class TransformTweens
{
    /// <summary>Rotates the world rotation to these Euler angles (degrees).</summary>
    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotate(EulerMath.FromEuler(eulerDegrees), duration);

    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Quaternion rotation, float duration) =>
        Tweens(transform).To(() => transform.Rotation, q => transform.Rotation = q, Quaternion.Normalize(rotation), duration, Quaternion.Slerp, transform.GameObject);

    /// <summary>Rotates the local rotation to these Euler angles (degrees).</summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotate(EulerMath.FromEuler(eulerDegrees), duration);

    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Quaternion rotation, float duration) =>
        Tweens(transform).To(() => transform.LocalRotation, q => transform.LocalRotation = q, Quaternion.Normalize(rotation), duration, Quaternion.Slerp, transform.GameObject);

    /// <summary>Scales the local scale uniformly to this number.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float scale, float duration) =>
        transform.TweenScale(new Vector3(scale), duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 scale, float duration) =>
        Tweens(transform).To(() => transform.LocalScale, s => transform.LocalScale = s, scale, duration, Vector3.Lerp, transform.GameObject);

    /// <summary>Moves the local position to this point.</summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 position, float duration) =>
        Tweens(transform).To(() => transform.LocalPosition, p => transform.LocalPosition = p, position, duration, Vector3.Lerp, transform.GameObject);

    /// <summary>Kills, without completing, every tween of this object; returns how many.</summary>
    public static int KillTweens(this Transform transform) =>
        transform.GameObject.Scene?.Tweens.KillTweensOf(transform.GameObject) ?? 0;

    private static TweenManager Tweens(Transform transform) =>
        transform.GameObject.Scene?.Tweens
        ?? throw new InvalidOperationException($"'{transform.GameObject.Path}' is a template, not a scene object: only scene objects can be tweened.");
}
