// Placement of an interface element: a rectangle fixed to anchors in its parent's rectangle.
// The rectangle's pivot sits at AnchoredPosition from the anchor reference point; the underlying LocalPosition is kept
// in step, so world positions (screen pixels for overlay canvases, lower-left origin) and tweens of Position both work.
// Owns no drawing; the canvas reads it. Knows nothing of any backend.
using System.Numerics;

namespace Engine.UI;

public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point (in the parent's local space) the local position was last derived from.
    private Vector2 _ref;
    private Transform? _refParent;
    private bool _refValid;

    public RectTransform()
    {
        InInterface = true;
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    /// <summary>The point the element is placed, scaled and rotated about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Size beyond the anchors' span: the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - _ref;
        }
        set
        {
            Sync();
            // Written back unchanged it must stay unchanged: (p - ref) + ref need not round back to p.
            var lp = LocalPosition;
            if (new Vector2(lp.X, lp.Y) - _ref == value) return;
            LocalPosition = new Vector3(_ref + value, lp.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            var a = AnchoredPosition;
            return new Vector3(a, LocalPosition.Z);
        }
        set
        {
            Sync();
            var lp = LocalPosition;
            if (new Vector3(lp.X - _ref.X, lp.Y - _ref.Y, lp.Z) == value) return;
            LocalPosition = new Vector3(_ref.X + value.X, _ref.Y + value.Y, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>
    /// The four corners in world space (screen pixels for an overlay canvas): lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        Sync();
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetLocalCorners needs room for four corners.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The screen-aligned box around the world corners (the rectangle itself when nothing is rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>The anchored position that would put the pivot on <paramref name="screenPoint"/> (overlay canvases).</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint)
    {
        Sync();
        var local = Parent is null ? new Vector3(screenPoint, 0f) : Parent.InverseTransformPoint(new Vector3(screenPoint, Position.Z));
        return new Vector2(local.X, local.Y) - _ref;
    }

    /// <summary>The screen point where the pivot would be with <paramref name="anchoredPosition"/>.</summary>
    public Vector2 AnchoredPositionToScreenPoint(Vector2 anchoredPosition)
    {
        Sync();
        var local = new Vector3(_ref + anchoredPosition, LocalPosition.Z);
        var world = Parent is null ? local : Parent.TransformPoint(local);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Moves the pivot onto a screen point, keeping the anchors.</summary>
    public void SetScreenPosition(Vector2 screenPoint) => AnchoredPosition = ScreenPointToAnchoredPosition(screenPoint);

    /// <summary>The pivot's screen point.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Sync();
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    // ---- keeping LocalPosition in step with the anchors ----

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync();
        field = value;
        InterfaceChanges.Touch(this);
        Sync();
        SyncChildren();
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        // Sizes and position follow from the two corners, with the pivot where it is.
        var sd = max - min;
        var anchored = min + sd * _pivot;
        if (sd != _sizeDelta) InterfaceChanges.Touch(this);
        _sizeDelta = sd;
        AnchoredPosition = anchored;
        SyncChildren();
    }

    private Vector2 ComputeRef()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var ps = p.Size;
        var parentMin = -p._pivot * ps;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + a * ps;
    }

    /// <summary>Shifts LocalPosition when the anchor reference point moved (parent resized, anchors or pivot changed).</summary>
    internal void Sync()
    {
        var parent = Parent;
        var cur = ComputeRef();
        if (!_refValid || !ReferenceEquals(parent, _refParent))
        {
            _ref = cur;
            _refParent = parent;
            _refValid = true;
            return;
        }
        if (cur == _ref) return;
        var lp = LocalPosition;
        LocalPosition = new Vector3(lp.X + cur.X - _ref.X, lp.Y + cur.Y - _ref.Y, lp.Z);
        _ref = cur;
    }

    /// <summary>Brings every rectangle below this one in step after this one's size changed.</summary>
    internal void SyncChildren()
    {
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c)
            {
                c.Sync();
                c.SyncChildren();
            }
    }

    private protected override void OnParentChanged(bool worldPositionStays)
    {
        var parent = Parent;
        var cur = ComputeRef();
        if (!worldPositionStays)
        {
            // Local values are kept, and for a rectangle that means the anchored position.
            var anchored = new Vector2(LocalPosition.X, LocalPosition.Y) - (_refValid ? _ref : Vector2.Zero);
            _ref = cur;
            _refParent = parent;
            _refValid = true;
            LocalPosition = new Vector3(cur + anchored, LocalPosition.Z);
        }
        else
        {
            _ref = cur;
            _refParent = parent;
            _refValid = true;
        }
        SyncChildren();
    }
}
