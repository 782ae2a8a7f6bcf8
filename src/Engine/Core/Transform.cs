using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and the hierarchy itself.
/// World values are derived on demand and cached until this transform or an ancestor changes.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private int _version;
    private List<Transform>? _observedChildren;
    private bool _observed;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers use it to skip unchanged objects.</summary>
    public int Version
    {
        get
        {
            Observe();
            return _version;
        }
    }

    /// <summary>
    /// Bumped only when this transform's own local position, rotation or scale, or its parent, changes: what a
    /// parent does leaves it alone, so it tells whether an object moved within its parent.
    /// </summary>
    public int LocalVersion { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkLocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkLocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkLocalChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateIfDirty();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, exact when no ancestor is both rotated and non-uniformly scaled.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Quat.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(Quat.Up, Rotation);

    public Vector3 Right => Vector3.Transform(Quat.Right, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateIfDirty();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateIfDirty();
            // Inverted only when asked for: most moving objects are only ever drawn, and the inverse costs as
            // much as the rest of the update.
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkLocalChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not touch it.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Applies Euler degrees in local space (or world space) on top of the current rotation.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = Quat.Euler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Quat.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(direction, worldUp);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        // The canvases it leaves and the ones it joins both list it differently; a canvas inside it may become a root or stop being one.
        UiChanges.Note(this);
        UiChanges.NoteStructure();
        if (UiChanges.HoldsCanvas(this)) GameObject.Runtime.TryGetService<UISystem>()?.NoteRootsChanged();

        var oldScene = GameObject.Scene;
        Unobserve();
        if (Parent is null) oldScene?.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            (oldScene ?? EngineRuntime.Current.Scenes.ActiveScene).AddRoot(GameObject);
        }
        else
        {
            parent._children.Add(this);
            GameObject.SetScene(null);
        }

        if (worldPositionStays)
        {
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
        }

        MarkLocalChanged();
        UiChanges.Note(this);
        GameObject.OnParentChanged(wasActive);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Parent?._children;
        if (siblings is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        _version++;
        UiChanges.Note(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }

        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        child.Unobserve();
        _children.Remove(child);
        child.GameObject.NoteWatched();
    }

    private void MarkLocalChanged()
    {
        LocalVersion++;
        GameObject.NoteWatched();
        MarkDirty();
    }

    /// <summary>
    /// Tells this transform and the descendants whose world state was read since they last heard of a change (through
    /// <see cref="Version"/> or a world value) that their world state changed. The others have not been read since, so
    /// they are stale already and their next read asks their parents afresh: a board of thousands of voxels turning
    /// every frame touches only the few read in between.
    /// </summary>
    private void MarkDirty()
    {
        _version++;
        _dirty = true;
        var observed = _observedChildren;
        if (observed is null || observed.Count == 0) return;
        for (var i = 0; i < observed.Count; i++)
        {
            var child = observed[i];
            child._observed = false;
            child.MarkDirty();
        }

        observed.Clear();
    }

    /// <summary>
    /// Puts this transform on its parent's list of children to tell of a change above them, and the parent on its own
    /// parent's list, up to the first already on it: a transform on the list has every ancestor on theirs.
    /// </summary>
    private void Observe()
    {
        for (var t = this; !t._observed && t.Parent is { } parent; t = parent)
        {
            t._observed = true;
            (parent._observedChildren ??= new List<Transform>()).Add(t);
        }
    }

    /// <summary>Takes this transform off its parent's list before it leaves the parent.</summary>
    private void Unobserve()
    {
        if (!_observed) return;
        _observed = false;
        Parent?._observedChildren?.Remove(this);
    }

    private void UpdateIfDirty()
    {
        if (!_dirty) return;
        var local = LocalMatrix;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _inverseDirty = true;
        _dirty = false;
        // Clean, it must hear of the next change above it.
        Observe();
    }
}
