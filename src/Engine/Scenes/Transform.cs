using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its ordered children.
/// The world matrix is cached and recomputed only after a change here or above.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Rises on every change of this transform or one above it (caches compare it).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => GetLocalPosition();
        set
        {
            SetLocalPosition(value);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the z axis in degrees (the 2D view of the rotation).</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the chain (exact while rotations are about z or none).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(GetLocalPosition());

    /// <summary>Maps this transform's local space to world space (row vectors: p' = p × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_inverseDirty || _worldDirty)
            {
                var m = LocalToWorld;
                _worldToLocal = Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent != null ? Parent._children.IndexOf(this) : SceneObject.Scene.IndexOfRoot(SceneObject);
        set => SetSiblingIndex(value);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves under <paramref name="parent"/> (null: to the scene root), keeping the world placement when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own children.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var lossy = LossyScale;
        var previous = Parent;
        if (previous != null)
        {
            previous._children.Remove(this);
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene)
            {
                SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
            }
        }
        else
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }

        if (keepWorld)
        {
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(lossy.X, parentScale.X), Divide(lossy.Y, parentScale.Y), Divide(lossy.Z, parentScale.Z));
            Position = position;
        }

        OnParentChanged();
        MarkDirty();
        SceneObject.UpdateActiveInHierarchy();
        previous?.OnChildrenChanged();
        parent?.OnChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
        }
        else
        {
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }

        Parent?.OnChildrenChanged();
    }

    internal void AttachToParent(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        OnParentChanged();
        MarkDirty();
        parent.OnChildrenChanged();
    }

    internal void DetachFromParent()
    {
        var parent = Parent;
        parent?._children.Remove(this);
        Parent = null;
        parent?.OnChildrenChanged();
    }

    /// <summary>The local position as stored; layout-driven transforms compute it.</summary>
    protected virtual Vector3 GetLocalPosition() => _localPosition;

    protected virtual void SetLocalPosition(Vector3 value)
    {
        _localPosition = value;
        MarkDirty();
    }

    /// <summary>Stores a computed local position (for layout-driven transforms).</summary>
    protected void StoreLocalPosition(Vector3 value)
    {
        if (_localPosition == value)
        {
            return;
        }

        _localPosition = value;
        MarkDirty();
    }

    protected Vector3 StoredLocalPosition => _localPosition;

    protected virtual void OnParentChanged()
    {
    }

    /// <summary>A child was added, removed, moved among its siblings or switched on or off.</summary>
    internal virtual void OnChildrenChanged()
    {
    }

    /// <summary>Invalidates the cached matrices here and below.</summary>
    protected void MarkDirty()
    {
        Version++;
        _inverseDirty = true;
        if (_worldDirty)
        {
            // Below a dirty transform everything is dirty already; only versions move.
            BumpVersions();
            return;
        }

        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void BumpVersions()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.Version++;
            c.BumpVersions();
        }
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    private static float AngleOf(Quaternion q)
    {
        var angle = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return angle < 0 ? angle + 360f : angle;
    }
}
