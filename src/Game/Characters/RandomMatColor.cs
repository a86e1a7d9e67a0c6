using Engine;
using Engine.Rendering;

namespace ShutterRush;

/// <summary>Tints one material slot of its renderer with a colour from a palette; each object tints its own copy.</summary>
public sealed class RandomMatColor : Component
{
    public List<Color> palette = new();
    public int matIndex;

    [NonSerialized] private Renderer? _renderer;

    protected override void Start()
    {
        _renderer = GameObject.GetComponent<Renderer>();
        if (_renderer is null || matIndex >= _renderer.MaterialCount || matIndex < 0 || palette.Count == 0) return;
        var own = _renderer.Materials;
        own[matIndex]!.Color = palette[Rand.Range(0, palette.Count)];
    }
}
