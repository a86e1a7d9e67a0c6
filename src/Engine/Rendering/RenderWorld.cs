// What a renderer reads each frame: the enabled cameras, lights, mesh renderers, particle systems and world texts of one loop.
// Components add themselves when enabled and leave when disabled; the renderer only reads these lists.
namespace Engine.Rendering;

public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Effects.ParticleSystem> _particles = new();
    private readonly List<WorldText> _texts = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Effects.ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<WorldText> WorldTexts => _texts;

    // Concrete lists for backends: enumerating them allocates nothing.
    internal List<Camera> CameraList => _cameras;
    internal List<Light> LightList => _lights;
    internal List<Renderer> RendererList => _renderers;
    internal List<Effects.ParticleSystem> ParticleList => _particles;
    internal List<WorldText> WorldTextList => _texts;

    public static RenderWorld Of(EngineLoop loop) => loop.GetService(static _ => new RenderWorld());

    internal static RenderWorld? Current => EngineLoop.Current is { } loop ? Of(loop) : null;

    internal static RenderWorld? Of(Component c) => c.RunLoop is { } loop ? Of(loop) : null;

    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Renderer r) => AddOnce(_renderers, r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Effects.ParticleSystem p) => AddOnce(_particles, p);
    internal void Remove(Effects.ParticleSystem p) => _particles.Remove(p);
    internal void Add(WorldText t) => AddOnce(_texts, t);
    internal void Remove(WorldText t) => _texts.Remove(t);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Enabled cameras in drawing order: ascending <see cref="Camera.Depth"/>, texture targets before the screen.</summary>
    public void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        into.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });
    }
}
