/*
 * Places an object in a tree and works out its pose in the world. The local position, rotation and
 * scale are the source; the world matrix and rotation are a cache behind one dirty flag. A pose
 * write goes through LocalMoved to MarkDirty, which pushes the flag and the version bumps down the
 * tree, while a world read goes through Refresh, which pulls values from the parents. World
 * setters convert to local values and then use the local setters. SiblingList picks the list that
 * holds a transform, its parent's children or its scene's roots, so it must be asked before the
 * parent changes.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world pose
/// derived from the parents and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// Starts true so the first world read fills the two cache fields below, which hold no usable
    /// pose until then. A clean transform has clean ancestors, because Refresh cleans the parents
    /// first.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;

    /// <summary>Bumped on every change of the pose; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Physics bodies that take this object's pose; told of every write so they move with it.</summary>
    internal List<BodyEntry>? Bodies;

    public Transform? Parent => _parent;

    private TransformChildren? _childView;

    /// <summary>
    /// Made on first use and then kept. It wraps the live list, so later changes to the children
    /// show through it.
    /// </summary>
    public TransformChildren Children => _childView ??= new TransformChildren(_children);

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            bool same = _localPosition == value;
            _localPosition = value;
            LocalMoved(same);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the current rotation, such as
            // (0, 0, 0, 2) over identity, counts as the same pose.
            Quaternion q = Quaternion.Normalize(value);
            bool same = _localRotation == q;
            _localRotation = q;
            LocalMoved(same);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            bool same = _localScale == value;
            _localScale = value;
            LocalMoved(same);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        // Goes through the parent's inverse, so on an axis where a parent's scale is 0 the local
        // value becomes 0.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // The world rotation is parent * local, so the parent's inverse goes on the left to leave
        // the local part.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Rotations.WorldUp);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.WorldUp, Rotation);

    /// <summary>The object names from the root down ("Farm/Yard/Barn"), as scene references and messages write them.</summary>
    public string HierarchyPath
    {
        get
        {
            var names = new List<string>();
            for (Transform? t = this; t is not null; t = t._parent)
                names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    /// <summary>Local-to-world matrix (row vectors: p' = p * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: scale, then rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// Two separate writes, so Version rises by two; SetLocalPositionAndRotation stores both values
    /// first and raises it once.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        bool same = _localPosition == position && _localRotation == q;
        _localPosition = position;
        _localRotation = q;
        LocalMoved(same);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// Recurses to the root first, then undoes one level at a time on the way down. Under a root at
    /// (10, 0, 0) with scale 2 and no rotation, world (14, 0, 0) becomes (4, 0, 0) and then (2, 0,
    /// 0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Inverting T*R*S by parts stays exact for non-uniform scale.
        Vector3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    /// <summary>
    /// Rotation only, so the length is kept; TransformVector applies scale as well, and neither
    /// adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    /// <summary>
    /// A zero scale has no inverse; giving 0 keeps infinities and NaN from a division by zero out
    /// of the local pose.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// In own space the delta is turned but not scaled: under any scale, a delta of length 1 moves
    /// the object 1 world unit.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = Rotations.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same amount. Half a turn
        // about Y around (5, 0, 0) takes (7, 0, 0) to (3, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Rotations.WorldUp);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Rotations.WorldUp);

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex()
    {
        List<Transform> list = SiblingList();
        return list.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        List<Transform> list = SiblingList();
        list.Remove(this);
        // The count is read after the removal, so the largest index means the end: of three
        // siblings two remain, and int.MaxValue clamps to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> SiblingList() => _parent is not null ? _parent._children : GameObject.Scene.Roots;

    /// <summary>A child by name, or by a path "a/b" through direct children; inactive ones included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (Transform c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    // The first child of that name is taken and the search does not come back for
                    // a second one, even if the rest of the path fails under the first.
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts a transform as its own child, which also lets SetParent refuse to parent an object to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    public void SetParent(Transform? parent, bool keepWorldPose)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"cannot parent '{Name}' under its own child '{parent.Name}'");
            return;
        }
        // World pose and activity are read before the links change, since both can depend on the
        // old parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        // SiblingList reads _parent, so the removal must come before the new parent is stored.
        SiblingList().Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            MoveToScene(this, parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene.Roots.Add(this);
        }

        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 4 under a parent of 2 becomes a
            // local 2.
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        // Called without the same flag because a new parent counts as a change even when the local
        // numbers match; it is also what drops the cached pose if the world pose is not kept.
        LocalMoved();

        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive && GameObject.Scene.IsLive)
        {
            if (nowActive)
                Runtime.ActivateTree(GameObject);
            else
                Runtime.DeactivateTree(GameObject);
        }
        else if (nowActive && GameObject.Scene.IsLive && !Runtime.IsAwake(GameObject))
        {
            // A dormant object (from a loading scene) joining a live one wakes up.
            Runtime.ActivateTree(GameObject);
        }
    }

    private static void MoveToScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (Transform c in t._children)
            MoveToScene(c, scene);
    }

    /// <summary>Parents a dormant object (one whose scene is not live yet) with no callbacks.</summary>
    internal void AttachDormant(Transform parent)
    {
        // The local values stay as they are and now count from the new parent. That parent must
        // not lie in this object's own tree, or the walk in MoveToScene would not end.
        SiblingList().Remove(this);
        _parent = parent;
        parent._children.Add(this);
        // A prefab instance brings its whole tree along.
        MoveToScene(this, parent.GameObject.Scene);
        LocalMoved();
    }

    /// <summary>Moves a root object (and its tree) into another scene's root list.</summary>
    internal void MoveRoot(Scene scene)
    {
        // A child is first made a root of its present scene with its world pose kept, so the
        // removal below finds it there.
        if (_parent is not null)
            SetParent(null, true);
        GameObject.Scene.Roots.Remove(this);
        scene.Roots.Add(this);
        MoveToScene(this, scene);
    }

    internal void DetachForDestroy()
    {
        // Must run while _parent is still set, or the scene's roots would be searched instead of
        // the parent's children.
        SiblingList().Remove(this);
        _parent = null;
    }

    /// <summary>The static batcher of a still renderer on this object, told when the object moves.</summary>
    internal StaticBatcher.State? StaticWatch;

    /// <summary>Bumped when this transform's own pose or parent changes (a rewrite of the same pose aside), not when a parent moves.</summary>
    internal int LocalVersion { get; private set; }

    /// <summary>
    /// Writing an equal value leaves LocalVersion alone but still marks the pose dirty, so Version
    /// rises and bodies are told of the write.
    /// </summary>
    private void LocalMoved(bool same = false)
    {
        if (!same)
            LocalVersion++;
        MarkDirty();
    }

    /// <summary>
    /// Raises Version on this transform and its whole subtree at each call, whichever branch runs.
    /// The flag is pushed down only from a clean transform, since below a dirty one it is already
    /// set.
    /// </summary>
    internal void MarkDirty()
    {
        Version++;
        StaticWatch?.TransformMoved(this);
        if (_dirty)
        {
            // Children are already dirty too, but their versions must still move on.
            BumpChildren(this);
        }
        else
        {
            _dirty = true;
            foreach (Transform c in _children)
                c.MarkDirty();
        }
        if (Bodies is not null)
            PhysicsWorld.PoseWritten(Bodies);
    }

    private static void BumpChildren(Transform t)
    {
        foreach (Transform c in t._children)
        {
            c.Version++;
            c.StaticWatch?.TransformMoved(c);
            BumpChildren(c);
            if (c.Bodies is not null)
                PhysicsWorld.PoseWritten(c.Bodies);
        }
    }

    /// <summary>
    /// Reading the parent's matrix and rotation refreshes the parent first, so a chain is cleaned
    /// from the root down. Version does not move here: it counts writes, not recomputations.
    /// </summary>
    private void Refresh()
    {
        if (!_dirty)
            return;
        if (_parent is null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = LocalMatrix * _parent.WorldMatrix;
            // Normalized at each level so rounding errors do not build up along a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
