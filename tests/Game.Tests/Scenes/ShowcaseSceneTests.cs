/*
 * Builds the showcase scene on a loop of its own and checks its contents, the framing of the photo
 * camera and the interface. The loop has a manual clock of 60 frames per second and a fixed seed,
 * and is disposed after each test. Every test registers the scene and loads index 0, then steps
 * the loop before looking anything up.
 */
using Engine;
using Engine.Rendering;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly EngineLoop _loop;

    public ShowcaseSceneTests()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1 / 60.0), Logger = new Logger(_log), Seed = 1 });
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Showcase_Builds_MainCameraLightsRenderersAndPhotoTexture()
    {
        ShowcaseScene.Register(_loop);
        // The renderer is in place before the scene loads, because this test also asks whether the
        // photo texture was rendered. The other tests read only transforms and components and set
        // none.
        _loop.UseRenderer(new NullRenderer());
        _loop.Scenes.LoadScene(0);
        for (int i = 0; i < 3; i++) _loop.Step();

        Assert.Empty(_log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.NotNull(Camera.Main);
        var world = RenderWorld.Of(_loop);
        Assert.Contains(world.Lights, l => l.Type == LightType.Directional);
        Assert.True(world.Renderers.Count > 10);
        Assert.NotNull(ShowcaseScene.PhotoTexture);
        Assert.True(ShowcaseScene.PhotoTexture!.RenderedFrame >= 0);
    }

    [Fact]
    public void PhotoCamera_FramesRunnersFromTheFront_OnTheSunnySide()
    {
        ShowcaseScene.Register(_loop);
        _loop.Scenes.LoadScene(0);
        _loop.Step();
        // The photo camera is known by its target texture, so a second camera that draws to a
        // texture makes Single throw.
        var photo = Camera.AllCameras.Single(c => c.TargetTexture is not null);
        var sun = RenderWorld.Of(_loop).Lights.First(l => l.Type == LightType.Directional);
        int framed = 0;
        foreach (var runner in GameObject.FindObjectsOfType<Engine.Animation.Animator>().Select(a => a.Transform))
        {
            var v = photo.WorldToViewportPoint(runner.Position);
            // A Z of zero or less lies behind the camera, and X and Y from 0 to 1 lie inside the
            // picture. Runners outside are skipped, not failed.
            if (v.Z <= 0f || v.X is < 0f or > 1f || v.Y is < 0f or > 1f) continue;
            framed++;
            var toCamera = System.Numerics.Vector3.Normalize(photo.Transform.Position - runner.Position);
            // For unit vectors a dot product above 0.5 means less than 60 degrees between the
            // runner's facing and the line to the camera.
            Assert.True(System.Numerics.Vector3.Dot(runner.Forward, toCamera) > 0.5f, $"{runner.Name} shows its back to the photo camera");
            // A negative product means the light runs against the line to the camera, so it falls
            // on the side that the photo sees.
            Assert.True(System.Numerics.Vector3.Dot(sun.Direction, toCamera) < 0f, $"the sun lights {runner.Name} from behind in the photo");
        }
        // Without this minimum the test would pass with every runner outside the picture.
        Assert.True(framed >= 2, $"{framed} runners in the photo");
    }

    [Fact]
    public void Interface_ShowsTitleLineAndThePhotoCamerasPicture_OnACanvas()
    {
        ShowcaseScene.Register(_loop);
        _loop.Scenes.LoadScene(0);
        _loop.Step();
        var texts = GameObject.FindObjectsOfType<Engine.UI.TMP_Text>().Select(t => t.Text).ToArray();
        Assert.Contains(ShowcaseScene.Title, texts);
        Assert.Contains(ShowcaseScene.Line, texts);
        var rig = Component.FindObjectOfType<ShowcaseRig>()!;
        var photo = Camera.AllCameras.Single(c => c.TargetTexture is not null);
        Assert.Same(photo, rig.photoCamera);
        Assert.Same(photo.TargetTexture, rig.inset!.Texture);
        Assert.NotNull(rig.inset.GetComponentInParent<Engine.UI.Canvas>());

        // Found by reference: renaming the camera changes nothing.
        photo.GameObject.Name = "Renamed";
        // The texture must still be found under the new name, so a lookup by name would fail here.
        Assert.Same(photo.TargetTexture, ShowcaseScene.PhotoTexture);
    }
}
