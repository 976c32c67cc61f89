using SN = System.Numerics;

namespace Corvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the
/// hierarchy. Matrices use System.Numerics' row-vector convention: world = local * parent's world.
/// Every scene object has exactly one; it cannot be disabled or removed.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private SN.Vector3 _localPosition;
    private SN.Quaternion _localRotation = SN.Quaternion.Identity;
    private SN.Vector3 _localScale = SN.Vector3.One;
    private SN.Matrix4x4 _world = SN.Matrix4x4.Identity;
    private bool _worldDirty = true;
    private Transform? _parent;
    private float[]? _worldPositionCopy;

    public override bool CanBeDisabled => false;

    /// <summary>Grows by one each time this transform or a parent moves; lets others cache what they derive from it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Puts this object under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    /// <exception cref="InvalidOperationException">The parent is this object or one of its descendants, or in another engine.</exception>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException($"{nameof(SetParent)}: '{Name}' cannot be put under itself or a descendant");
                }
            }
            if (parent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            {
                throw new InvalidOperationException($"{nameof(SetParent)}: templates and scene objects cannot be mixed ('{Name}' under '{parent.Name}')");
            }
        }
        var world = LocalToWorldMatrix;
        var oldScene = SceneObject.Scene;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            SceneObject._scene?.RemoveRoot(SceneObject);
        }
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            oldScene?.AddRoot(SceneObject);
        }
        if (worldPositionStays)
        {
            var parentWorld = parent?.LocalToWorldMatrix ?? SN.Matrix4x4.Identity;
            SN.Matrix4x4.Invert(parentWorld, out var inverse);
            if (SN.Matrix4x4.Decompose(world * inverse, out var scale, out var rotation, out var translation))
            {
                _localScale = scale;
                _localRotation = rotation;
                _localPosition = translation;
            }
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);
        if (!SceneObject.IsTemplate)
        {
            Engine.Lifecycle.RefreshActive(SceneObject);
        }
    }

    /// <summary>Runs inside <see cref="SetParent"/> once this transform hangs under its new parent.</summary>
    private protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>Runs after <see cref="localPosition"/> (or <see cref="position"/>) was written.</summary>
    private protected virtual void OnLocalPositionChanged() { }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    /// <summary>Moves this object to a place among its siblings; the order is the draw order of UI.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        MarkDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> Siblings =>
        _parent?._children ?? SceneObject._scene?.RootTransforms ?? [this];

    /// <summary>The descendant at a path of child names ("a/b/c"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            OnLocalPositionChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = SN.Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => ((Quaternion)_localRotation).eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }
            SN.Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inverse);
            localPosition = SN.Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : SN.Quaternion.Concatenate(_localRotation, _parent.rotation);
        set => localRotation = _parent is null
            ? value
            : SN.Quaternion.Concatenate(value, SN.Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew a rotated parent with uneven scale gives.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : SN.Vector3.Multiply(_localScale, _parent.lossyScale);

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 forward => rotation * Vector3.forward;

    public SN.Matrix4x4 LocalMatrix =>
        SN.Matrix4x4.CreateScale(_localScale) * SN.Matrix4x4.CreateFromQuaternion(_localRotation) *
        SN.Matrix4x4.CreateTranslation(_localPosition);

    public SN.Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
                UpdateWorldPositionCopy();
            }
            return _world;
        }
    }

    public SN.Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            SN.Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => SN.Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => SN.Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public void Translate(Vector3 offset) => position = position + offset;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerAngles) => localRotation = _localRotation * (SN.Quaternion)Quaternion.Euler(eulerAngles);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    protected void MarkDirty()
    {
        Version++;
        if (_owner is not null)
        {
            _owner.Engine.TransformEpoch++;
        }
        _worldDirty = true;
        if (_worldPositionCopy is { } copy)
        {
            copy[0] = 0;
        }
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>
    /// The address of a copy of the world position that native code reads without calling into .NET
    /// (the script binding's <c>position</c>): four floats, the first 1 while the other three are
    /// <see cref="position"/> and 0 once that may have changed (then <see cref="position"/> is read
    /// again, which renews the copy). Pinned, made on first use, and alive as long as this transform.
    /// </summary>
    public IntPtr WorldPositionCopy
    {
        get
        {
            if (_worldPositionCopy is null)
            {
                _worldPositionCopy = GC.AllocateArray<float>(4, pinned: true);
                if (!_worldDirty)
                {
                    UpdateWorldPositionCopy();
                }
            }
            return System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(_worldPositionCopy, 0);
        }
    }

    private void UpdateWorldPositionCopy()
    {
        if (_worldPositionCopy is { } copy)
        {
            copy[1] = _world.M41;
            copy[2] = _world.M42;
            copy[3] = _world.M43;
            copy[0] = 1;
        }
    }

    internal void RemoveChildOnDestroy(Transform child) => _children.Remove(child);

    /// <summary>Takes the place, values and children of the transform this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            var i = _parent._children.IndexOf(old);
            _parent._children[i] = this;
        }
        else if (old.SceneObject._scene is { } scene)
        {
            var i = scene.RootTransforms.IndexOf(old);
            if (i >= 0)
            {
                scene.RootTransforms[i] = this;
            }
        }
        foreach (var child in old._children)
        {
            child._parent = this;
            _children.Add(child);
        }
        old._children.Clear();
        old._lifeState = ComponentLifecycle.Next(old._lifeState, ComponentStep.Destroy);
        MarkDirty();
    }

    protected internal override void CopyFrom(Component source, ObjectRemap remap)
    {
        var t = (Transform)source;
        _localPosition = t._localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        MarkDirty();
        base.CopyFrom(source, remap);
    }
}
