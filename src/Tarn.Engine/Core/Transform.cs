using System.Numerics;

namespace Tarn.Engine.Core;

/// <summary>
/// Placement of a scene object: parent, ordered children, local position/rotation/scale and the
/// derived world placement. The world is left-handed: x right, y up, z forward; a positive yaw
/// turns +z towards +x.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, the descendants are dirty too. It starts true so that the first read
    /// builds the matrix.
    /// </summary>
    private bool _dirty = true;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here keeps repeated Rotate calls from drifting away from unit length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        // Angles are derived, not stored, so they may read back differently: a pitch of -30 reads
        // as 330, and (100, 0, 0) as about (80, 180, 180).
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale, then rotation, then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            // the product of the three matrices written out: the rotation's rows scaled, the position below
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(p, LocalToWorld)</c> maps a local point to the world.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Reading the parent's matrix cleans the ancestors before this transform becomes
                // clean, which the early return in MarkDirty relies on.
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A zero scale on any axis has no inverse, and the identity then
    /// leaves points unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first, so the local turn comes before the parent's.
        // This is not cached: each read walks up to the root.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Solves parent * local = value: under a parent yawed 90 degrees, a world yaw of 120 is
        // stored as 30.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Uses world up, so any roll is lost. A zero vector resets the world rotation to identity,
        // whereas LookAt leaves it alone when the target is at its own position.
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    /// <summary>
    /// Undoes scale as well as rotation, unlike InverseTransformDirection.
    /// </summary>
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by Euler angles in degrees, in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        // Passing the current parent changes nothing, not even the sibling order.
        if (parent == _parent) return;
        if (parent is not null)
        {
            // The walk starts at the new parent itself, so parenting to itself is refused too. A
            // cycle would make the walks up to the root endless.
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");
            if (parent.SceneObject.World != SceneObject.World)
                throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are not in the same world (a template and a live object?).");
        }
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values must be read before the links change, since their getters go through
        // _parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var world = SceneObject.World;
        // Taken before the move, because the world needs the earlier state to tell whether
        // activity changed.
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is not null) _parent._children.Remove(this);
        else world?.RemoveRoot(SceneObject);
        _parent = parent;
        // The object becomes the last sibling under its new parent.
        if (parent is not null) parent._children.Add(this);
        else world?.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent scaled 4 is
            // stored as 0.5.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
            Rotation = rot;
            Position = pos;
        }
        // Without worldPositionStays the local values are untouched, so this is the call that
        // invalidates the matrix computed under the old parent.
        MarkDirty();
        world?.OnHierarchyActivityMayChange(SceneObject, wasActive);
    }

    /// <summary>
    /// A parent scale of about zero can't be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// The world keeps the order of roots; a template root has no world and reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? SceneObject.World?.RootIndex(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.World?.SetRootIndex(SceneObject, index); return; }
        var list = _parent._children;
        // Removal comes first, so the index counts the remaining siblings: moving A to 1 in A, B,
        // C gives B, A, C. Clamping to the shortened count lets int.MaxValue mean last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a slash-separated path of names ("Pagination/ButtonPrev"); inactive ones count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            // The first child with a matching name is final: if a later sibling of the same name
            // holds the rest of the path, the result is still null.
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Clears only the list; the children still point to this transform as their parent.
    /// </summary>
    internal void DetachChildrenInternal() => _children.Clear();
    internal void RemoveChildInternal(Transform c) => _children.Remove(c);
    /// <summary>
    /// The caller must also add this to the parent's list with AddChildInternal, as the SceneObject
    /// constructor does.
    /// </summary>
    internal void SetParentInternal(Transform? p) { _parent = p; MarkDirty(); }
    internal void AddChildInternal(Transform c) => _children.Add(c);

    internal void SetLocalRaw(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // Stores the rotation without normalizing it, so the caller must pass a unit quaternion.
        _localPosition = pos; _localRotation = rot; _localScale = scale; MarkDirty();
    }

    // colliders registered on this object: a placement change files them with their physics world
    private List<Physics.Collider>? _colliders;

    internal void AddCollider(Physics.Collider c) => (_colliders ??= new List<Physics.Collider>(1)).Add(c);

    internal void RemoveCollider(Physics.Collider c) => _colliders?.Remove(c);

    private void MarkDirty()
    {
        if (_colliders is not null)
            foreach (var c in _colliders) c.Owner?.Enqueue(c);
        // a clean transform has clean ancestors, so below a dirty one everything is dirty already
        if (_dirty) return;
        _dirty = true;
        _worldVersion++;
        foreach (var c in _children) c.MarkDirty();
    }

    private int _worldVersion;

    /// <summary>Changes whenever the world placement may have changed since it was last read.</summary>
    internal int WorldVersion => _worldVersion;

    /// <summary>True when the world placement is the one read while <see cref="WorldVersion"/> was <paramref name="version"/>.</summary>
    internal bool WorldUnchangedSince(int version) => !_dirty && _worldVersion == version;
}
