using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

// Opaque draws go out so that what hides the most comes first: standing things near to far, the ground last.
public sealed class OpaqueOrderTests
{
    // A plaza laid on a wider lawn, a crate standing on the plaza, a flat rug smaller than ground, a far hedge.
    private static readonly (string name, MeshBounds bounds, float dist)[] Scene =
    [
        ("lawn", new MeshBounds(new Vector3(0f, -0.55f, 2f), new Vector3(44f, 1f, 56f)), 200f),
        ("plaza", new MeshBounds(new Vector3(0f, -0.5f, 0f), new Vector3(18f, 1f, 34f)), 250f),
        ("crate", new MeshBounds(new Vector3(2f, 0.5f, 1f), new Vector3(1f, 1f, 1f)), 300f),
        ("rug", new MeshBounds(new Vector3(1f, 0.01f, 1f), new Vector3(3f, 0.02f, 2f)), 120f),
        ("hedge", new MeshBounds(new Vector3(0f, 0.6f, 20f), new Vector3(8f, 1.2f, 1f)), 900f),
    ];

    [Fact]
    public void StandingThingsGoNearToFar_ThenTheGroundHigherFirst()
    {
        var order = Scene.OrderBy(s => OpaqueOrder.Of(s.bounds, s.dist)).Select(s => s.name);
        // The rug is too small to count as ground; the hedge is long but not flat.
        Assert.Equal(["rug", "crate", "hedge", "plaza", "lawn"], order);
    }

    [Theory]
    [InlineData(4f, 0.8f, 4f, true)]     // a floor slab
    [InlineData(40f, 1f, 50f, true)]     // a lawn
    [InlineData(3.9f, 0.1f, 3.9f, false)] // narrower than ground
    [InlineData(8f, 2f, 8f, false)]      // a tall block
    public void GroundIsWideAndFlat(float x, float y, float z, bool ground) =>
        Assert.Equal(ground, OpaqueOrder.Of(new MeshBounds(Vector3.Zero, new Vector3(x, y, z)), 1f).Ground);
}
