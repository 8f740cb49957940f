using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// Axes: +x right, +y up, +z forward. Euler angles are degrees applied roll (z), then pitch (x),
/// then yaw (y); positive pitch looks down, positive yaw turns right.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values are computed on demand and kept until this transform or an ancestor changes.
    // A cached value here implies the same value cached on the parent (it was computed from it),
    // so a change that meets a transform with nothing cached can stop: nothing below has any.
    // A parent also notes when a child has computed from it: until then a change need not visit
    // the children at all (a character turns every frame; nothing headless reads its bones' world).
    private WorldCache _cached;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    private Vector3 _position;
    private WorldInverse? _worldToLocal;

    // Where an animator poses this transform every frame, its local position and rotation live in
    // the rig's pose store instead of the two fields above (see PoseStore).
    private PoseStore? _poses;
    private int _poseSlot;
    private bool _ownerDestroyed;

    [Flags]
    private enum WorldCache : byte
    {
        None = 0,
        Matrix = 1,
        Rotation = 2,
        Inverse = 4,
        Position = 8,

        // Not a value: some child cached something computed from this transform's values.
        Below = 16,
    }

    private sealed class WorldInverse
    {
        public Matrix4x4 Matrix;
    }

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent?.Root ?? this;

    public string Name => GameObject.Name;

    /// <summary>The object's destroyed flag, kept here: per-frame work that holds transforms (the animation) reads it without a trip to the object.</summary>
    internal bool IsOwnerDestroyed
    {
        get => _ownerDestroyed;
        set
        {
            _ownerDestroyed = value;
            _poses?.SetGone(_poseSlot, value);
        }
    }

    /// <summary>Bumped on every change of this transform or an ancestor's; caches compare it.</summary>
    public long Version => _version + (_poses?.VersionAt(_poseSlot) ?? 0) + (Parent?.Version ?? 0);

    private long _version;

    public Vector3 LocalPosition
    {
        get => _poses is null ? _localPosition : _poses.PositionAt(_poseSlot);
        set
        {
            if (_poses is null)
                _localPosition = value;
            else
                _poses.StorePosition(_poseSlot, value);
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _poses is null ? _localRotation : _poses.RotationAt(_poseSlot);
        set
        {
            if (_poses is null)
                _localRotation = Quaternion.Normalize(value);
            else
                _poses.StoreRotation(_poseSlot, Quaternion.Normalize(value));
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
                return LocalPosition;
            // Read many times a frame by the agents and the crowd; the parent's matrix is cached along with it.
            if ((_cached & WorldCache.Position) == 0)
            {
                _position = Parent.TransformPoint(LocalPosition);
                Cache(WorldCache.Position);
                Parent.Cache(WorldCache.Below);
            }

            return _position;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            // A root caches its own rotation too: what its children cached from it is then found and dropped when it turns.
            if ((_cached & WorldCache.Rotation) == 0)
            {
                if (Parent is null)
                {
                    _rotation = LocalRotation;
                }
                else
                {
                    _rotation = Quaternion.Normalize(Parent.Rotation * LocalRotation);
                    Parent.Cache(WorldCache.Below);
                }

                Cache(WorldCache.Rotation);
            }

            return _rotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, as the product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form (v * M), as System.Numerics uses it.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((_cached & WorldCache.Matrix) == 0)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(LocalRotation)
                    * Matrix4x4.CreateTranslation(LocalPosition);
                if (Parent is null)
                {
                    _localToWorld = local;
                }
                else
                {
                    _localToWorld = local * Parent.LocalToWorld;
                    Parent.Cache(WorldCache.Below);
                }

                Cache(WorldCache.Matrix);
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            _worldToLocal ??= new WorldInverse();
            if ((_cached & WorldCache.Inverse) == 0)
            {
                _worldToLocal.Matrix = Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
                Cache(WorldCache.Inverse);
            }

            return _worldToLocal.Matrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        StorePose(position, Quaternion.Normalize(rotation));
        _localScale = scale;
        Changed();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (relativeToSelf)
            LocalRotation = LocalRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Hips/Spine/Head").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.Name == part);
            if (current is null)
                return null;
        }

        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindDeep(name);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Moves this object under a new parent (null: the scene root). With worldPositionStays the
    /// world pose is kept; otherwise the local pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        DetachFromParent();
        Parent = parent;
        if (parent is not null)
            parent._children.Add(this);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        Changed();
        GameObject.OnParentChanged(wasActive);
    }

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
            ForgetWorld();
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    internal void AddChildForClone(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.ForgetWorld();
    }

    private void Changed()
    {
        _version++;
        ForgetWorld();
    }

    private void StorePose(Vector3 position, Quaternion rotation)
    {
        if (_poses is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _poses.StorePosition(_poseSlot, position);
            _poses.StoreRotation(_poseSlot, rotation);
        }
    }

    /// <summary>Notes a world value as cached; a store that poses this transform learns that its writes must now drop it.</summary>
    private void Cache(WorldCache value)
    {
        if (_cached == WorldCache.None)
            _poses?.SetWatched(_poseSlot, true);
        _cached |= value;
    }

    /// <summary>Drops the cached world values here and below (where there are any).</summary>
    internal void ForgetWorld()
    {
        if (_cached == WorldCache.None)
            return;
        var below = (_cached & WorldCache.Below) != 0;
        _cached = WorldCache.None;
        _poses?.SetWatched(_poseSlot, false);
        if (!below)
            return;
        for (var i = 0; i < _children.Count; i++)
            _children[i].ForgetWorld();
    }

    /// <summary>From now on the local position and rotation live in the store's entry (a store it was kept in before hands it over).</summary>
    internal void KeepPoseIn(PoseStore store, int slot)
    {
        LeavePoseStore();
        store.Fill(slot, this, _localPosition, _localRotation, _cached != WorldCache.None, _ownerDestroyed);
        _poses = store;
        _poseSlot = slot;
    }

    /// <summary>Takes the local pose back from the store that kept it; the version goes on from where the store's left it.</summary>
    internal void LeavePoseStore()
    {
        if (_poses is null)
            return;
        _localPosition = _poses.PositionAt(_poseSlot);
        _localRotation = _poses.RotationAt(_poseSlot);
        _version += _poses.VersionAt(_poseSlot) + 1;
        _poses.Release(_poseSlot);
        _poses = null;
    }

    private static float SafeDivide(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;
}
