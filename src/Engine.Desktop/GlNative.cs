// The few OpenGL entry points raylib does not wrap (multisampled renderbuffers and textures, depth
// texture comparison), taken from the process's OpenGL library once. Callers check Available and fall back to
// what raylib offers when it is false.
using System.Runtime.InteropServices;

namespace Engine.Desktop;

internal static unsafe class GlNative
{
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;

    private static bool _resolved, _available;
    private static nint _gl;
    private static delegate* unmanaged<byte*, nint> _getProc;

    /// <summary>Whether libGL could be opened (tried once per process).</summary>
    public static bool Available
    {
        get
        {
            if (_resolved) return _available;
            _resolved = true;
            if (!NativeLibrary.TryLoad("libGL.so.1", out _gl) && !NativeLibrary.TryLoad("libGL.so", out _gl)) return false;
            if (NativeLibrary.TryGetExport(_gl, "glXGetProcAddressARB", out var gp)) _getProc = (delegate* unmanaged<byte*, nint>)gp;
            _available = true;
            return true;
        }
    }

    /// <summary>The address of an OpenGL function, or 0.</summary>
    public static nint Get(string name)
    {
        if (!Available) return 0;
        if (NativeLibrary.TryGetExport(_gl, name, out var p) && p != 0) return p;
        if (_getProc is null) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* b = bytes) return _getProc(b);
    }
}
