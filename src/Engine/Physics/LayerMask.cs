namespace Engine.Physics;

/// <summary>A 32-bit set of layers, with the project's layer-name table (per engine loop; defaults without one).</summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when <paramref name="layer"/>'s bit is set.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string layerName) => Table.IndexOf(layerName);

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Table.Names[layer] ?? "" : "";

    /// <summary>Names a layer (project set-up); null or empty removes the name.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        Table.Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    private static LayerNameTable Table => EngineLoop.Current?.GetService(static _ => new LayerNameTable()) ?? LayerNameTable.Defaults;

    public override readonly string ToString() => $"LayerMask({Value})";
}

internal sealed class LayerNameTable
{
    public static readonly LayerNameTable Defaults = new();

    public readonly string?[] Names = new string?[32];

    public LayerNameTable()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}
