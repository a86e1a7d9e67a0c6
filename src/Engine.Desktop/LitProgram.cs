// One compiled variant of the lit shader with its raylib material and uniform locations. The renderer keeps one
// per variant, made on first use, and uploads a camera pass's frame uniforms to a variant when it first draws with it.
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Engine.Desktop;

internal sealed class LitProgram
{
    public readonly Shader Shader;
    public Raylib_cs.Material Material;
    public readonly int Uv, ToSun, SunColor, AmbSky, AmbGround, View, Fog, FogRange, PointCount, PointPos, PointColor, PointRange, LightVP, ShadowBias;

    /// <summary>The camera pass whose frame uniforms this program holds.</summary>
    public int Pass = -1;

    public LitProgram(LitShader.Variant variant) : this(LitShader.Vertex(variant), LitShader.Fragment(variant))
    {
    }

    /// <summary>The lit vertex stage (instanced, without shadows) with another fragment stage, such as the depth-only one.</summary>
    public LitProgram(string fragment) : this(LitShader.Vertex(LitShader.Variant.Plain), fragment)
    {
    }

    private LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            // Raylib feeds instance matrices to the attribute at the model-matrix location.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        }
        Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
        ToSun = Raylib.GetShaderLocation(Shader, "toSun");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        AmbSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        AmbGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        View = Raylib.GetShaderLocation(Shader, "viewPos");
        Fog = Raylib.GetShaderLocation(Shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        PointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        PointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        PointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        PointRange = Raylib.GetShaderLocation(Shader, "pointRange");
        LightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        ShadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
        unsafe
        {
            // The shadow map rides in the material's second map, which raylib binds to texture unit 1 at this location.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
