using System.Numerics;

namespace Spokes.Platform;

/// <summary>
/// Position, rotation and scale of one scene object, local to its parent, with world values
/// read and written through the parent chain. Row-vector matrices (System.Numerics): a point goes
/// local → world as <c>p * LocalToWorld</c>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
        OwnChangeStamp = Interlocked.Increment(ref s_lastStamp);
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Sets local position and then local rotation, leaving the scale alone.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        MarkDirty();
    }

    /// <summary>Sets world position and rotation together, as setting <see cref="Position"/> then <see cref="Rotation"/> would, marking the subtree once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>Turns the forward axis (+z) towards <paramref name="worldTarget"/> with <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(forward), worldUp);
    }

    /// <summary>The rotation whose +z is <paramref name="forward"/> and whose +y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The direct child of that name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    /// <summary>Moves this transform to the end of its parent's children, so the interface draws it over its siblings.</summary>
    public void SetAsLastSibling()
    {
        var parent = Parent;
        if (parent is null || parent._children[^1] == this) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var position = Position;
        var rotation = Rotation;
        var oldParent = Parent;
        oldParent?._children.Remove(this);
        StampAbove(oldParent, Interlocked.Increment(ref s_lastStamp));
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }
        MarkDirty();
        GameObject.OnParentChanged(oldParent);
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        StampAbove(Parent, Interlocked.Increment(ref s_lastStamp));
        Parent = null;
        MarkDirty();
    }

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    // Stamps of own changes, in one count over all transforms, so "changed since stamp s" is one
    // comparison. Scenes on other threads draw from the same count: it only has to grow, so every
    // bump is atomic (a lost ++ could set it back below a stamp a scene has already read).
    private static long s_lastStamp;

    /// <summary>The last stamp handed out: a transform whose <see cref="OwnChangeStamp"/> is not above it has not changed itself since.</summary>
    internal static long LastStamp => Volatile.Read(ref s_lastStamp);

    /// <summary>
    /// When this transform's own local pose or parent last changed (not an ancestor's). The physics
    /// sync reads it to tell a collider moved on its body from one carried along with the body.
    /// </summary>
    internal long OwnChangeStamp { get; private set; }

    /// <summary>The latest own change of a transform below this one, or of a child taken away from it.</summary>
    internal long BelowChangeStamp { get; private set; }

    /// <summary>Whether this transform or one above it changed itself after <paramref name="stamp"/>, which moves it in the world.</summary>
    internal bool ChangedSince(long stamp)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t.OwnChangeStamp > stamp) return true;
        return false;
    }

    /// <summary>Whether a transform below this one (not this one) changed itself, or a child was taken away, after <paramref name="stamp"/>.</summary>
    internal bool BelowChangedSince(long stamp) => BelowChangeStamp > stamp;

    private void MarkDirty()
    {
        long stamp = Interlocked.Increment(ref s_lastStamp);
        OwnChangeStamp = stamp;
        StampAbove(Parent, stamp);
        MarkSubtreeDirty();
    }

    private static void StampAbove(Transform? from, long stamp)
    {
        for (var t = from; t is not null; t = t.Parent) t.BelowChangeStamp = stamp;
    }

    /// <summary>
    /// Marks the world matrices below for recomputing. A transform whose matrix is already marked
    /// has all below it marked too (a matrix is computed only after its parent's), so the walk
    /// stops there: moving a body whose pieces nobody has looked at since costs nothing per piece.
    /// </summary>
    private void MarkSubtreeDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkSubtreeDirty();
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkDirty();
    }
}
