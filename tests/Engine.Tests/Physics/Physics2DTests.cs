/*
 * Exercises the 2D bodies, colliders and overlap queries inside the 3D transform space. Ground2D
 * and Player2D build the scene on layers 6 and 7, so that queries can tell the two apart by mask.
 * Tests then step the loop and compare positions and speeds with values that follow from the
 * shapes' sizes.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class Physics2DTests : PhysicsFixture
{
    private static GameObject Ground2D()
    {
        var g = new GameObject("Ground2D") { Layer = 6 };
        // Half the height of 1 lies above the centre, so the ground's surface is at y = 0.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 1f);
        return g;
    }

    private static Rigidbody2D Player2D(Vector2 at, bool box = false)
    {
        var p = new GameObject("Player2D") { Layer = 7 };
        // The depth of 3 is there to be kept: a 2D step that wrote z back as 0 would fail the
        // resting test.
        p.Transform.Position = new Vector3(at, 3f);
        if (box) p.AddComponent<BoxCollider2D>();
        else p.AddComponent<CircleCollider2D>();
        return p.AddComponent<Rigidbody2D>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_FallsOntoGroundAndRests_KeepingItsDepth(bool box)
    {
        Ground2D();
        var rb = Player2D(new Vector2(0f, 4f), box);
        Run(0.3);
        Assert.True(rb.Velocity.Y < -1f);
        Run(3);
        // Both shapes reach 0.5 below their centre, so either comes to rest at y = 0.5.
        Assert.Equal(0.5f, rb.Transform.Position.Y, 2);
        Assert.Equal(3f, rb.Transform.Position.Z);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.05f);
    }

    [Fact]
    public void JumpForce_LiftsTheBodyForOneStep()
    {
        Ground2D();
        var rb = Player2D(new Vector2(0f, 0.5f));
        Run(0.5);
        // A force of 400 over one 0.02 s step adds 8 to the speed of a unit mass, which stays
        // above 7 after gravity's small share.
        rb.AddForce(new Vector2(0f, 400f));
        Frames(1);
        Assert.True(rb.Velocity.Y > 7f);
        Frames(10);
        Assert.True(rb.Position.Y > 1f);
    }

    [Fact]
    public void MovePosition_IntoWall_StopsAtTheWall()
    {
        Ground2D();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(3f, 1f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 2f);
        var rb = Player2D(new Vector2(0f, 0.5f));
        // The loop asks for 10 units in total. The wall's near face is at x = 2.5, so a body of
        // radius 0.5 must stop near 2.
        for (int i = 0; i < 100; i++)
        {
            rb.MovePosition(rb.Position + new Vector2(0.1f, 0f));
            Frames(1);
        }
        Assert.InRange(rb.Position.X, 1.95f, 2.01f);
    }

    [Fact]
    public void OverlapCircleNonAlloc_UsesTheMaskAndTheBufferLength()
    {
        Ground2D();
        var rb = Player2D(new Vector2(0f, 0.5f));
        var buffer = new Collider2D[1];
        Frames(1);
        var feet = new Vector2(0f, 0f);
        // Ground and player both overlap the circle, but the buffer of one slot limits the count
        // to 1.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(feet, 0.3f, buffer, Physics2D.AllLayers));
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(feet, 0.3f, buffer, 1 << 6));
        Assert.Equal("Ground2D", buffer[0].Name);
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(feet, 0.3f, buffer, 1 << 5));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 5f), 0.3f));
        rb.GetComponent<CircleCollider2D>()!.Enabled = false;
        // With two slots the buffer no longer limits the result, so a count of 1 shows that the
        // disabled collider is left out.
        var two = new Collider2D[2];
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(feet, 0.3f, two, Physics2D.AllLayers));
    }

    [Fact]
    public void Rigidbody2D_BadMass_IsRefused()
    {
        var rb = Player2D(Vector2.Zero);
        Assert.Contains("mass", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = -1f).Message);
    }
}
