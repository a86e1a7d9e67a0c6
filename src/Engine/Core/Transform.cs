// Placement of a scene object: local position, rotation and scale under an optional parent, ordered children.
// World values are derived and cached; a change marks the subtree dirty (a dirty node implies dirty descendants).
using System.Numerics;

namespace Engine;

public partial class Transform : Component
{
    /// <summary>
    /// The local position, rotation and scale are the stored truth. Code that writes them must also
    /// call MarkDirty, or later world reads return stale values.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. Each link is held twice, here and in the child's _parent, so
    /// both sides must change together.
    /// </summary>
    private readonly List<Transform> _children = new();

    /// <summary>
    /// Starts true so that the first world read computes the cached matrix and rotation.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Part of an interface (a rectangle, or a plain transform met inside a canvas): changes move the canvas version.</summary>
    internal bool InInterface;

    /// <summary>The last walk found nothing drawn or hit in this branch (see UI.InterfaceChanges); a copy starts unknown.</summary>
    [NonSerialized] internal bool InterfaceQuiet;
    /// <summary>
    /// Holds a current value only while _dirty is false, so read it after Refresh.
    /// </summary>
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    /// <summary>
    /// This is the live list, not a copy. Re-parenting or destroying a child during a walk changes
    /// it.
    /// </summary>
    internal List<Transform> ChildrenInternal => _children;

    public Transform? Parent
    {
        get => _parent;
        // Assigning the property keeps the world placement; call SetParent with false to keep the
        // local values instead.
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Compared before the field is overwritten, so writing an equal value reports no
            // interface change.
            if (InInterface && value != _localPosition) UI.InterfaceChanges.Touch(this);
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Stored at unit length, because Refresh and the inverse used for child rotations both
            // rely on it.
            var r = Quaternion.Normalize(value);
            if (InInterface && r != _localRotation) UI.InterfaceChanges.Touch(this);
            _localRotation = r;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (InInterface && value != _localScale) UI.InterfaceChanges.Touch(this);
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            // Converted into the parent's space. Under an unrotated parent at (10,0,0) with scale
            // 2, world (14,0,0) is stored as local (2,0,0).
            var local = _parent is null ? value : _parent.InverseTransformPoint(value);
            if (InInterface && local != _localPosition) UI.InterfaceChanges.Touch(this);
            _localPosition = local;
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var r = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is the parent's inverse * world. With
            // turns about one shared axis, a parent at 30 degrees and a world value of 90 give a
            // local 60.
            var local = _parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * r);
            if (InInterface && local != _localRotation) UI.InterfaceChanges.Touch(this);
            _localRotation = local;
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, exact without rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, not cached, so hold the result when converting many points. A
    /// matrix that cannot be inverted, such as one with a zero scale axis, yields identity, and
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var r = Quaternion.Normalize(rotation);
        // Both values are tested together, so changing the two reports a single Touch.
        if (InInterface && (position != _localPosition || r != _localRotation)) UI.InterfaceChanges.Touch(this);
        _localPosition = position;
        _localRotation = r;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector from local to world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target practically at this position gives no direction to face, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < MathUtil.Epsilon) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A local delta is rotated but not scaled: an object of scale 2 moved by a delta of length 1
    /// still travels one world unit.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor applies first. With q on the left the turn is about the world
        // axes; with q on the right it is about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // The offset from the pivot is turned, then added back. Around the origin, (2,0,0) turned
        // 180 degrees about Y lands on (-2,0,0). The next line turns the object itself by the same
        // amount, so it keeps its side to the pivot.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept,
    /// otherwise the local values are kept. The object joins the parent's scene and its activation follows the parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make the upward walks in Root and IsChildOf endless.
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent.Name}\".");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters go through the current _parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var go = GameObject;
        // The branch leaves the canvases above it and joins those above the new parent: both must draw again.
        bool tracked = InInterface || parent is { InInterface: true };
        // Called while the old parent is still linked; the matching call at the end runs with the
        // new one.
        if (tracked) UI.InterfaceChanges.Structure(this);
        var oldScene = go.Scene;
        // A transform in a scene is either in its parent's list or among the scene's roots, so it
        // leaves exactly one of them here.
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(go);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            // The scene is set for the whole branch before RefreshActivation, which passes its
            // loop to the components.
            if (go.Scene != parent.GameObject.Scene) go.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            // A detached part of a template stays a template; a scene part becomes a root of the active scene.
            var scene = oldScene?.Loop.Scenes.ActiveSceneOrNull ?? oldScene;
            if (go.Scene != scene) go.SetSceneRecursive(scene);
            scene?.AddRoot(go);
        }
        if (worldPositionStays)
        {
            // The parent is already linked, but only its own world values are read here; this
            // transform's cache is still the old one.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the parent's world scale keeps the size: world scale 6 under a parent of
            // 2 gives local 3.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, since the same values under another parent
        // give another world placement.
        MarkDirty();
        if (parent is { InInterface: true }) UI.InterfaceChanges.Track(this);
        OnParentChanged(worldPositionStays);
        // Comes after placement, scene and links are settled, because component callbacks may run
        // from here.
        go.RefreshActivation();
        if (tracked) UI.InterfaceChanges.Structure(this);
    }

    /// <summary>Lets subtypes re-derive placement that depends on the parent (rectangle anchors).</summary>
    private protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>
    /// A parent axis scaled to about zero cannot be divided out, so the world value is used as the
    /// local one: Div(3, 0) is 3.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        // Roots take their index from the scene's root list; a template root has no scene and
        // reports 0.
        return GameObject.Scene?.RootsInternal.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        int old = list.IndexOf(this);
        list.RemoveAt(old);
        // The index refers to the list after removal: moving A to 1 in A, B, C gives B, A, C.
        // Values out of range go to the nearest end, which SetAsLastSibling uses.
        int now = Math.Clamp(index, 0, list.Count);
        list.Insert(now, this);
        if (InInterface && now != old) UI.InterfaceChanges.Structure(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each name is matched against direct children only, and the first match wins.
            // "Arm/Hand" finds Hand below Arm, while "Hand" alone does not look below Arm.
            foreach (var c in t._children)
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    /// <summary>Links a child while building a hierarchy outside the world (no activation, no scene change).</summary>
    internal void SetParentSilently(Transform parent)
    {
        // Does not unlink from an earlier parent or test for cycles, so the child must have no
        // parent yet and must not be an ancestor of the new one.
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void RemoveChild(Transform child)
    {
        // Leaves local values, scene and activation alone; GameObject.DestroyNow uses it to unlink
        // a destroyed object.
        _children.Remove(child);
        child._parent = null;
    }

    private void MarkDirty()
    {
        // Stopping here relies on a dirty node having only dirty descendants. Repeated writes
        // between two reads therefore walk the subtree once.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        // With scale 2 and position (5,0,0), unrotated, local point (1,0,0) maps to (7,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes all dirty ancestors first. A node thus turns
            // clean only after its parents, which keeps the rule MarkDirty depends on.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Built from the rotations rather than taken from the matrix, where scale is mixed in.
            // Normalizing stops rounding errors from growing down a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
