// The pass that puts the finished 3D scene in the window: a full-screen quad whose shader reads the scene (the
// four samples of a multisampled target averaged, or a smaller target filtered up) and lays the vignette on in the
// same pass, where a separate darkening quad would cost a software rasterizer a second full-screen pass.
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed class PresentProgram
{
    // Darker towards the corners of the window: nothing within 0.55 of the half-size, 55 % off at the far corners.
    private const string Vignette = """
        uniform vec2 screenSize;
        uniform float vignette;
        out vec4 finalColor;
        float Shade()
        {
            vec2 q = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            float t = clamp((length(q) - 0.55) / 0.9, 0.0, 1.0);
            return 1.0 - pow(t, 1.8) * 0.55 * vignette;
        }
        """;

    /// <summary>Reads the multisampled scene at the window's pixel (same size, same place).</summary>
    public const string MultisampleFragment = "#version 330\n" + Vignette + """
        uniform sampler2DMS scene;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 c = (texelFetch(scene, p, 0) + texelFetch(scene, p, 1) + texelFetch(scene, p, 2) + texelFetch(scene, p, 3)) * 0.25;
            finalColor = vec4(c.rgb * Shade(), c.a);
        }
        """;

    /// <summary>Reads the smaller scene target, filtered up to the window.</summary>
    public const string ScaledFragment = "#version 330\n" + Vignette + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb * Shade(), c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _size, _vignette, _scene;

    public PresentProgram(string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(null, fragment);
        _size = Raylib.GetShaderLocation(_shader, "screenSize");
        _vignette = Raylib.GetShaderLocation(_shader, "vignette");
        _scene = Raylib.GetShaderLocation(_shader, "scene");
    }

    /// <summary>
    /// Covers the window (<paramref name="w"/> x <paramref name="h"/>) with the scene: from <paramref name="source"/>
    /// (a render texture, stored bottom row first) or, without one, from the sampler bound to texture unit <paramref name="unit"/>.
    /// </summary>
    public void Draw(int w, int h, float vignette, Texture2D? source = null, int unit = 0)
    {
        Raylib.SetShaderValue(_shader, _size, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _vignette, vignette, ShaderUniformDataType.Float);
        if (_scene >= 0) Raylib.SetShaderValue(_shader, _scene, unit, ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(_shader);
        if (source is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        else
            Raylib.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload() => Raylib.UnloadShader(_shader);
}
