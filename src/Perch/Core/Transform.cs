using System.Numerics;

namespace Perch.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the ordered
/// list of its children.
/// </summary>
/// <remarks>
/// World values are derived from the parent chain and cached; any change marks the subtree dirty, bumps
/// <see cref="Version"/> and tells each marked transform's watcher (the render system, for a transform with mesh
/// renderers), so nobody has to look at a transform that did not move. Main thread only.
/// </remarks>
public sealed class Transform
{
    // Children in an array of our own rather than a list: marking a moving object's parts reads each one's
    // count, and a leaf then needs no second object.
    private Transform[] _children = [];
    private int _childCount;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _isWorldDirty = true;

    // Whether anyone has read this version since it last changed. Reading one marks every ancestor as read too,
    // so an unread transform has an unread subtree (see MarkDirty).
    private bool _isVersionSeen;
    private int _version;
    private static int s_versionCounter;
    private ITransformWatcher? _watcher;
    private int _watcherToken;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _version = Interlocked.Increment(ref s_versionCounter);
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The parent transform, or null for a scene root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _childCount;

    /// <summary>
    /// Changes whenever this transform's world placement may have changed (its own or an ancestor's).
    /// Compare with a remembered value to know whether to push a pose somewhere.
    /// </summary>
    public int Version
    {
        get
        {
            if (!_isVersionSeen)
            {
                MarkVersionSeen();
            }

            return _version;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.FromEuler(value);
    }

    /// <summary>World scale along the object's own axes: how long each local unit axis ends up in the world.</summary>
    /// <remarks>
    /// A turn between non-uniform scales can shear the object, and no three numbers say a shear; this keeps the
    /// length each axis gets (with a mirrored axis negative) and drops the skew. Without a turn between
    /// non-uniform scales it is exact.
    /// </remarks>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }

            Matrix4x4 m = LocalToWorld;
            Quaternion rotation = _worldRotation;
            return new Vector3(
                AxisScale(new Vector3(m.M11, m.M12, m.M13), Vector3.Transform(Vector3.UnitX, rotation)),
                AxisScale(new Vector3(m.M21, m.M22, m.M23), Vector3.Transform(Vector3.UnitY, rotation)),
                AxisScale(new Vector3(m.M31, m.M32, m.M33), Vector3.Transform(Vector3.UnitZ, rotation)));
        }
    }

    /// <summary>The object's forward axis (+z) in world space.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's right axis (+x) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up axis (+y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, LocalToWorld)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>A direct child by index.</summary>
    public Transform GetChild(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_childCount, nameof(index));
        return _children[index];
    }

    /// <summary>Sets position and rotation in world space at once.</summary>
    /// <remarks>The subtree is marked changed once, where setting the two one after the other would walk it twice.</remarks>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene), keeping its world
    /// placement unless <paramref name="keepWorldPlacement"/> is false.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (Transform? t = parent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new ArgumentException("A transform cannot become a child of itself or its descendants.", nameof(parent));
            }
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        Parent?.RemoveChild(this);
        if (Parent is null)
        {
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent.AddChild(this);
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.MoveToScene(parent.SceneObject.Scene);
            }
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            LocalScale = parent is null ? worldScale : ScaleUnder(parent, _localRotation, worldScale);
        }
        else
        {
            MarkDirty();
        }

        SceneObject.OnParentChanged();
    }

    /// <summary>Moves along the object's own axes (default) or the world's.</summary>
    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(offset, Rotation) : offset;
    }

    /// <summary>Rotates by euler angles in degrees, about the object's own axes (default) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion turn = VectorMath.FromEuler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <summary>Turns the object so that its forward axis points at a world position, with world up (0, 1, 0).</summary>
    public void LookAt(Vector3 worldTarget)
    {
        Vector3 direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = VectorMath.LookRotation(direction, Vector3.UnitY);
        }
    }

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>Local direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>World direction to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A descendant by a path of names ("Body/Neck/Head"), or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            if (name.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            for (int i = 0; i < current._childCount; i++)
            {
                if (name.SequenceEqual(current._children[i].Name))
                {
                    next = current._children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its parents.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveChildOnDestroy(Transform child) => RemoveChild(child);

    /// <summary>The one watcher told of this transform's changes (null: none), with the token it gets back.</summary>
    internal void SetWatcher(ITransformWatcher? watcher, int token)
    {
        _watcher = watcher;
        _watcherToken = watcher is null ? 0 : token;
    }

    /// <summary>The watcher set by <see cref="SetWatcher"/>, or null.</summary>
    internal ITransformWatcher? Watcher => _watcher;

    /// <summary>The token the watcher gets back.</summary>
    internal int WatcherToken => _watcherToken;

    /// <summary>Tells the watcher that the object's layer changed.</summary>
    internal void TellLayerChanged() => _watcher?.OnLayerChanged(_watcherToken);

    private void AddChild(Transform child)
    {
        if (_childCount == _children.Length)
        {
            Array.Resize(ref _children, Math.Max(4, _childCount * 2));
        }

        _children[_childCount++] = child;
    }

    // Keeps the order of the others: children are drawn, found and destroyed in the order they were added.
    private void RemoveChild(Transform child)
    {
        int index = Array.IndexOf(_children, child, 0, _childCount);
        if (index < 0)
        {
            return;
        }

        _childCount--;
        Array.Copy(_children, index + 1, _children, index, _childCount - index);
        _children[_childCount] = null!;
    }

    internal void DetachOnDestroy() => Parent = null;

    // The local scale that gives an object turned by localRotation under parent the world scale worldScale along
    // its own axes: each axis is divided by the parent's stretch along the direction that axis takes in the parent.
    private static Vector3 ScaleUnder(Transform parent, Quaternion localRotation, Vector3 worldScale)
    {
        Matrix4x4 m = parent.LocalToWorld;
        Quaternion rotation = parent.Rotation;
        return new Vector3(
            SafeDivide(worldScale.X, StretchAlong(Vector3.Transform(Vector3.UnitX, localRotation))),
            SafeDivide(worldScale.Y, StretchAlong(Vector3.Transform(Vector3.UnitY, localRotation))),
            SafeDivide(worldScale.Z, StretchAlong(Vector3.Transform(Vector3.UnitZ, localRotation))));

        float StretchAlong(Vector3 direction) =>
            AxisScale(Vector3.TransformNormal(direction, m), Vector3.Transform(direction, rotation));
    }

    // Length of a local axis as it lands in the world, negative when it points against the turned axis (a mirror).
    private static float AxisScale(Vector3 worldAxis, Vector3 turnedAxis)
    {
        float length = worldAxis.Length();
        return Vector3.Dot(worldAxis, turnedAxis) < 0f ? -length : length;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        // Already moved and not looked at since: its whole subtree is dirty, with versions nobody has read, so
        // there is nothing to tell anyone again. A pigeon moved by its walk, its turn and its body each step
        // would otherwise walk all its parts three times.
        if (_isWorldDirty && !_isVersionSeen)
        {
            return;
        }

        // Every descendant's world placement depends on this one, so each gets a new version too. A version is
        // only ever compared with an earlier value of the same transform, so counting up per transform is
        // enough; a shared atomic counter cost more than the rest of this walk over a pigeon's parts.
        _version++;
        _isVersionSeen = false;
        _isWorldDirty = true;
        _watcher?.OnWorldChanged(_watcherToken);
        Transform[] children = _children;
        for (int i = 0; i < _childCount; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void MarkVersionSeen()
    {
        for (Transform? t = this; t is not null && !t._isVersionSeen; t = t.Parent)
        {
            t._isVersionSeen = true;
        }
    }

    private void UpdateWorld()
    {
        if (!_isWorldDirty)
        {
            return;
        }

        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _isWorldDirty = false;
    }
}
