using System.Runtime.CompilerServices;

namespace Crowdscope.Engine;

/// <summary>
/// The body parts of one animator, bound by name on first use (missing ones are remembered as
/// missing), with the frame's pose built by the motions and written at the end of evaluation
/// into one pose store, where the bones' transforms read their local pose.
/// </summary>
internal sealed class AnimatorRig(Transform root)
{
    private readonly Dictionary<string, RigBone?> _bones = new(StringComparer.Ordinal);
    private readonly List<RigBone> _bound = new();
    private readonly Dictionary<string, RigOffsetTarget?> _targets = new(StringComparer.Ordinal);
    private readonly List<RigOffsetTarget> _boundTargets = new();
    private PoseStore _poses = new(HumanBones.All.Count);

    // Set from the start of an evaluation until its pose is written: the bones' shares are cleared
    // as they are written, so a frame starts from nothing unless the last one stopped half-way.
    private bool _posing;

    // The human bones by number, bound on first use like any other (null: looked up, missing).
    private readonly RigBone?[] _human = new RigBone?[HumanBones.All.Count];
    private int _humanLookedUp;

    public Transform Root { get; } = root;

    public RigBone? Bone(HumanBone bone) => BoundBone(bone) is { IsGone: false } found ? found : null;

    /// <summary>
    /// The bone to add a motion's share to, destroyed or not: a destroyed part is never written,
    /// so what is added to it goes nowhere, and the check is left to <see cref="Write"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public RigBone? BoundBone(HumanBone bone)
    {
        var i = (int)bone;
        return (_humanLookedUp & (1 << i)) != 0 ? _human[i] : BindHuman(i);
    }

    private RigBone? BindHuman(int i)
    {
        _human[i] = Bind(HumanBones.All[i]);
        _humanLookedUp |= 1 << i;
        return _human[i];
    }

    public RigBone? Bone(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var bone = Bind(name);
        return bone is null || bone.IsGone ? null : bone;
    }

    private RigBone? Bind(string name)
    {
        if (_bones.TryGetValue(name, out var bone))
            return bone;
        var found = FindBone(Root, name);
        bone = found is null ? null : new RigBone(_poses, found);
        _bones[name] = bone;
        if (bone is not null)
            _bound.Add(bone);
        return bone;
    }

    /// <summary>The object at a path below the root ("" is the root itself).</summary>
    public RigOffsetTarget? OffsetTarget(string? path)
    {
        path ??= string.Empty;
        if (_targets.TryGetValue(path, out var target))
            return target is null || target.IsGone ? null : target;
        var found = path.Length == 0 ? Root : Root.Find(path);
        target = found is null ? null : new RigOffsetTarget(found);
        _targets[path] = target;
        if (target is not null)
            _boundTargets.Add(target);
        return target;
    }

    public void BeginFrame()
    {
        if (_posing)
        {
            for (var i = 0; i < _bound.Count; i++)
                _bound[i].BeginFrame();
        }

        _posing = true;
    }

    public void Write()
    {
        for (var i = 0; i < _bound.Count; i++)
            _bound[i].Write();
        _posing = false;

        for (var i = 0; i < _boundTargets.Count; i++)
        {
            var target = _boundTargets[i];
            if (!target.IsGone)
                target.Write();
        }
    }

    /// <summary>Puts every bound part back at rest and forgets the binding.</summary>
    public void Restore()
    {
        foreach (var bone in _bound)
        {
            if (!bone.IsGone)
                bone.Restore();
        }

        foreach (var target in _boundTargets)
        {
            if (!target.IsGone)
                target.Restore();
        }

        // The transforms keep their pose themselves again; a binding made later starts a new store.
        _poses.ReleaseAll();
        _poses = new PoseStore(HumanBones.All.Count);
        _bones.Clear();
        _bound.Clear();
        Array.Clear(_human);
        _humanLookedUp = 0;
        _targets.Clear();
        _boundTargets.Clear();
    }

    // Depth first, in child order; another animator's subtree is its own rig.
    private static Transform? FindBone(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.GetComponent<Animator>() is not null)
                continue;
            if (child.Name == name)
                return child;
            var found = FindBone(child, name);
            if (found is not null)
                return found;
        }

        return null;
    }
}
