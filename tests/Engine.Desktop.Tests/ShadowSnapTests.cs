using System.Numerics;

namespace Engine.Desktop.Tests;

// The sun's depth map follows the camera in whole texels, so shadow edges stand still while the view glides.
public sealed class ShadowSnapTests
{
    private const float Texel = 44f / 1024f;

    [Theory]
    [InlineData(0.3f, 0.8f, 0.5f)]   // the levels' afternoon sun
    [InlineData(-0.6f, 0.5f, -0.2f)]
    [InlineData(0f, 1f, 0.001f)]     // straight overhead: the other up axis
    public void AGlidingFocus_KeepsTheTexelGrid_AndStaysWithinATexel(float sx, float sy, float sz)
    {
        var toSun = Vector3.Normalize(new Vector3(sx, sy, sz));
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The map's axes as raylib's look-at makes them, in its mirrored (right-handed) space.
        static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
        var z = Vector3.Normalize(Mirror(toSun));
        var x = Vector3.Normalize(Vector3.Cross(Mirror(up), z));
        var y = Vector3.Cross(z, x);
        var first = RaylibRenderer.SnapToTexels(new Vector3(3.1f, 0f, -7.3f), toSun, up, Texel);
        for (int i = 1; i < 200; i++)
        {
            var focus = new Vector3(3.1f + i * 0.0137f, 0.002f * i, -7.3f + i * 0.0071f);
            var snapped = RaylibRenderer.SnapToTexels(focus, toSun, up, Texel);
            var moved = Mirror(snapped - first);
            foreach (var axis in new[] { x, y })
            {
                float texels = Vector3.Dot(moved, axis) / Texel;
                Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 0.01f, $"step {i}: the grid moved {texels} texels");
            }
            Assert.True(MathF.Abs(Vector3.Dot(snapped - focus, toSun)) < 1e-4f, "moved along the sun's rays");
            Assert.True(Vector3.Distance(snapped, focus) <= Texel * 0.75f, $"step {i}: {Vector3.Distance(snapped, focus)} m from the view's focus");
        }
    }
}
