/*
 * Tests which of two shadow maps a frame draws and which it reads, and how tint and motion are
 * packed into a model matrix. The map tests take a ShadowMapPair through its order of calls,
 * BeginWindow, Cast for each caster, then EndWindow, and look at Read, Write and MovedSince once
 * the next frame has begun. The Pack tests decode the matrix by hand, so the bit layout has to
 * stay the same in Pack, in the shader and here.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

// The window reads the sun's map drawn a frame before; a caster must then be looked up where it stood, or a moving
// character shades its own lit side in stripes.
public sealed class ShadowMapPairTests : IDisposable
{
    /// <summary>
    /// Never stepped: it is there so that Body can make game objects, and xUnit builds a new one
    /// for each test case.
    /// </summary>
    private readonly EngineLoop _loop = new(new EngineOptions { Clock = new ManualClock(1.0 / 60.0) });
    private readonly ShadowMapPair _maps = new();
    private readonly object _world = new();

    public void Dispose() => _loop.Dispose();

    private static MeshRenderer Body(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox();
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// One whole window frame whose map did get drawn; the true given to EndWindow is what lets the
    /// next frame read it.
    /// </summary>
    private void WindowFrame(int frame, object world, params (Renderer r, Vector3 at)[] casters)
    {
        _maps.BeginWindow(frame, world);
        foreach (var (r, at) in casters) _maps.Cast(r, at);
        _maps.EndWindow(true);
    }

    [Fact]
    public void NextFrame_ReadsTheOtherMap_AndCastersMoveFromWhereTheyStoodThen()
    {
        var runner = Body("Runner");
        var ground = Body("Ground");
        WindowFrame(10, _world, (runner, new Vector3(1, 0, 0)));
        // Write already points at the other map once EndWindow returns, so swapping 0 and 1 gives
        // the one just drawn.
        int drawnFirst = _maps.Write ^ 1;

        _maps.BeginWindow(11, _world);
        Assert.True(_maps.ReadsLastFrame);
        Assert.Equal(drawnFirst, _maps.Read);
        Assert.NotEqual(_maps.Read, _maps.Write);
        Assert.Equal(new Vector3(0.1f, 0.2f, -0.05f), _maps.MovedSince(runner, new Vector3(1.1f, 0.2f, -0.05f)), Near);
        // Not a caster of that map: nothing of it is in the map to shade it.
        Assert.Equal(Vector3.Zero, _maps.MovedSince(ground, new Vector3(5, 0, 5)));
        // This frame's casters go to the map being drawn, not the one read.
        _maps.Cast(runner, new Vector3(9, 9, 9));
        // Still measured from x = 1 in frame 10: 1.5 - 1 = 0.5. Had the cast above counted, x
        // would come out as -7.5.
        Assert.Equal(new Vector3(0.5f, 0, 0), _maps.MovedSince(runner, new Vector3(1.5f, 0, 0)), Near);
        _maps.EndWindow(true);
    }

    public static TheoryData<string> FreshCases => new() { "first frame", "a frame skipped", "another scene", "no map last frame", "a photo" };

    [Theory]
    [MemberData(nameof(FreshCases))]
    public void WithoutLastFramesMapOfTheSameScene_TheMapDrawnNowIsRead(string when)
    {
        var runner = Body("Runner");
        int frame = 20;
        if (when != "first frame")
        {
            _maps.BeginWindow(frame - 1, _world);
            _maps.Cast(runner, Vector3.Zero);
            _maps.EndWindow(when != "no map last frame");
        }
        // The last map is from frame 19, so going on to 21 leaves a gap of one frame.
        if (when == "a frame skipped") frame++;
        if (when == "a photo") _maps.BeginNow();
        else _maps.BeginWindow(frame, when == "another scene" ? new object() : _world);
        Assert.False(_maps.ReadsLastFrame);
        Assert.Equal(_maps.Write, _maps.Read);
        Assert.Equal(Vector3.Zero, _maps.MovedSince(runner, new Vector3(3, 0, 0)));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0.25f, -1.5f, 3f)]
    [InlineData(0.2f, 0.6f, 0.85f, 0.4f, -0.07f, 0.031f, 0.012f)]
    public void Pack_KeepsTintAndMotionExactEnoughForTheShader(float r, float g, float b, float a, float mx, float my, float mz)
    {
        var model = Matrix4x4.CreateTranslation(3, 4, 5);
        var packed = RaylibRenderer.Pack(model, new Color(r, g, b, a), new Vector3(mx, my, mz));
        // Decoded as the vertex shader does: whole numbers below 2^24, so a float holds them exactly.
        int rgb = (int)packed.M41, alphaLift = (int)packed.M42;
        Assert.Equal(packed.M41, rgb);
        Assert.Equal(packed.M42, alphaLift);
        Assert.InRange(rgb, 0, (1 << 24) - 1);
        Assert.InRange(alphaLift, 0, (1 << 24) - 1);
        Assert.Equal(new Vector4(r, g, b, a), new Vector4(rgb & 255, (rgb >> 8) & 255, rgb >> 16, alphaLift & 255) / 255f, new Near4(0.5f / 255f));
        Assert.Equal(RaylibRenderer.PackedAlpha(packed), alphaLift & 255);
        // The height change sits above the 8 alpha bits in steps of 1/4096, with 8192 added to
        // keep it positive: 0.031 becomes 127 + 8192 = 8319. Half a step of tolerance means Pack
        // has to round, not truncate.
        Assert.Equal(my, ((alphaLift >> 8) - 8192) / 4096f, 0.5f / 4096f);
        Assert.Equal((mx, mz), (packed.M43, packed.M44));
        // The transform itself is left alone.
        Assert.Equal(new Vector3(model.M11, model.M22, model.M33), new Vector3(packed.M11, packed.M22, packed.M33));
        Assert.Equal(new Vector3(model.M14, model.M24, model.M34), new Vector3(packed.M14, packed.M24, packed.M34));
    }

    [Fact]
    public void Pack_ClampsAHeightChangeBeyondTwoMetres()
    {
        // An unclamped 30 would need 30 * 4096 + 8192 = 131072, far past the 14 bits that 0 to
        // 16383 fill. The alpha check shows that nothing spills into the low byte.
        int up = (int)RaylibRenderer.Pack(Matrix4x4.Identity, Color.White, new Vector3(0, 30f, 0)).M42;
        int down = (int)RaylibRenderer.Pack(Matrix4x4.Identity, Color.White, new Vector3(0, -30f, 0)).M42;
        Assert.Equal(255, up & 255);
        Assert.Equal(2f, ((up >> 8) - 8192) / 4096f, 0.001f);
        Assert.Equal(-2f, ((down >> 8) - 8192) / 4096f, 0.001f);
    }

    /// <summary>
    /// Needed because float subtraction is inexact: 1.1f - 1f is not quite 0.1f.
    /// </summary>
    private static readonly Near3 Near = new(1e-5f);

    private sealed class Near3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Near4(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance && MathF.Abs(a.W - b.W) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}
