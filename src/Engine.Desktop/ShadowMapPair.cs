// Which of the two sun depth maps a frame draws and which one its lit passes read, and where each caster stood when
// a map was drawn. The window reads the map drawn a frame before (a software rasterizer would otherwise wait for
// this frame's to finish before the first lit draw); each lit draw then looks the map up where its object was then.
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

internal sealed class ShadowMapPair
{
    private readonly Dictionary<Renderer, Vector3>[] _castersAt = { new(), new() };
    private int _lastWindowFrame = -2;
    private object? _lastWindowWorld;

    /// <summary>The map being drawn now.</summary>
    public int Write { get; private set; }

    /// <summary>The map the lit passes read.</summary>
    public int Read { get; private set; }

    /// <summary>Whether the map read was drawn in the frame before (then casters are looked up where they stood).</summary>
    public bool ReadsLastFrame { get; private set; }

    /// <summary>A map drawn and read at once (a photo, which cannot show the frame before).</summary>
    public void BeginNow()
    {
        Read = Write;
        ReadsLastFrame = false;
        _castersAt[Write].Clear();
    }

    /// <summary>
    /// The window's map in <paramref name="frame"/>: drawn into one map while the other, drawn in the frame before for
    /// the same <paramref name="world"/>, is read; without such a one, this frame's is drawn and read at once.
    /// </summary>
    public void BeginWindow(int frame, object world)
    {
        bool lastOne = _lastWindowFrame == frame - 1 && ReferenceEquals(_lastWindowWorld, world);
        Read = lastOne ? Write ^ 1 : Write;
        ReadsLastFrame = lastOne;
        _castersAt[Write].Clear();
        _lastWindowFrame = frame;
        _lastWindowWorld = world;
    }

    /// <summary>Ends the window's map; one that could not be drawn (no sun) is not read next frame.</summary>
    public void EndWindow(bool drawn)
    {
        if (!drawn) _lastWindowFrame = -2;
        Write ^= 1;
    }

    /// <summary>A caster drawn into the map being drawn, standing at <paramref name="at"/>.</summary>
    public void Cast(Renderer r, Vector3 at) => _castersAt[Write][r] = at;

    /// <summary>How far <paramref name="r"/>, now at <paramref name="at"/>, moved since the map read was drawn; zero for what was not in it.</summary>
    public Vector3 MovedSince(Renderer r, Vector3 at) =>
        ReadsLastFrame && _castersAt[Read].TryGetValue(r, out var then) ? at - then : Vector3.Zero;

    /// <summary>Forgets both maps (they were freed).</summary>
    public void Reset()
    {
        _castersAt[0].Clear();
        _castersAt[1].Clear();
        _lastWindowFrame = -2;
        _lastWindowWorld = null;
    }
}
