// Draws a loop's RenderWorld with raylib: cameras with a target texture first (into their GPU targets), then the
// screen cameras by depth, each with sky gradient, lit opaque meshes, blob shadows, transparent meshes and
// particles; then the overlay painters (the interface). Opaque meshes and shadows go out as instanced batches
// (one draw per mesh, texture and texture offset), which keeps software GL fast. Reads engine state only; needs
// an open window.
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineMesh = Engine.Rendering.Mesh;
using EngineMaterial = Engine.Rendering.Material;
using Light = Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Desktop;

public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<(Renderer r, EngineMaterial? m, float dist)> _transparent = new();
    private readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    private Texture2D _white;
    private Texture2D _blob;
    private Texture2D _vignette;
    private EngineMesh _shadowMesh = null!;
    private bool _loaded;
    private string? _screenshotPath;
    private readonly LitProgram?[] _programs = new LitProgram?[LitShader.VariantCount];

    /// <summary>Painters called after the 3D frame, in list order (the interface canvas adds itself here).</summary>
    public List<IOverlayPainter> Overlays { get; set; } = new();

    /// <summary>GPU textures for the interface: engine Texture2D and RenderTexture to raylib textures.</summary>
    public GpuResources Resources => _gpu;

    /// <summary>Writes a PNG of the next finished frame to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public string? LastScreenshotPath { get; private set; }

    /// <summary>Milliseconds of the last frame spent issuing draws, and in the buffer swap (where a software rasterizer does its work).</summary>
    public (double submit, double present) LastFrameTimes { get; private set; }

    private readonly System.Diagnostics.Stopwatch _watch = new();
    private readonly SceneTarget _scene = new();
    private long _triangles;

    /// <summary>Draw the screen with this profile instead of the loop's quality level (a benchmark's fixed yardstick).</summary>
    public QualityProfile? ProfileOverride { get; set; }

    /// <summary>Never draw multisampled, whatever the quality level asks (--no-msaa).</summary>
    public bool NoMultisampling { get; set; }

    /// <summary>Triangles submitted in the last frame, all cameras (photos included).</summary>
    public long LastFrameTriangles { get; private set; }

    /// <summary>Whether the last frame's scene was drawn 4x multisampled, and at what share of the window's size.</summary>
    public bool LastFrameMultisampled { get; private set; }
    public float LastFrameScale { get; private set; } = 1f;

    private void Load()
    {
        var img = Raylib.GenImageColor(1, 1, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Every variant a draw can ask for, compiled now: a first flash must not stall on a shader compile.
        for (int v = 0; v < LitShader.VariantCount; v++)
            if (LitShader.IsUsed((LitShader.Variant)v)) _programs[v] = new LitProgram((LitShader.Variant)v);
        _blob = RadialTexture(64, static d => { float t = Math.Clamp((1f - d) / 0.7f, 0f, 1f); return t * t * (3f - 2f * t) * 0.8f; }, dark: true);
        _vignette = RadialTexture(128, static d => MathF.Pow(Math.Clamp((d - 0.55f) / 0.9f, 0f, 1f), 1.8f) * 0.55f, dark: true);
        _shadowMesh = EngineMesh.CreatePlane(1f, 1f, 1);
        _loaded = true;
    }

    private static Texture2D RadialTexture(int size, Func<float, float> alphaAtDistance, bool dark)
    {
        var img = Raylib.GenImageColor(size, size, RlColor.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = alphaAtDistance(MathF.Sqrt(dx * dx + dy * dy));
                byte c = dark ? (byte)0 : (byte)255;
                Raylib.ImageDrawPixel(ref img, x, y, new RlColor(c, c, c, GpuResources.ToByte(a)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Render(EngineLoop loop)
    {
        if (!_loaded) Load();
        _watch.Restart();
        var world = RenderWorld.Of(loop);
        var env = RenderEnvironment.Of(loop);
        world.SortedCameras(_cameras);
        int frame = loop.Time.FrameCount;

        // Off-screen cameras render before the frame begins drawing to the window.
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is not { } rt || !cam.IsActiveAndEnabled) continue;
            var target = _gpu.Target(rt);
            ShadowMapForNow(world, cam);
            Raylib.BeginTextureMode(target);
            // Photos are always taken at the highest quality.
            DrawCamera(loop, world, env, cam, target.Texture.Width, target.Texture.Height, QualityProfile.High with { Msaa = false });
            Raylib.EndTextureMode();
            _gpu.FinishTarget(rt);
            rt.MarkRendered(frame);
            if (rt.ReadbackRequested) rt.CompleteReadbacks(_gpu.ReadPixels(rt));
        }

        // The screen cameras at the loop's quality: into the window, a multisampled target or a smaller one.
        var quality = ProfileOverride ?? QualityState.Of(loop).Profile;
        if (NoMultisampling) quality = quality with { Msaa = false };
        _triangles = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _shadowReady = false;
        if (quality.Shadows == ShadowQuality.Map)
            foreach (var cam in _cameras)
                if (cam.TargetTexture is null && cam.IsActiveAndEnabled)
                {
                    ShadowMapForWindow(world, cam, frame);
                    break;
                }
        bool offscreen = _scene.Begin(quality.Msaa, quality.RenderScale, w, h, out int sw, out int sh);
        if (!offscreen) Raylib.BeginDrawing();
        bool any = false, post = false;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture is not null || !cam.IsActiveAndEnabled) continue;
            if (!any && cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing) Raylib.ClearBackground(RlColor.Black);
            any = true;
            DrawCamera(loop, world, env, cam, sw, sh, quality);
            post |= cam.RenderPostProcessing && quality.PostProcessing;
        }
        if (!any) Raylib.ClearBackground(new RlColor(24, 26, 34, 255));
        if (offscreen)
        {
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            _scene.Present(w, h, post ? 1f : 0f);
        }
        LastFrameTriangles = _triangles;
        LastFrameMultisampled = _scene.Multisampled;
        LastFrameScale = offscreen && !_scene.Multisampled ? (float)sw / w : 1f;
        if (post && !offscreen) Raylib.DrawTexturePro(_vignette, new Rectangle(0, 0, _vignette.Width, _vignette.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RlColor.White);

        foreach (var painter in Overlays)
        {
            try
            {
                painter.Paint(loop);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) TryCreateFolder(folder);
            if (Raylib.ExportImage(shot, path)) LastScreenshotPath = path;
            else Log.Error($"Could not write the screenshot \"{path}\".");
            Raylib.UnloadImage(shot);
        }
        double submit = _watch.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        LastFrameTimes = (submit, _watch.Elapsed.TotalMilliseconds - submit);
    }

    private static void TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not make the folder \"{folder}\" for the screenshot ({SafeFile.Describe(ex)}).");
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _gpu.Dispose();
        _scene.Dispose();
        FreeShadowMap();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_blob);
        Raylib.UnloadTexture(_vignette);
        foreach (var p in _programs) p?.Unload();
        Array.Clear(_programs);
        _loaded = false;
    }
}
