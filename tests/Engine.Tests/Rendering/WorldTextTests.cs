/*
 * Checks how a world text label is placed, turned, listed and sized on screen. The tests build a
 * tagged main camera and a label through the two helpers, then either step the loop and read the
 * label's transform, or ask directly for its screen layout, which needs no frame.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class WorldTextTests : LoopFixture
{
    private static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 5f, -10f);
        go.Transform.LookAt(new Vector3(0f, 1f, 0f));
        return go.AddComponent<Camera>();
    }

    private static WorldText Label(string text, Transform? target = null)
    {
        var t = new GameObject("Label").AddComponent<WorldText>();
        t.Text = text;
        t.Target = target;
        t.Offset = new Vector3(0f, 2f, 0f);
        return t;
    }

    [Fact]
    public void Label_FollowsItsTargetAfterTheUpdates_FacesTheMainCamera_AndIsListedOnlyWhileEnabled()
    {
        var cam = MainCamera();
        var head = new GameObject("Runner").Transform;
        var label = Label("Zymurgy", head);
        Assert.Contains(label, RenderWorld.Of(Loop).WorldTexts);

        head.Position = new Vector3(3f, 0f, 4f);
        // The label takes its new place during a frame, so one must run after the target moves:
        // (3, 0, 4) plus the offset (0, 2, 0) gives (3, 2, 4).
        Frames(1);
        Assert.Equal(new Vector3(3f, 2f, 4f), label.Transform.Position);
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, label.Transform.Rotation) > 0.9999f);

        label.Enabled = false;
        Assert.DoesNotContain(label, RenderWorld.Of(Loop).WorldTexts);
        Assert.Equal("Zymurgy", label.Text);
    }

    [Fact]
    public void ScreenLayout_AnchorsWhereTheCameraShowsIt_AndShrinksWithDistanceWithinItsBounds()
    {
        var cam = MainCamera();
        var label = Label("Auk");
        label.Transform.Position = new Vector3(1f, 1f, 0f);
        label.FontSize = 20f;
        label.ReferenceDistance = 10f;
        label.MinFontSize = 8f;
        label.MaxFontSize = 30f;

        Assert.True(label.TryGetScreenLayout(cam, out var anchor, out float size));
        var expected = cam.WorldToScreenPoint(label.Transform.Position);
        Assert.Equal(new Vector2(expected.X, expected.Y), anchor);
        // This unclamped formula holds while Z lies between 20 * 10 / 30 = 6.67 and 20 * 10 / 8 =
        // 25; nearer or farther, a font size bound takes over.
        Assert.Equal(20f * 10f / expected.Z * cam.PixelHeight / WorldText.ReferenceScreenHeight, size, 3);

        float h = cam.PixelHeight / WorldText.ReferenceScreenHeight;
        Assert.Equal(10f * h, label.ScaledSize(20f, cam.PixelHeight), 4); // twice as far, half the size
        // At 1000 the raw size is 0.2, raised to 8; at 0.5 it is 400, cut to 30. The screen height
        // factor applies after the clamp.
        Assert.Equal(8f * h, label.ScaledSize(1000f, cam.PixelHeight), 4);
        Assert.Equal(30f * h, label.ScaledSize(0.5f, cam.PixelHeight), 4);
    }

    [Fact]
    public void ScreenLayout_NothingToDraw_BehindTheCameraOrEmpty()
    {
        var cam = MainCamera();
        var behind = Label("Auk");
        behind.Transform.Position = new Vector3(0f, 5f, -20f);
        Assert.False(behind.TryGetScreenLayout(cam, out _, out _));

        var empty = Label("");
        // The origin lies in front of the camera, so the empty text must be what refuses the
        // layout.
        empty.Transform.Position = Vector3.Zero;
        Assert.False(empty.TryGetScreenLayout(cam, out _, out _));
    }
}
