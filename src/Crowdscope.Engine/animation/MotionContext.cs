using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Crowdscope.Engine;

/// <summary>
/// What a motion sees while it is evaluated: the animator's parameters, the frame's time and the
/// pose being built. Rotations and offsets add up over the motions; a blend pulls a bone towards
/// a pose and so overrides, by its weight, what earlier motions added.
/// </summary>
public sealed class MotionContext
{
    private readonly Animator _animator;
    private readonly AnimatorRig _rig;

    internal MotionContext(Animator animator, AnimatorRig rig)
    {
        _animator = animator;
        _rig = rig;
    }

    public Animator Animator => _animator;

    /// <summary>Seconds this frame stands for.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The animator's own clock: game time it has run, plus its cycle offset.</summary>
    public float Time { get; internal set; }

    /// <summary>A parameter's value as a number (bools and triggers 0 or 1); 0 when the name is empty or unknown.</summary>
    public float Value(string? parameter) =>
        string.IsNullOrEmpty(parameter) ? 0f : _animator.ReadValue(parameter);

    public bool IsSet(string? parameter) => Value(parameter) != 0f;

    public AnimatorParameterKind? KindOf(string? parameter) => _animator.Controller?.FindParameter(parameter)?.Kind;

    /// <summary>Takes a set trigger (it is then clear); false when it was not set.</summary>
    public bool ConsumeTrigger(string? parameter) =>
        !string.IsNullOrEmpty(parameter) && _animator.ConsumeTrigger(parameter);

    /// <summary>The bone's rest position in its parent's axes; zero when the rig lacks it.</summary>
    public Vector3 RestPosition(string bone) => _rig.Bone(bone)?.RestPosition ?? Vector3.Zero;

    internal Vector3 RestPosition(HumanBone bone) => _rig.Bone(bone)?.RestPosition ?? Vector3.Zero;

    /// <summary>Adds a rotation in the bone's own axes (degrees: pitch x, yaw y, roll z).</summary>
    public void Rotate(string bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        if (pitch == 0f && yaw == 0f && roll == 0f)
            return;
        Rotate(_rig.Bone(bone), pitch, yaw, roll);
    }

    internal void Rotate(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        if (pitch == 0f && yaw == 0f && roll == 0f)
            return;
        Rotate(_rig.BoundBone(bone), pitch, yaw, roll);
    }

    /// <summary>
    /// Adds a pitch to one bone and the opposite pitch to another, as a walk swings its limbs: the
    /// rotation is worked out once. A pitch-only rotation and its opposite differ only in the sign
    /// of x while they stay within half a turn, so the mirror is exactly what its own would be.
    /// </summary>
    internal void RotateMirrored(HumanBone bone, HumanBone mirror, float pitch)
    {
        if (pitch == 0f)
            return;
        var q = EulerMath.FromEuler(pitch, 0f, 0f);
        AddRotation(_rig.BoundBone(bone), q);
        AddRotation(_rig.BoundBone(mirror), q.W > 0f ? new Quaternion(-q.X, q.Y, q.Z, q.W) : EulerMath.FromEuler(-pitch, 0f, 0f));
    }

    /// <summary>Adds the same pitch to two bones, working the rotation out once.</summary>
    internal void RotateBoth(HumanBone first, HumanBone second, float pitch)
    {
        if (pitch == 0f)
            return;
        var q = EulerMath.FromEuler(pitch, 0f, 0f);
        AddRotation(_rig.BoundBone(first), q);
        AddRotation(_rig.BoundBone(second), q);
    }

    /// <summary>
    /// Adds several one-axis turns at once: their sines and cosines are worked out together, eight
    /// to a vector, and each rotation is then put together as <see cref="EulerMath.FromEuler(float, float, float)"/>
    /// would, to the bit. A set with an angle too small for a normal float (or not finite) is
    /// turned one by one instead, as that is where a vector's lanes may not come out alike.
    /// </summary>
    internal void RotateTogether(ReadOnlySpan<AxisTurn> turns)
    {
        // A buffer on the stack without stackalloc: a method that allocates on the stack is
        // compiled once, fully, and never again with what the running game taught the compiler.
        var lanes = default(Lanes);
        Span<float> half = lanes;
        for (var start = 0; start < turns.Length; start += Lanes.Count)
        {
            var set = turns.Slice(start, Math.Min(Lanes.Count, turns.Length - start));
            half.Clear();
            var plain = true;
            for (var i = 0; i < set.Length; i++)
            {
                var h = set[i].Degrees * EulerMath.Rad * 0.5f;
                half[i] = h;
                plain &= h == 0f || (float.IsNormal(h) && MathF.Abs(h) < 1e4f);
            }

            if (!plain)
            {
                foreach (var turn in set)
                    RotateAlone(turn);
                continue;
            }

            var (sin, cos) = Vector256.SinCos(Vector256.Create<float>(half));
            for (var i = 0; i < set.Length; i++)
            {
                var turn = set[i];
                if (turn.Degrees != 0f)
                    Apply(turn, OneAxis(turn.AboutY, sin[i], cos[i]));
            }
        }
    }

    [InlineArray(Count)]
    private struct Lanes
    {
        public const int Count = 8;

        private float _first;
    }

    /// <summary>The rotation of one turn from its half angle's sine and cosine, the other two angles being zero: the sums of products of yaw-pitch-roll, term for term.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion OneAxis(bool aboutY, float s, float c)
    {
        float sr = 0f, cr = 1f;
        float sp = aboutY ? 0f : s, cp = aboutY ? 1f : c;
        float sy = aboutY ? s : 0f, cy = aboutY ? c : 1f;
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Apply(in AxisTurn turn, Quaternion q)
    {
        AddRotation(_rig.BoundBone(turn.Bone), q);
        switch (turn.Pair)
        {
            case PairKind.Same:
                AddRotation(_rig.BoundBone(turn.Other), q);
                break;
            case PairKind.Mirrored:
                AddRotation(_rig.BoundBone(turn.Other), q.W > 0f ? new Quaternion(-q.X, q.Y, q.Z, q.W) : EulerMath.FromEuler(-turn.Degrees, 0f, 0f));
                break;
        }
    }

    private void RotateAlone(AxisTurn turn)
    {
        switch (turn.Pair)
        {
            case PairKind.Same:
                RotateBoth(turn.Bone, turn.Other, turn.Degrees);
                break;
            case PairKind.Mirrored:
                RotateMirrored(turn.Bone, turn.Other, turn.Degrees);
                break;
            default:
                if (turn.AboutY)
                    Rotate(turn.Bone, 0f, turn.Degrees);
                else
                    Rotate(turn.Bone, turn.Degrees);
                break;
        }
    }

    internal enum PairKind : byte
    {
        None,
        Same,
        Mirrored,
    }

    /// <summary>A turn of a bone about x (pitch) or y (yaw), optionally with a second bone turned the same way or the opposite way (pitch only).</summary>
    internal readonly struct AxisTurn
    {
        private AxisTurn(HumanBone bone, float degrees, bool aboutY, HumanBone other, PairKind pair)
        {
            Bone = bone;
            Degrees = degrees;
            AboutY = aboutY;
            Other = other;
            Pair = pair;
        }

        public HumanBone Bone { get; }

        public float Degrees { get; }

        public bool AboutY { get; }

        public HumanBone Other { get; }

        public PairKind Pair { get; }

        public static AxisTurn Pitch(HumanBone bone, float degrees) => new(bone, degrees, false, bone, PairKind.None);

        public static AxisTurn Yaw(HumanBone bone, float degrees) => new(bone, degrees, true, bone, PairKind.None);

        public static AxisTurn PitchBoth(HumanBone first, HumanBone second, float degrees) => new(first, degrees, false, second, PairKind.Same);

        public static AxisTurn PitchMirrored(HumanBone bone, HumanBone mirror, float degrees) => new(bone, degrees, false, mirror, PairKind.Mirrored);
    }

    /// <summary>Adds an offset to the bone's position, in its parent's axes.</summary>
    public void Move(string bone, Vector3 offset) => Move(_rig.Bone(bone), offset);

    internal void Move(HumanBone bone, Vector3 offset) => Move(_rig.BoundBone(bone), offset);

    /// <summary>Pulls the bone by weight (0..1) towards a rotation and an offset from its rest pose.</summary>
    public void BlendTowards(string bone, Vector3 eulerDegrees, Vector3 offset, float weight)
    {
        weight = MotionMath.Clamp01(weight);
        if (weight > 0f)
            BlendTowards(_rig.Bone(bone), eulerDegrees, offset, weight);
    }

    internal void BlendTowards(HumanBone bone, Vector3 eulerDegrees, Vector3 offset, float weight)
    {
        weight = MotionMath.Clamp01(weight);
        if (weight > 0f)
            BlendTowards(_rig.BoundBone(bone), eulerDegrees, offset, weight);
    }

    private static void Rotate(RigBone? b, float pitch, float yaw, float roll)
    {
        if (b is not null)
            b.Delta *= EulerMath.FromEuler(pitch, yaw, roll);
    }

    private static void AddRotation(RigBone? b, Quaternion rotation)
    {
        if (b is not null)
            b.Delta *= rotation;
    }

    private static void Move(RigBone? b, Vector3 offset)
    {
        if (b is not null)
            b.Offset += offset;
    }

    private static void BlendTowards(RigBone? b, Vector3 eulerDegrees, Vector3 offset, float weight)
    {
        if (b is null)
            return;
        b.Delta = Quaternion.Slerp(b.Delta, EulerMath.FromEuler(eulerDegrees), weight);
        b.Offset = Vector3.Lerp(b.Offset, offset, weight);
    }

    /// <summary>
    /// Moves the object at a path below the animator's object ("" is that object) by an offset
    /// from where it would otherwise be, in its parent's axes.
    /// </summary>
    public void Offset(string? path, Vector3 offset)
    {
        var target = _rig.OffsetTarget(path);
        if (target is not null)
            target.Desired += offset;
    }
}
