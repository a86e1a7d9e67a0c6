/*
 * Checks the camera's conversions between world, screen and viewport space, the choice of the main
 * camera, and the sizes taken from the display or a target texture. MakeCamera builds a posed
 * camera, and the tests either send a point through a conversion and back or compare it with
 * hand-worked pixels. LoopFixture supplies the running loop whose display state and renderer some
 * tests change. Screen coordinates start at the lower left, with depth in Z.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : LoopFixture
{
    /// <summary>
    /// Tags the camera as the main one unless told otherwise, so tests about Camera.Main must pass
    /// another tag for cameras that should not qualify.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(euler.X, euler.Y, euler.Z);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Camera position, Euler angles and a world point. A new row must keep its point in front of
    /// the camera, or the depth check fails before the round trip is tested.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { new Vector3(0f, 9f, -12f), new Vector3(35f, 0f, 0f), new Vector3(-2f, 1f, 3f) },
        { new Vector3(5f, 1f, 5f), new Vector3(-10f, 225f, 0f), new Vector3(0f, 0.5f, 0f) },
        { new Vector3(-3f, 4f, 2f), new Vector3(20f, 70f, 15f), new Vector3(4f, 0f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreen_ThenRayAndBack_ReachTheSamePoint(Vector3 camPos, Vector3 euler, Vector3 point)
    {
        var cam = MakeCamera(camPos, euler);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f, "the point must lie in front of the camera");

        var ray = cam.ScreenPointToRay(screen);
        var toPoint = point - ray.Origin;
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        // Removing the part along the ray leaves the sideways offset, which is the distance from
        // the point to the ray.
        Assert.True((toPoint - ray.Direction * along).Length() < 1e-3f, "the ray passes through the point");

        // The inverse relies on screen.Z as the depth; with X and Y alone, a whole ray of points
        // would fit.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, point) < 1e-3f);
    }

    [Fact]
    public void ScreenOrigin_IsLowerLeft_AndZIsDistanceAlongForward()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((540, 960), (cam.PixelWidth, cam.PixelHeight));

        var ahead = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // A point straight ahead lands in the middle of the 540 by 960 view: 270 and 480.
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(480f, ahead.Y, 3);
        Assert.Equal(5f, ahead.Z, 4);

        var upRight = cam.WorldToViewportPoint(new Vector3(0.5f, 1f, 5f));
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f, "up and right of centre is above and right of the middle");

        // The top edge of the view: half the vertical field of view up.
        float top = MathF.Tan(30f * MathF.PI / 180f) * 5f;
        // With a 60 degree vertical view the upper edge is 30 degrees up, so at depth 5 it lies at
        // tan 30 * 5, about 2.89, and must map to viewport Y 1.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0f, top, 5f)).Y, 3);
        var corner = cam.ViewportPointToRay(new Vector2(0f, 0f));
        Assert.True(corner.Direction.X < 0f && corner.Direction.Y < 0f, "viewport (0, 0) looks down and left");
    }

    [Fact]
    public void PointerRay_MeetsTheGroundWhereTheCameraSeesIt()
    {
        var cam = MakeCamera(new Vector3(0f, 8f, -8f), new Vector3(45f, 0f, 0f));
        var target = new Vector3(1.5f, 2f, 3f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        // The plane is level and passes through the target at y 2, so the ray has to meet it at
        // the target itself.
        Assert.True(ray.IntersectPlane(Ray.HorizontalPlane(target), out float enter));
        Assert.True(Vector3.Distance(target, ray.GetPoint(enter)) < 1e-3f);

        var up = new Ray(Vector3.Zero, Vector3.UnitY);
        Assert.False(up.IntersectPlane(Ray.HorizontalPlane(new Vector3(0f, -1f, 0f)), out _)); // behind
        Assert.False(new Ray(Vector3.Zero, Vector3.UnitX).IntersectPlane(Ray.HorizontalPlane(Vector3.Zero), out _)); // parallel
    }

    [Fact]
    public void TargetTexture_GivesThePixelSizeOfTheTexture()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Anti-aliasing draws at a larger size on the GPU; conversions keep the texture's own pixels.
        cam.TargetTexture = new RenderTexture(320, 400) { AntiAliasing = 4 };
        // 320 / 400 = 0.8. The centre must then fall at (160, 200), half the texture's own size,
        // whatever the sample count.
        Assert.Equal(0.8f, cam.Aspect, 4);
        var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 3f));
        Assert.Equal(160f, p.X, 3);
        Assert.Equal(200f, p.Y, 3);
    }

    [Fact]
    public void RenderTexture_AntiAliasing_TakesOnlySampleCounts_NamingTheTexture()
    {
        var rt = new RenderTexture(64, 64, "Photo");
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => rt.AntiAliasing = 3);
        Assert.Contains("\"Photo\"", ex.Message);
        // The refused value must leave the setting as it was.
        Assert.Equal(1, rt.AntiAliasing);
    }

    [Fact]
    public void Main_IsTheEnabledTaggedCamera()
    {
        // The steps go from no camera, to one with the wrong tag, to a match that is then made
        // inactive and disabled in turn.
        Assert.Null(Camera.Main);
        MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Reactivated first, so that only the disabled component can explain the final null.
        main.GameObject.SetActive(true);
        main.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Screen_FollowsTheDisplayState()
    {
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        DisplayState.Of(Loop).SetSize(1280, 720);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // A size with a zero side is refused, though the other side is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => DisplayState.Of(Loop).SetSize(0, 10));
    }

    [Fact]
    public void NullRenderer_MarksActiveTextureCamerasRendered()
    {
        Loop.UseRenderer(new NullRenderer());
        var photo = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var rt = new RenderTexture(64, 64);
        photo.TargetTexture = rt;
        photo.GameObject.SetActive(false);
        Frames(2);
        // -1 marks a texture that has not been drawn to. Two frames pass with the camera inactive
        // and must leave it so.
        Assert.Equal(-1, rt.RenderedFrame);
        photo.GameObject.SetActive(true);
        Frames(1);
        Assert.True(rt.RenderedFrame >= 0);
    }
}
