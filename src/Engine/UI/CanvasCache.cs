using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the last walks of one canvas produced, and the canvas version and inputs they saw. A nested canvas's walk also
/// depends on what reaches it from above (groups, clipping, its own placement), kept in <see cref="Place"/>.
/// </summary>
internal sealed class CanvasCache
{
    public readonly UIDrawList Draws = new();
    public bool DrawsValid;
    public int DrawsVersion;
    public ITextMeasurer? Measurer;
    /// <summary>Unique per build of <see cref="Draws"/>, so a list made from them knows when they were rebuilt.</summary>
    public long DrawsStamp;
    public Place DrawPlace;
    public readonly List<(Material material, int version)> DrawMaterials = new();
    public readonly List<Splice> DrawSplices = new();

    public readonly List<RaycastCandidate> Targets = new();
    public bool TargetsValid;
    public int TargetsVersion;
    public Place TargetPlace;
    public readonly List<(Material material, int version)> TargetMaterials = new();
    public readonly List<Splice> TargetSplices = new();

    /// <summary>Set once the lists have room for what the canvas held when it was first walked (see UISystem).</summary>
    public bool Reserved;

    /// <summary>A nested canvas met by the walk: its own commands go in at <see cref="At"/>.</summary>
    public readonly record struct Splice(int At, Canvas Canvas, WalkContext Context);

    /// <summary>What a walk started from: the inherited context, and the canvas's placement and rectangle.</summary>
    public readonly record struct Place(bool Known, WalkContext From, Matrix4x4 Placement, Rect Rect)
    {
        public static Place Of(in WalkContext from, Transform t) => new(true, from, t.LocalToWorldMatrix, (t as RectTransform)?.Rect ?? default);

        public bool Matches(in WalkContext from, Transform t) =>
            Known && From == from && Placement == t.LocalToWorldMatrix && Rect == ((t as RectTransform)?.Rect ?? default);
    }

    /// <summary>False when a material a walk read (an inverted mask's) changed since.</summary>
    public static bool Unchanged(List<(Material material, int version)> used)
    {
        for (int i = 0; i < used.Count; i++)
            if (used[i].material.Version != used[i].version) return false;
        return true;
    }
}

/// <summary>The nearest enclosing Mask: its box and the clipping outside it, for inverted graphics.</summary>
internal readonly record struct MaskFrame(bool Present, Rect Rect, bool OuterClipped, Rect OuterClip)
{
    public MaskFrame(Rect rect, bool outerClipped, Rect outerClip) : this(true, rect, outerClipped, outerClip) { }
}

/// <summary>The group alpha, pointer blocking and clipping a walk carries down to an element.</summary>
internal readonly record struct WalkContext(float Alpha, bool Blocks, bool Clipped, Rect Clip, MaskFrame Mask)
{
    public static readonly WalkContext Root = new(1f, true, false, default, default);
}
