// Where the screen cameras draw the 3D scene before the interface goes on top: straight into the window, into a
// 4x multisampled framebuffer resolved into the window (anti-aliasing without a multisampled window, so the
// interface never pays for it), or into a smaller texture scaled up to the window. Putting the scene in the window
// is one full-screen pass that also lays the vignette on: a software rasterizer pays for every full-screen pass.
// Raylib has no multisampled targets, so the calls it lacks come from the process's OpenGL library; where they
// are missing, multisampling is reported once and left off.
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe class SceneTarget : IDisposable
{
    private const int GlFramebuffer = 0x8D40, GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5, GlTexture2DMultisample = 0x9100;
    public const int Samples = 4;

    private static bool _resolved, _available;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _storageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, int> _checkStatus;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, byte, void> _texImageMultisample;
    private static delegate* unmanaged<int, int, int, uint, int, void> _framebufferTexture;

    private uint _msaaFbo, _msaaColor, _msaaDepth;
    private RenderTexture2D _scaled;
    private int _w, _h;
    private bool _msaaFailed;

    /// <summary>How the last frame was drawn.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>Whether 4x multisampled drawing is available at all (tried once per process).</summary>
    public static bool MultisampleAvailable
    {
        get
        {
            if (_resolved) return _available;
            _resolved = true;
            _available = ResolveGl();
            return _available;
        }
    }

    private static bool ResolveGl()
    {
        nint gen = GlNative.Get("glGenRenderbuffers"), bind = GlNative.Get("glBindRenderbuffer"), store = GlNative.Get("glRenderbufferStorageMultisample"),
            attach = GlNative.Get("glFramebufferRenderbuffer"), del = GlNative.Get("glDeleteRenderbuffers"), check = GlNative.Get("glCheckFramebufferStatus"),
            genTex = GlNative.Get("glGenTextures"), bindTex = GlNative.Get("glBindTexture"),
            texMs = GlNative.Get("glTexImage2DMultisample"), attachTex = GlNative.Get("glFramebufferTexture2D");
        if (gen == 0 || bind == 0 || store == 0 || attach == 0 || del == 0 || check == 0 || genTex == 0 || bindTex == 0 || texMs == 0 || attachTex == 0)
            return false;
        _genTextures = (delegate* unmanaged<int, uint*, void>)genTex;
        _bindTexture = (delegate* unmanaged<int, uint, void>)bindTex;
        _texImageMultisample = (delegate* unmanaged<int, int, int, int, int, byte, void>)texMs;
        _framebufferTexture = (delegate* unmanaged<int, int, int, uint, int, void>)attachTex;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind;
        _storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)store;
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)attach;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)del;
        _checkStatus = (delegate* unmanaged<int, int>)check;
        return true;
    }

    /// <summary>
    /// Starts drawing the scene for a window of <paramref name="w"/> x <paramref name="h"/>; returns the size to draw
    /// at, or false when the scene draws straight into the window (call nothing else then).
    /// </summary>
    public bool Begin(bool msaa, float scale, int w, int h, out int drawW, out int drawH)
    {
        drawW = w;
        drawH = h;
        Multisampled = false;
        if (msaa && !_msaaFailed && MultisampleAvailable)
        {
            if (EnsureMsaa(w, h))
            {
                Multisampled = true;
                Raylib.BeginTextureMode(new RenderTexture2D { Id = _msaaFbo, Texture = new Texture2D { Width = w, Height = h } });
                return true;
            }
        }
        scale = Math.Clamp(scale, 0.25f, 1f);
        if (scale >= 0.999f) return false;
        drawW = Math.Max(1, (int)MathF.Round(w * scale));
        drawH = Math.Max(1, (int)MathF.Round(h * scale));
        if (_scaled.Id == 0 || _scaled.Texture.Width != drawW || _scaled.Texture.Height != drawH)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(drawW, drawH);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaled);
        return true;
    }

    /// <summary>
    /// Ends the scene and puts it in the window (call after BeginDrawing), darkened towards the corners by
    /// <paramref name="vignette"/> (0 none, 1 full).
    /// </summary>
    public void Present(int w, int h, float vignette)
    {
        if (Multisampled)
        {
            // The four samples of each pixel averaged by the present shader, into the same pixel of the window.
            var ms = _presentMs ??= new PresentProgram(PresentProgram.MultisampleFragment);
            Rlgl.ActiveTextureSlot(1);
            _bindTexture(GlTexture2DMultisample, _msaaColor);
            Rlgl.ActiveTextureSlot(0);
            ms.Draw(w, h, vignette, unit: 1);
            Rlgl.ActiveTextureSlot(1);
            _bindTexture(GlTexture2DMultisample, 0);
            Rlgl.ActiveTextureSlot(0);
            return;
        }
        // Render textures are stored bottom row first: drawn turned up, scaled to the window.
        var scaled = _presentScaled ??= new PresentProgram(PresentProgram.ScaledFragment);
        scaled.Draw(w, h, vignette, _scaled.Texture);
    }

    private PresentProgram? _presentMs, _presentScaled;

    private bool EnsureMsaa(int w, int h)
    {
        if (_msaaFbo != 0 && _w == w && _h == h) return true;
        FreeMsaa();
        _msaaFbo = Rlgl.LoadFramebuffer();
        if (_msaaFbo == 0) return Fail("no framebuffer");
        uint* ids = stackalloc uint[1];
        _genRenderbuffers(1, ids);
        _msaaDepth = ids[0];
        _genTextures(1, ids);
        _msaaColor = ids[0];
        _bindTexture(GlTexture2DMultisample, _msaaColor);
        _texImageMultisample(GlTexture2DMultisample, Samples, GlRgba8, w, h, 1);
        _bindTexture(GlTexture2DMultisample, 0);
        Rlgl.BindFramebuffer(GlFramebuffer, _msaaFbo);
        _framebufferTexture(GlFramebuffer, GlColorAttachment0, GlTexture2DMultisample, _msaaColor, 0);
        _bindRenderbuffer(GlRenderbuffer, _msaaDepth);
        _storageMultisample(GlRenderbuffer, Samples, GlDepth24, w, h);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _msaaDepth);
        _bindRenderbuffer(GlRenderbuffer, 0);
        bool complete = _checkStatus(GlFramebuffer) == GlFramebufferComplete;
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (!complete) return Fail("the multisampled framebuffer is incomplete");
        _w = w;
        _h = h;
        return true;
    }

    private bool Fail(string why)
    {
        FreeMsaa();
        _msaaFailed = true;
        Log.Warning($"4x multisampling is not available ({why}); the scene is drawn without it.");
        return false;
    }

    private void FreeMsaa()
    {
        if (_msaaDepth != 0)
        {
            uint* rb = stackalloc uint[1] { _msaaDepth };
            _deleteRenderbuffers(1, rb);
        }
        if (_msaaColor != 0) Rlgl.UnloadTexture(_msaaColor);
        if (_msaaFbo != 0) Rlgl.UnloadFramebuffer(_msaaFbo);
        _msaaFbo = _msaaColor = _msaaDepth = 0;
        _w = _h = 0;
    }

    public void Dispose()
    {
        FreeMsaa();
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        _scaled = default;
        _presentMs?.Unload();
        _presentScaled?.Unload();
        _presentMs = _presentScaled = null;
    }
}
