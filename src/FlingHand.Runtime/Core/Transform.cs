using System.Numerics;

namespace FlingHand.Runtime.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// from the parent chain and cached until something in the chain changes. Units are metres, y is up.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    // The world rotation and scale, kept like the matrix: worked out the same way, once per change.
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _rotationDirty = true, _scaleDirty = true;
    private int _version;
    private long _writeBackMark; // the write-back pass that last marked this transform and its subtree

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;

    /// <summary>Increments whenever this transform's world pose may have changed.</summary>
    public int Version => _version;

    /// <summary>Raised when the pose is written from outside (used by physics to teleport bodies).</summary>
    internal Action<Transform>? PoseWritten;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch x, yaw y, roll z; applied z, x, y).</summary>
    public Vector3 LocalEulerDegrees
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerDegrees
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            if (_rotationDirty)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (Parent is null) return _localScale;
            if (_scaleDirty)
            {
                _worldScale = _localScale * Parent.WorldScale;
                _scaleDirty = false;
            }
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 LocalToWorldPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 WorldToLocalPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    public Vector3 LocalToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 WorldToLocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the transform so its forward axis (+z) points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    /// <summary>
    /// Re-parents the transform. With <paramref name="keepWorldPose"/> the world position, rotation and
    /// (approximately) scale stay where they are; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true) => SetParent(parent, keepWorldPose, notify: true);

    /// <summary>Links without telling the registry: the instantiating code places an unborn tree
    /// first and brings it to life afterwards.</summary>
    internal void SetParent(Transform? parent, bool keepWorldPose, bool notify)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = WorldScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            var ps = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else MarkDirty();
        if (notify) Owner.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.Owner.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Owner.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public Transform ChildAt(int index) => _children[index];

    /// <summary>Moves this transform after its siblings: interface children draw and take taps in order, last on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public bool IsUnder(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        MarkDirtyRecursive();
        PoseWritten?.Invoke(this);
    }

    private void MarkDirtyRecursive()
    {
        _worldDirty = true;
        _rotationDirty = _scaleDirty = true;
        _version++;
        foreach (var c in _children) c.MarkDirtyRecursive();
    }

    /// <summary>
    /// Sets the world pose without notifying listeners (physics write-back). <paramref name="pass"/>
    /// numbers the write-back pass (positive, new each pass), whose writes come parents first: a
    /// transform that an earlier write of the same pass marked with its subtree is still marked (the
    /// pass reads only the ancestors of what it writes), so it is not walked again.
    /// </summary>
    internal void WriteBackWorldPose(Vector3 position, Quaternion rotation, long pass)
    {
        var parent = Parent;
        if (parent is null)
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
            MarkWrittenBack(pass);
            return;
        }
        if (parent.WorldScale == Vector3.One)
        {
            // Unscaled parents (the usual case for bodies) need no matrix inverse.
            var inv = Quaternion.Conjugate(parent.Rotation);
            _localRotation = Quaternion.Normalize(inv * rotation);
            _localPosition = Vector3.Transform(position - parent.Position, inv);
            MarkWrittenBack(pass);
            return;
        }
        var handler = PoseWritten;
        PoseWritten = null;
        try
        {
            Rotation = rotation;
            Position = position;
        }
        finally { PoseWritten = handler; }
    }

    private void MarkWrittenBack(long pass)
    {
        if (_writeBackMark == pass) return;
        MarkWrittenBackRecursive(pass);
    }

    private void MarkWrittenBackRecursive(long pass)
    {
        _worldDirty = true;
        _rotationDirty = _scaleDirty = true;
        _version++;
        _writeBackMark = pass;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWrittenBackRecursive(pass);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
