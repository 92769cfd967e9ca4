namespace Runnel.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world matrix is cached and
/// recomputed only after a change to this transform or one of its parents.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _dirty = true;
    // The inverse of the world matrix, kept while the transform does not change (children placed in the world by
    // their position ask for their parent's every time).
    Matrix4x4 _worldToLocal;
    int _inverseVersion = -1;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>Change counter: static colliders compare it to see whether they must follow their object.</summary>
    internal int version;

    // Colliders and bodies that follow this transform; while there are any, a change puts it on the physics' list
    // of moved transforms (once until the physics has followed it), so queries look at those alone.
    internal int physicsFollowers;
    internal bool movedQueued;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Moves the transform under a new parent, by default keeping where it stands in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        MarkDirty();
        gameObject.RefreshActiveInHierarchy();
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.QuaternionToEuler(_localRotation);
        set => localRotation = Mathf.EulerToQuaternion(value);
    }

    public Vector3 position
    {
        get => WorldMatrix().Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.InverseWorldMatrix());
        }
    }

    public Quaternion rotation
    {
        // System.Numerics' a * b turns by b first, then a: the local turn comes first, then the parent's.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Mathf.QuaternionToEuler(rotation);
        set => rotation = Mathf.EulerToQuaternion(value);
    }

    /// <summary>The scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));

    /// <summary>Row-vector convention (System.Numerics): world = local * parent.</summary>
    public Matrix4x4 localToWorldMatrix => WorldMatrix();

    /// <summary>The world matrix brought up to date, read where it is kept rather than copied.</summary>
    internal ref readonly Matrix4x4 WorldMatrix()
    {
        if (_dirty) Recompute();
        return ref _localToWorld;
    }

    void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent == null ? local : local * _parent.WorldMatrix();
        _dirty = false;
    }

    /// <summary>
    /// The inverse of the world matrix, worked out again only after a change: the change counter moves on whenever
    /// the world matrix may have changed since it was last brought up to date.
    /// </summary>
    internal ref readonly Matrix4x4 InverseWorldMatrix()
    {
        ref readonly var m = ref WorldMatrix();
        if (_inverseVersion != version)
        {
            Matrix4x4.Invert(m, out _worldToLocal);
            _inverseVersion = version;
        }
        return ref _worldToLocal;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, InverseWorldMatrix());

    public void Translate(Vector3 delta) => localPosition = _localPosition + delta;

    /// <summary>Turns about the z axis by the given degrees (the only rotation a 2D game needs most of the time).</summary>
    public void RotateZ(float degrees) =>
        localRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);

    /// <summary>Finds a descendant by a slash-separated path of names, as animation tracks address their targets.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        int start = 0;
        while (t != null && start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t._children)
                if (segment.SequenceEqual(c.gameObject.name)) { next = c; break; }
            t = next;
            start = end + 1;
        }
        return t;
    }

    // A dirty transform's descendants are always dirty too (a child cleans its parent before itself),
    // so the walk can stop at the first one that already is.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        version++;
        if (physicsFollowers != 0 && !movedQueued)
        {
            movedQueued = true;
            gameObject.scene.physics.QueueMoved(this);
        }
        foreach (var c in _children) c.MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
