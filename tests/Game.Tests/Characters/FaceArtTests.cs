/*
 * Checks the face atlases and the curved patches that carry them. The atlas tests read pixels back
 * through AlphaAt, cell by cell, to see that each expression is drawn, stays clear of its window's
 * edge and differs in shape from the rest. The patch tests work on geometry: winding, texture
 * range, triangle count and distance from the body capsule, at reduced detail too. Textures and
 * meshes are examined directly, so no game loop has to run.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;

namespace Game.Tests.Characters;

public sealed class FaceArtTests
{
    public static TheoryData<string> Atlases => new() { "eyes", "mouth" };

    private static Texture2D Atlas(string which) => which == "eyes" ? FaceArt.CreateEyesAtlas() : FaceArt.CreateMouthAtlas();

    /// <summary>Alpha of the atlas pixel under texture coordinate (u, v) (row 0 is the bottom).</summary>
    private static float AlphaAt(Texture2D t, float u, float v) =>
        t.GetPixel(Math.Clamp((int)(u * t.Width), 0, t.Width - 1), Math.Clamp((int)(v * t.Height), 0, t.Height - 1)).a;

    [Theory]
    [MemberData(nameof(Atlases))]
    public void EveryWindow_HasAnEmptyBorder_SoNoNeighbourShowsThroughTheStep(string which)
    {
        var atlas = Atlas(which);
        const float step = FaceAtlas.CellStep;
        for (int value = 0; value < FaceAtlas.ExpressionCount; value++)
        {
            var o = FaceAtlas.CellOffset(value);
            // The outer 3% of the window the material shows (scale 0.33 at this offset) holds nothing.
            for (int i = 0; i <= 100; i++)
            {
                // k walks along an edge in 101 points, while the other coordinate is held 1%
                // inside the left, right, bottom and top edge in turn.
                float k = i / 100f;
                foreach (var (u, v) in new[] { (0.01f, k), (0.99f, k), (k, 0.01f), (k, 0.99f) })
                    Assert.True(AlphaAt(atlas, o.X + u * step, o.Y + v * step) == 0f, $"{which} cell {value} draws at its edge ({u:0.00}, {v:0.00})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void EveryExpression_IsDrawn_AndDiffersFromTheOthers(string which)
    {
        var atlas = Atlas(which);
        var shapes = new List<bool[]>();
        for (int value = 0; value < FaceAtlas.ExpressionCount; value++)
        {
            var o = FaceAtlas.CellOffset(value);
            // A 32 by 32 silhouette, sampled at the middle of each square: x = 0 reads 0.5 / 32,
            // about 1.6%, into the window. Colour plays no part, so two expressions that differ in
            // colour alone count as alike.
            var mask = new bool[32 * 32];
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    mask[y * 32 + x] = AlphaAt(atlas, o.X + (x + 0.5f) / 32f * FaceAtlas.CellStep, o.Y + (y + 0.5f) / 32f * FaceAtlas.CellStep) > 0.5f;
            Assert.True(mask.Count(m => m) > 10, $"{which} cell {value} is empty");
            shapes.Add(mask);
        }
        // b starts after a, so each pair is compared once. More than 8 of the 1024 points must
        // differ.
        for (int a = 0; a < shapes.Count; a++)
            for (int b = a + 1; b < shapes.Count; b++)
                Assert.True(shapes[a].Zip(shapes[b]).Count(p => p.First != p.Second) > 8, $"{which} cells {a} and {b} look alike");
    }

    [Fact]
    public void FacePatch_WindsOutwards_AndSpansTheTextureOnce()
    {
        var mesh = CharacterArt.FacePatch("Test", 0.3f, 0.4f, 1.6f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product points to the side the winding faces. The triangle's middle with Y
            // dropped points straight out from the vertical axis, so a positive dot product means
            // the triangle faces outwards.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, new Vector3(mid.X, 0f, mid.Z)) > 0f, "a face triangle faces into the body");
        }
        Assert.Equal(0f, mesh.UV.Min(uv => uv.X));
        Assert.Equal(1f, mesh.UV.Max(uv => uv.Y));
        // u = 0 is on the viewer's left: the character's +x side, as seen from in front.
        int left = Array.FindIndex(mesh.UV, uv => uv == Vector2.Zero);
        // Without a vertex at exactly (0, 0), left is -1 and the indexing throws, which fails the
        // test as well.
        Assert.True(v[left].X > 0f);
        Assert.All(v, p => Assert.True(new Vector2(p.X, p.Z).Length() <= CharacterTemplate.Radius + 0.02f));
    }

    public static TheoryData<string, int> PatchDetails => new() { { "eyes", 0 }, { "eyes", 1 }, { "eyes", 2 }, { "mouth", 0 }, { "mouth", 1 }, { "mouth", 2 } };

    [Theory]
    [MemberData(nameof(PatchDetails))]
    public void FacePatches_AreAFewTriangles_AndNeverDipIntoTheBody(string which, int steps)
    {
        var art = CharacterArt.Current();
        var full = which == "eyes" ? art.EyesPatch : art.MouthPatch;
        var patch = full.Detail(steps);
        int triangles = patch.Triangles.Length / 3;
        Assert.True(triangles <= 64, $"{triangles} triangles");
        if (steps > 0) Assert.True(triangles < full.Triangles.Length / 3, $"step {steps} keeps {triangles} triangles");
        // Distance from the body capsule's axis segment: at least its radius everywhere on the patch (the middle
        // of each triangle and of each edge, where flat cells sag most), and not floating far off it.
        const float half = 0.75f - CharacterTemplate.Radius;
        // half is 0.75 - 0.45 = 0.3, so the axis runs from y = -0.3 to 0.3 and the clamp finds its
        // nearest point. For p = (0, 0.5, 0.4) that is (0, 0.3, 0), about 0.447 away, which would
        // count as dipping in.
        static float FromAxis(Vector3 p) => Vector3.Distance(p, new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f));
        var v = patch.Vertices;
        for (int t = 0; t < patch.Triangles.Length; t += 3)
        {
            Vector3 a = v[patch.Triangles[t]], b = v[patch.Triangles[t + 1]], c = v[patch.Triangles[t + 2]];
            foreach (var p in new[] { (a + b + c) / 3f, (a + b) / 2f, (b + c) / 2f, (a + c) / 2f })
            {
                float d = FromAxis(p);
                Assert.True(d > CharacterTemplate.Radius, $"triangle {t / 3} dips {CharacterTemplate.Radius - d:0.0000} into the body");
                Assert.True(d < CharacterTemplate.Radius + 0.08f, $"triangle {t / 3} floats {d - CharacterTemplate.Radius:0.000} off the body");
            }
        }
    }
}
