using System.Numerics;

namespace Crowdscope.Engine;

/// <summary>
/// The local positions and rotations of several transforms side by side in one array: whoever
/// poses them every frame (an animator's rig) writes one block instead of reaching for twelve
/// transforms scattered over the heap. A transform kept here reads its local pose from the block;
/// a write reaches the transform itself only when it has world values cached from that pose.
/// </summary>
internal sealed class PoseStore
{
    private Entry[] _entries;
    private int _count;

    public PoseStore(int capacity) => _entries = new Entry[Math.Max(1, capacity)];

    private struct Entry
    {
        public Vector3 Position;
        public Quaternion Rotation;

        // Bumped on every write here; the transform adds it to its own version.
        public long Version;

        public Transform Transform;

        // The transform has world values cached from this pose: a write must drop them.
        public bool Watched;

        // The transform's object is destroyed.
        public bool Gone;

        // The transform keeps its pose elsewhere now: writes go to it as to any transform.
        public bool Released;
    }

    /// <summary>Takes the transform's local pose into a new entry; it reads it from here from now on.</summary>
    public int Add(Transform transform)
    {
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _count * 2);
        var slot = _count++;
        transform.KeepPoseIn(this, slot);
        return slot;
    }

    /// <summary>Called by the transform as it is taken in, with the pose it had and what it had cached.</summary>
    internal void Fill(int slot, Transform transform, Vector3 position, Quaternion rotation, bool watched, bool gone)
    {
        _entries[slot] = new Entry
        {
            Position = position,
            Rotation = rotation,
            Transform = transform,
            Watched = watched,
            Gone = gone,
        };
    }

    public Vector3 PositionAt(int slot) => _entries[slot].Position;

    public Quaternion RotationAt(int slot) => _entries[slot].Rotation;

    public long VersionAt(int slot) => _entries[slot].Version;

    // A pose the transform was given directly (the transform counts that change in its own version).
    internal void StorePosition(int slot, Vector3 position) => _entries[slot].Position = position;

    internal void StoreRotation(int slot, Quaternion rotation) => _entries[slot].Rotation = rotation;

    internal void SetWatched(int slot, bool watched) => _entries[slot].Watched = watched;

    internal void SetGone(int slot, bool gone) => _entries[slot].Gone = gone;

    internal void Release(int slot) => _entries[slot].Released = true;

    /// <summary>Whether the entry's object is destroyed, found without a trip to the transform while it is kept here.</summary>
    public bool IsGone(int slot)
    {
        ref var e = ref _entries[slot];
        return e.Released ? e.Transform.IsOwnerDestroyed : e.Gone;
    }

    /// <summary>
    /// Sets the entry's local pose (the rotation normalised, as a transform does), leaving its
    /// scale. The transform is reached only to drop what it cached, or when it keeps its pose
    /// elsewhere now.
    /// </summary>
    public void Write(int slot, Vector3 position, Quaternion rotation)
    {
        ref var e = ref _entries[slot];
        if (e.Released)
        {
            e.Transform.SetLocalPose(position, rotation, e.Transform.LocalScale);
            return;
        }

        e.Position = position;
        e.Rotation = Quaternion.Normalize(rotation);
        e.Version++;
        if (e.Watched)
            e.Transform.ForgetWorld();
    }

    /// <summary>Hands every transform its pose back: they keep it themselves again.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < _count; i++)
        {
            if (!_entries[i].Released)
                _entries[i].Transform.LeavePoseStore();
        }
    }
}
