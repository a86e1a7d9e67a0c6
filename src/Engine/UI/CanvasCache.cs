using Engine.Rendering;

namespace Engine.UI;

/// <summary>What the last walks of one root canvas produced, and the canvas version and inputs they saw.</summary>
internal sealed class CanvasCache
{
    public readonly UIDrawList Draws = new();
    public bool DrawsValid;
    public int DrawsVersion;
    public ITextMeasurer? Measurer;
    /// <summary>Unique per build of <see cref="Draws"/>, so a list made from them knows when they were rebuilt.</summary>
    public long DrawsStamp;
    public readonly List<(Material material, int version)> DrawMaterials = new();

    public readonly List<RaycastCandidate> Targets = new();
    public bool TargetsValid;
    public int TargetsVersion;
    public readonly List<(Material material, int version)> TargetMaterials = new();

    /// <summary>False when a material a walk read (an inverted mask's) changed since.</summary>
    public static bool Unchanged(List<(Material material, int version)> used)
    {
        for (int i = 0; i < used.Count; i++)
            if (used[i].material.Version != used[i].version) return false;
        return true;
    }
}
