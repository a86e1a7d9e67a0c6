// The per-loop interface system: the enabled canvases, their sizing from the screen, the walk that turns them into
// draw commands and pointer targets, and the event system. Runs in the Input phase (after the input state updates);
// the backend asks for the draw list in the Render phase. A canvas is walked again only when its version moved (see
// InterfaceChanges); otherwise its last draw commands and pointer targets are used as they are. Headless: no drawing
// happens here.
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public sealed class UISystem
{
    private readonly EngineLoop _loop;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UIDrawContext _context = new();
    private readonly List<RaycastCandidate> _candidates = new();
    private List<RaycastCandidate>? _targetsOut;
    private List<(Material material, int version)>? _materialsOut;
    private List<CanvasCache.Splice>? _splicesOut;
    private Transform? _walkRoot;
    private readonly List<long> _stampScratch = new();
    private long _enableSeq;
    private long _stamps;
    private int _reservedTargets;

    private UISystem(EngineLoop loop)
    {
        _loop = loop;
        EventSystem = new EventSystem(this);
        loop.AddHook(LoopPhase.Input, Tick, 1000);
    }

    internal EngineLoop Loop => _loop;

    public static UISystem Of(EngineLoop loop) => loop.GetService(static l => new UISystem(l));

    public EventSystem EventSystem { get; }

    /// <summary>Metrics used to lay out text; the desktop backend installs its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSeq = ++_enableSeq;
        _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    private void Tick()
    {
        RefreshAll();
        EventSystem.Process(InputStateOf(_loop));
    }

    private static Engine.Input.InputState InputStateOf(EngineLoop loop) => Engine.Input.InputState.Of(loop);

    /// <summary>Sizes every root canvas to the screen (done every frame; call it after changing the screen size in tests).</summary>
    public void RefreshAll()
    {
        for (int i = 0; i < _canvases.Count; i++) Refresh(_canvases[i]);
    }

    internal void Refresh(Canvas c)
    {
        if (c.Transform is not RectTransform rt || !c.IsRootCanvas) return;
        var ds = DisplayState.Of(_loop);
        float w = ds.Width, h = ds.Height;
        var scaler = c.GetComponent<CanvasScaler>();
        float s = c.ScaleFactor;
        if (scaler is { IsActiveAndEnabled: true })
        {
            try
            {
                s = scaler.ComputeScaleFactor(w, h);
                c.ScaleErrorLogged = false;
            }
            catch (InvalidOperationException ex)
            {
                // A bad scaler must not stop the other canvases or the pointer; say so once.
                if (!c.ScaleErrorLogged) Log.Error(ex.Message, scaler);
                c.ScaleErrorLogged = true;
                s = 1f;
            }
        }
        if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
        if (scaler is { IsActiveAndEnabled: true }) c.ScaleFactor = s;
        var size = new Vector2(w / s, h / s);
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var scale = new Vector3(s, s, s);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (rt.Position != centre) rt.Position = centre;
    }

    private List<Canvas> SortedRoots()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSeq.CompareTo(b.EnableSeq));
        return _sorted;
    }

    /// <summary>Fills <paramref name="list"/> with this frame's paint commands, back to front.</summary>
    public void BuildDrawList(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Builder = null;
        UpdateDrawList(list);
    }

    /// <summary>
    /// Brings <paramref name="list"/> up to this frame's paint commands, walking only the canvases that changed (a
    /// nested canvas is walked on its own, so an element changing every frame inside one leaves the rest alone).
    /// Returns false, leaving the list as it is, when it already holds them: nothing drawn changed since it was filled.
    /// </summary>
    public bool UpdateDrawList(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        RefreshAll();
        var roots = SortedRoots();
        _stampScratch.Clear();
        foreach (var c in roots) EnsureDraws(c, WalkContext.Root);
        if (ReferenceEquals(list.Builder, this) && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Sources).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stampScratch))) return false;
        list.Clear();
        list.Reserve(_canvases.Capacity, _reservedTargets);
        list.Builder = this;
        list.Sources.Clear();
        list.Sources.AddRange(_stampScratch);
        foreach (var c in roots) Emit(list, c.Cache!);
        return true;
    }

    /// <summary>Drops what every canvas's last walks built, so the next walks start from scratch.</summary>
    internal void ForgetWalks()
    {
        foreach (var c in _canvases) c.Cache = null;
    }

    /// <summary>Whether <paramref name="canvas"/> would be walked again for drawing: it changed since its last walk.</summary>
    public bool NeedsRedraw(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.Cache is not { DrawsValid: true } cache || cache.DrawsVersion != canvas.Version
            || !ReferenceEquals(cache.Measurer, TextMeasurer) || !CanvasCache.Unchanged(cache.DrawMaterials);
    }

    // Walks the canvas again when it changed or when what it inherits did (a nested canvas's groups, clipping and
    // placement come from above), then its nested canvases; notes every stamp in drawing order.
    private void EnsureDraws(Canvas c, in WalkContext from)
    {
        var cache = c.Cache ??= new CanvasCache();
        if (!cache.Reserved) Reserve(c);
        if (NeedsRedraw(c) || !cache.DrawPlace.Matches(from, c.Transform))
        {
            cache.Draws.Clear();
            WalkCanvas(c, from, cache.Draws, null, cache.DrawMaterials, cache.DrawSplices);
            // Read after the walk: the walk itself keeps rectangles in step with their anchors, which counts as drawn.
            cache.DrawsVersion = c.Version;
            cache.Measurer = TextMeasurer;
            cache.DrawPlace = CanvasCache.Place.Of(from, c.Transform);
            cache.DrawsValid = true;
            cache.DrawsStamp = ++_stamps;
        }
        _stampScratch.Add(cache.DrawsStamp);
        foreach (var s in cache.DrawSplices) EnsureDraws(s.Canvas, s.Context);
    }

    private static void Emit(UIDrawList list, CanvasCache cache)
    {
        int from = 0;
        foreach (var s in cache.DrawSplices)
        {
            list.AddRange(cache.Draws, from, s.At - from, cache.DrawsStamp);
            Emit(list, s.Canvas.Cache!);
            from = s.At;
        }
        list.AddRange(cache.Draws, from, cache.Draws.Count - from, cache.DrawsStamp);
    }

    /// <summary>The pointer targets of all canvases, back to front (the last is the topmost).</summary>
    internal List<RaycastCandidate> CollectTargets()
    {
        _candidates.Clear();
        foreach (var c in SortedRoots()) EmitTargets(c, WalkContext.Root);
        return _candidates;
    }

    private void EmitTargets(Canvas c, in WalkContext from)
    {
        var cache = c.Cache ??= new CanvasCache();
        if (!cache.Reserved) Reserve(c);
        if (!cache.TargetsValid || cache.TargetsVersion != c.Version || !CanvasCache.Unchanged(cache.TargetMaterials)
            || !cache.TargetPlace.Matches(from, c.Transform))
        {
            cache.Targets.Clear();
            WalkCanvas(c, from, null, cache.Targets, cache.TargetMaterials, cache.TargetSplices);
            cache.TargetsVersion = c.Version;
            cache.TargetPlace = CanvasCache.Place.Of(from, c.Transform);
            cache.TargetsValid = true;
        }
        int at = 0;
        foreach (var s in cache.TargetSplices)
        {
            for (; at < s.At; at++) _candidates.Add(cache.Targets[at]);
            EmitTargets(s.Canvas, s.Context);
        }
        for (; at < cache.Targets.Count; at++) _candidates.Add(cache.Targets[at]);
    }

    // One walk of canvas c alone, into draw commands (draws) or pointer targets (targets), noting the materials it read
    // and the nested canvases it met.
    private void WalkCanvas(Canvas c, in WalkContext from, UIDrawList? draws, List<RaycastCandidate>? targets,
        List<(Material material, int version)> materials, List<CanvasCache.Splice> splices)
    {
        materials.Clear();
        splices.Clear();
        _context.List = draws;
        _context.Measurer = TextMeasurer;
        _targetsOut = targets;
        _materialsOut = materials;
        _splicesOut = splices;
        _walkRoot = c.Transform;
        Walk(c.Transform, from.Alpha, from.Blocks, from.Clipped, from.Clip, from.Mask, draws is not null);
        _context.List = null;
        _targetsOut = null;
        _materialsOut = null;
        _splicesOut = null;
        _walkRoot = null;
    }

    // At a canvas's first walk (a root's: while its scene starts), room in its lists for every element it holds, hidden
    // ones included, and likewise in each canvas nested in it: a panel shown for the first time in play grows nothing.
    private void Reserve(Canvas c)
    {
        var cache = c.Cache ??= new CanvasCache();
        cache.Reserved = true;
        int graphics = 0, nested = 0;
        Count(c.Transform, c.Transform, ref graphics, ref nested);
        cache.Targets.EnsureCapacity(graphics);
        cache.TargetMaterials.EnsureCapacity(graphics);
        cache.DrawMaterials.EnsureCapacity(graphics);
        cache.TargetSplices.EnsureCapacity(nested);
        cache.DrawSplices.EnsureCapacity(nested);
        _reservedTargets += graphics;
        _candidates.EnsureCapacity(_reservedTargets);
        _canvases.EnsureCapacity(_canvases.Count + nested);
        _sorted.EnsureCapacity(_canvases.Capacity);
        _stampScratch.EnsureCapacity(_canvases.Capacity);
    }

    private void Count(Transform t, Transform root, ref int graphics, ref int nested)
    {
        if (!ReferenceEquals(t, root) && t.GameObject.GetComponent<Canvas>() is { } inner)
        {
            nested++;
            if (inner.Cache is not { Reserved: true }) Reserve(inner);
            return;
        }
        if (t.GameObject.GetComponent<Graphic>() is not null) graphics++;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Count(children[i], root, ref graphics, ref nested);
    }

    // Returns true when nothing in the branch is drawn or takes the pointer, and notes it on the transform.
    private bool Walk(Transform t, float alpha, bool blocks, bool clipped, Rect clip, MaskFrame mask, bool draw)
    {
        var go = t.GameObject;
        // A plain transform met inside a canvas is tracked from now on, like the rectangles around it.
        t.InInterface = true;
        if (!go.ActiveInHierarchy)
        {
            t.InterfaceQuiet = true;
            return true;
        }
        // A nested canvas keeps a walk of its own, made from what reaches it here.
        if (!ReferenceEquals(t, _walkRoot) && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } nested)
        {
            int at = draw ? _context.List!.Count : _targetsOut!.Count;
            _splicesOut!.Add(new CanvasCache.Splice(at, nested, new WalkContext(alpha, blocks, clipped, clip, mask)));
            return false;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        var rt = t as RectTransform;
        rt?.Sync();
        var graphic = go.GetComponent<Graphic>();
        var stencil = go.GetComponent<Mask>();
        bool hasMask = stencil is { IsActiveAndEnabled: true };
        var rectMask = go.GetComponent<RectMask2D>();
        bool hasRectMask = rectMask is { IsActiveAndEnabled: true };
        if (graphic is { IsActiveAndEnabled: true } && rt is not null)
        {
            bool inverted = mask.Present && Inverted(graphic);
            _context.Alpha = alpha;
            if (inverted)
            {
                _context.Clipped = mask.OuterClipped;
                _context.Clip = mask.OuterClip;
                _context.HasHole = true;
                _context.Hole = mask.Rect;
            }
            else
            {
                _context.Clipped = clipped;
                _context.Clip = clip;
                _context.HasHole = false;
                _context.Hole = default;
            }
            if (draw)
            {
                if (!(hasMask && !stencil!.ShowMaskGraphic)) graphic.Populate(_context);
            }
            else if (graphic.RaycastTarget && blocks)
            {
                _targetsOut!.Add(new RaycastCandidate(graphic, _context.Clipped, _context.Clip, _context.HasHole, _context.Hole));
            }
        }
        if ((hasMask || hasRectMask) && rt is not null)
        {
            var r = rt.ScreenRect;
            if (hasMask) mask = new MaskFrame(r, clipped, clip);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }
        bool quiet = alpha <= 0f && !blocks;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Walk(children[i], alpha, blocks, clipped, clip, mask, draw)) quiet = false;
        t.InterfaceQuiet = quiet;
        return quiet;
    }

    // The material can change without the graphic knowing: the walk notes it with its version.
    private bool Inverted(Graphic graphic)
    {
        var material = graphic.MaterialForRendering;
        var used = _materialsOut;
        if (used is not null && (used.Count == 0 || !ReferenceEquals(used[^1].material, material))) used.Add((material, material.Version));
        return material.GetFloat(Graphic.StencilCompId) == Graphic.StencilNotEqual;
    }

    /// <summary>The topmost element under <paramref name="screenPoint"/> that takes the pointer, or null.</summary>
    public Graphic? RaycastTopmost(Vector2 screenPoint)
    {
        var list = CollectTargets();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hits(screenPoint)) return list[i].Graphic;
        return null;
    }

    /// <summary>Every element under <paramref name="screenPoint"/> that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var list = CollectTargets();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Hits(screenPoint)) results.Add(list[i].Graphic);
    }
}

internal readonly record struct RaycastCandidate(Graphic Graphic, bool Clipped, Rect Clip, bool HasHole, Rect Hole)
{
    public bool Hits(Vector2 p)
    {
        if (Clipped && !Clip.Contains(p)) return false;
        if (HasHole && Hole.Contains(p)) return false;
        var rt = (RectTransform)Graphic.Transform;
        var m = rt.LocalToWorldMatrix;
        // Interface elements live in the screen plane: invert only the 2D part (a zero z scale must not matter).
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) return false;
        float dx = p.X - m.M41, dy = p.Y - m.M42;
        float lx = (dx * m.M22 - dy * m.M21) / det;
        float ly = (dy * m.M11 - dx * m.M12) / det;
        return rt.Rect.Contains(new Vector2(lx, ly));
    }
}
