// Our lighting: one directional sun with a soft wrap, a hemisphere ambient (sky above, ground below), up to four
// point lights (flashes), a faint rim and highlight, a soft shoulder for very bright light, and distance fog.
// Compiled in variants (textured or not, with or without point lights, unlit): a software rasterizer pays for
// every instruction of a shader on every pixel, branches included, so a frame without flashes or textures
// should not run that code at all.
namespace Engine.Desktop;

internal static class LitShader
{
    public const int MaxPointLights = 4;

    [Flags]
    public enum Variant
    {
        Plain = 0,
        Textured = 1,
        PointLights = 2,
        Unlit = 4,
        Shadows = 8,
    }

    public const int VariantCount = 16;

    /// <summary>Unlit draws ignore point lights and shadows, so those pairs are never asked for.</summary>
    public static bool IsUsed(Variant v) => (v & Variant.Unlit) == 0 || (v & (Variant.PointLights | Variant.Shadows)) == 0;

    /// <summary>The shadow map's pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Drawn instanced: each instance's model matrix arrives as an attribute, with the instance tint and how far it
    // moved since the shadow map was drawn packed into its bottom row (unused by affine transforms; see
    // RaylibRenderer.Pack), reset to (0, 0, 0, 1) here. The normal is scaled by the
    // inverse square of each axis' scale, which equals the inverse transpose for rotation and scale (no shear).
    // With shadows, the spot in the sun's depth map is found per vertex: the sun's view is orthographic, so it
    // interpolates exactly, and each pixel is spared a matrix product.
    public static string Vertex(Variant v) =>
        "#version 330\n" + ((v & Variant.Shadows) != 0 ? "#define SHADOWS\n" : "") + VertexBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragTint;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 fragLight;
        out vec3 fragLightOffset;
        #endif
        void main()
        {
            mat4 m = instanceTransform;
            int rgb = int(m[0][3]);
            int alphaLift = int(m[1][3]);
            fragTint = vec4(float(rgb & 255), float((rgb >> 8) & 255), float(rgb >> 16), float(alphaLift & 255)) * (1.0 / 255.0);
        #ifdef SHADOWS
            vec3 moved = vec3(m[2][3], float((alphaLift >> 8) - 8192) * (1.0 / 4096.0), m[3][3]);
        #endif
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            mat3 r = mat3(m);
            vec3 invScale2 = 1.0 / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-12));
            fragNormal = r * (vertexNormal * invScale2);
        #ifdef SHADOWS
            // Map coordinates 0..1 (w stays 1 in an orthographic view), and the step a 6 cm lift off the surface
            // makes there: looked up that far out, a lit surface does not shadow itself.
            // A map drawn a frame ago is looked up where this point was then.
            fragLight = (lightVP * vec4(world.xyz - moved, 1.0)).xyz * 0.5 + 0.5;
            fragLightOffset = mat3(lightVP) * normalize(fragNormal) * 0.03;
        #endif
            gl_Position = mvp * world;
        }
        """;

    public static string Fragment(Variant v) =>
        "#version 330\n"
        + ((v & Variant.Textured) != 0 ? "#define TEXTURED\n" : "")
        + ((v & Variant.PointLights) != 0 ? "#define POINT_LIGHTS\n" : "")
        + ((v & Variant.Unlit) != 0 ? "#define UNLIT\n" : "")
        + ((v & Variant.Shadows) != 0 ? "#define SHADOWS\n" : "")
        + FragmentBody;

    private const string FragmentBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange; // start, 1 / length
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        #ifdef SHADOWS
        in vec3 fragLight;
        in vec3 fragLightOffset;
        uniform sampler2DShadow shadowMap;
        uniform float shadowBias;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * fragTint;
        #else
            vec4 base = fragTint;
        #endif
            vec3 col = base.rgb;
            // One square root serves both the view direction and the fog's distance.
            vec3 toView = viewPos - fragPos;
            float dist2 = max(dot(toView, toView), 1e-8);
            float invDist = inversesqrt(dist2);
            float dist = dist2 * invDist;
        #ifndef UNLIT
            vec3 n = normalize(fragNormal) * (gl_FrontFacing ? 1.0 : -1.0);
            vec3 v = toView * invDist;
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float wrap = max(dot(n, toSun) * (1.0 / 1.35) + (0.35 / 1.35), 0.0);
            float sunLit = 1.0;
        #ifdef SHADOWS
            // Lifted off the side the viewer sees; one comparing lookup (the driver filters four texels, a soft
            // edge), fading out at the map's border and beyond its far end. Looked up everywhere and weighed by
            // that: a software rasterizer runs both sides of a branch anyway and pays for the branch besides.
            vec3 sp = fragLight + (gl_FrontFacing ? fragLightOffset : -fragLightOffset);
            vec2 edge = min(sp.xy, 1.0 - sp.xy);
            float inside = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) * step(sp.z, 1.0);
            sunLit = mix(1.0, 0.25 + 0.75 * texture(shadowMap, vec3(sp.xy, sp.z - shadowBias)), inside);
        #endif
            vec3 light = amb + sunColor * wrap * sunLit;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 l = pointPos[i] - fragPos;
                float d = max(length(l), 1e-4);
                float att = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, l / d), 0.0) * 0.7 + 0.3) * att * att;
            }
        #endif
            // Highlight power 40 and rim power 3 by multiplication: same values, no exp/log per pixel.
            float s1 = max(dot(n, normalize(toSun + v)), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2 * s2 * s2;
            float s32 = s8 * s8 * s8 * s8;
            float shine = s32 * s8 * 0.18 * sunLit;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.18;
            col = base.rgb * light + sunColor * shine + ambientSky * rim;
            // Soft shoulder: keeps flashes bright without flat white.
            vec3 over = max(col - 0.9, 0.0);
            col = min(col, 0.9) + over / (1.0 + over * 1.5);
        #endif
            float f = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            col = mix(col, fogColor.rgb, f);
            finalColor = vec4(col, base.a);
        }
        """;
}
