// The shared look of every character in one loop: meshes, the white paint each renderer tints in its own copy,
// the two face atlases and their materials, and the animator set-up. Made on first use and kept by the loop.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace ShutterRush.Characters;

public sealed class CharacterArt
{
    private CharacterArt()
    {
        Body = Mesh.CreateCapsule(CharacterTemplate.Radius, 1.5f);
        Sleeve = Mesh.CreateCapsule(0.1f, 0.46f, 12, 4);
        Fist = Mesh.CreateSphere(0.16f, 16, 10);
        Foot = Mesh.CreateSphere(0.5f, 16, 10);
        // The face hugs the body capsule (its centre is the body object's origin): eyes above the middle, mouth below.
        EyesPatch = FacePatch("Eyes Patch", centreY: 0.3f, height: 0.42f, aspect: FaceArt.EyesAspect);
        MouthPatch = FacePatch("Mouth Patch", centreY: -0.07f, height: 0.25f, aspect: FaceArt.MouthAspect);
        Paint = new Material("Character Paint") { Color = Color.White };
        EyesMaterial = FaceArt.CreateMaterial("Eyes", FaceArt.CreateEyesAtlas());
        MouthMaterial = FaceArt.CreateMaterial("Mouth", FaceArt.CreateMouthAtlas());
        Controller = CharacterAnimations.CreateController();
    }

    public Mesh Body { get; }
    public Mesh Sleeve { get; }
    public Mesh Fist { get; }
    public Mesh Foot { get; }
    public Mesh EyesPatch { get; }
    public Mesh MouthPatch { get; }
    public Material Paint { get; }
    public Material EyesMaterial { get; }
    public Material MouthMaterial { get; }
    public AnimatorController Controller { get; }

    /// <summary>The running loop's set (a fresh one when no loop runs, for tools).</summary>
    public static CharacterArt Current() => EngineLoop.Current is { } loop ? loop.GetService(static _ => new CharacterArt()) : new CharacterArt();

    /// <summary>Distance from the body surface to the face surfaces, so they never fight over depth.</summary>
    internal const float FaceLift = 0.008f;

    /// <summary>
    /// A patch on the front of the body capsule (radius R, straight half length 0.3): <paramref name="height"/>
    /// high around <paramref name="centreY"/>, as wide along the surface as <paramref name="aspect"/> times its
    /// height at the capsule's full radius. Texture u runs from the viewer's left to right, v upwards.
    /// </summary>
    /// <remarks>
    /// The texture carries the detail, so the patch only needs to follow the body: 8 x 4 cells at full detail;
    /// coarser versions halve both ways and stand a little farther out, so their flat cells do not dip into the body.
    /// </remarks>
    internal static Mesh FacePatch(string name, float centreY, float height, float aspect, int columns = 8, int rows = 4, float extraLift = 0f)
    {
        const float r = CharacterTemplate.Radius, half = 0.75f - CharacterTemplate.Radius;
        float span = aspect * height / r; // radians around the body
        float lift = FaceLift + extraLift;
        var verts = new Vector3[(columns + 1) * (rows + 1)];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= columns; i++)
            {
                float u = (float)i / columns, v = (float)j / rows;
                float y = centreY + (v - 0.5f) * height;
                float phi = (0.5f - u) * span; // u = 0 at +x: the left of a viewer facing the character
                var around = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                // Point on the capsule: the straight part, or the cap sphere beyond it.
                float over = MathF.Abs(y) - half;
                Vector3 surface, n;
                if (over <= 0f)
                {
                    surface = around * r + new Vector3(0f, y, 0f);
                    n = around;
                }
                else
                {
                    var capCentre = new Vector3(0f, MathF.Sign(y) * half, 0f);
                    float ring = MathF.Sqrt(MathF.Max(r * r - over * over, 0f));
                    surface = around * ring + new Vector3(0f, y, 0f);
                    n = Vector3.Normalize(surface - capCentre);
                }
                int k = j * (columns + 1) + i;
                verts[k] = surface + n * lift;
                normals[k] = n;
                uv[k] = new Vector2(u, v);
            }
        var tris = new List<int>(columns * rows * 6);
        void Tri(int a, int b, int c)
        {
            // Front faces wind so that cross(b - a, c - a) points out of the body.
            var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (Vector3.Dot(fn, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < columns; i++)
            {
                int a = j * (columns + 1) + i, b = a + 1, c = a + columns + 2, d = a + columns + 1;
                Tri(a, b, c);
                Tri(a, c, d);
            }
        var mesh = Mesh.FromData(name, verts, tris.ToArray(), uv, normals);
        if (columns <= 2 && rows <= 1) return mesh;
        return mesh.WithCoarser(k =>
        {
            int c = Mesh.Coarser(columns, k, 2), w = Mesh.Coarser(rows, k, 1);
            // How far the middle of a flat cell falls inside the round body, along and across it.
            float sag = r * (1f - MathF.Cos(span / c * 0.5f)) + r * (1f - MathF.Cos(height / w / r * 0.5f));
            return FacePatch(name, centreY, height, aspect, c, w, extraLift + sag);
        });
    }
}
