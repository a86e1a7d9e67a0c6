/*
 * Checks mesh shapes by geometry instead of stored vertex lists: size, winding, normals, colour
 * coordinates and the coarser versions used at lower detail. Shapes feeds two of the theories with
 * a name and an expected size, and Make turns the name into a mesh. The winding checks take the
 * cross product of two triangle edges and ask whether it points away from the origin, so they hold
 * only for shapes built around the origin. The quality profile tests cover the other half of the
 * choice: how many detail steps a level and a share of the view lead to.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Each row is a name for Make and the size its bounds must have. The lathe's widest ring has
    /// radius 0.5 and its points run from y 1 to -1, giving 1 by 2 by 1. The mirrored pair is 2
    /// wide because a sphere one unit across is scaled by -2 in x, and the half-size sphere inside
    /// adds nothing.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box", new Vector3(1f, 1f, 1f) },
        { "sphere", new Vector3(1f, 1f, 1f) },
        { "capsule", new Vector3(1f, 2f, 1f) },
        { "cylinder", new Vector3(1f, 2f, 1f) },
        { "lathe", new Vector3(1f, 2f, 1f) },
        { "mirrored parts", new Vector3(2f, 1f, 1f) },
    };

    /// <summary>
    /// A name without an arm of its own becomes a cylinder, so a new row in Shapes needs an arm
    /// here too, or the cylinder is tested under its name.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.CreateBox(),
        "sphere" => Mesh.CreateSphere(),
        "capsule" => Mesh.CreateCapsule(),
        // A spinning top: a point above, a wide ring, a narrower one, a flat bottom.
        "lathe" => Mesh.CreateLathe("Top", [new(0f, 1f), new(0.5f, 0.2f), new(0.3f, -1f), new(0f, -1f)]),
        // A sphere stretched through a mirroring transform, and a small one inside it.
        "mirrored parts" => Mesh.Combine("Pair", [new MeshPart(Mesh.CreateSphere(), Matrix4x4.CreateScale(-2f, 1f, 1f)),
            new MeshPart(Mesh.CreateSphere(), Matrix4x4.CreateScale(0.5f))]),
        _ => Mesh.CreateCylinder(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapes_FaceOutwards_ClockwiseSeenFromOutside(string name, Vector3 size)
    {
        var m = Make(name);
        Assert.True(Vector3.Distance(size, m.Bounds.Size) < 1e-3f, $"{name} size {m.Bounds.Size}");
        Assert.True(m.Triangles.Length > 0);
        var v = m.Vertices;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = v[m.Triangles[t]], b = v[m.Triangles[t + 1]], c = v[m.Triangles[t + 2]];
            var centroid = (a + b + c) / 3f;
            // The origin lies inside these shapes, so an outward face has a positive dot product
            // with its own centroid. The comparison is strict: a triangle with no area gives 0 and
            // fails as well. For the mirrored sphere this holds only if Combine turns the winding
            // round, since a negative scale flips it.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid) > 0f, $"{name} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void CombinedParts_KeepTheirOwnColourCoordinate_AndNormalsFollowTheScale()
    {
        // Squashes the sphere of radius 0.5 to a half height of 0.05, which is what the height
        // band of 0.02 to 0.04 used below refers to.
        var flat = Matrix4x4.CreateScale(1f, 0.1f, 1f);
        var m = Mesh.Combine("Badge", [new MeshPart(Mesh.CreateSphere(), flat, new Vector2(0.25f, 0.5f)), new MeshPart(Mesh.CreateBox(), Matrix4x4.CreateTranslation(0f, 2f, 0f))]);
        int sphereVerts = Mesh.CreateSphere().VertexCount;
        // Take and Skip rely on Combine laying out vertices in the order of the parts. The sphere
        // was given a coordinate, which replaces all of its own; the box was given none and keeps
        // its UVs.
        Assert.All(m.UV.Take(sphereVerts), uv => Assert.Equal(new Vector2(0.25f, 0.5f), uv));
        Assert.Equal(Mesh.CreateBox().UV, m.UV.Skip(sphereVerts));
        // On a flattened sphere the normal half way up the side leans far more up than the position does.
        int i = Enumerable.Range(0, sphereVerts).First(k => m.Vertices[k].Y > 0.02f && m.Vertices[k].Y < 0.04f);
        // Normals need the inverse scale. A sphere normal with y 0.4 has about 0.92 sideways;
        // dividing y by 0.1 gives 4, or 0.97 once normalized. Scaled like a position it would be
        // 0.04 and fail.
        Assert.True(m.Normals[i].Y > 0.5f, $"normal {m.Normals[i]} at {m.Vertices[i]}");
    }

    [Fact]
    public void PlaneAndQuad_FaceUpAndTowardsMinusZ()
    {
        var plane = Mesh.CreatePlane(10f, 10f, 2);
        var quad = Mesh.CreateQuad();
        // Works from the winding of the first triangle, not from the stored normals, so it tells
        // which side is really the front.
        static Vector3 FirstNormal(Mesh m)
        {
            Vector3 a = m.Vertices[m.Triangles[0]], b = m.Vertices[m.Triangles[1]], c = m.Vertices[m.Triangles[2]];
            return Vector3.Normalize(Vector3.Cross(b - a, c - a));
        }
        Assert.True(Vector3.Distance(Vector3.UnitY, FirstNormal(plane)) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, FirstNormal(quad)) < 1e-4f);
        Assert.Equal(new Vector3(10f, 0f, 10f), plane.Bounds.Size);
    }

    [Fact]
    public void FromData_RejectsBrokenTriangleLists_NamingTheMesh()
    {
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Index 3 is one past the last of three vertices. The list of two further down has valid
        // indices but no whole triangle.
        var e1 = Assert.Throws<ArgumentException>(() => Mesh.FromData("Shard", verts, new[] { 0, 1, 3 }));
        Assert.Contains("Shard", e1.Message);
        Assert.Throws<ArgumentException>(() => Mesh.FromData("Shard", verts, new[] { 0, 1 }));
        // From vertex 0 the edges run along Y and then X, and Y cross X is minus Z, hence the -1
        // expected below.
        var ok = Mesh.FromData("Shard", verts, new[] { 0, 2, 1 });
        Assert.Equal(-1f, ok.Normals[0].Z, 4); // computed from the winding
    }

    [Fact]
    public void Bounds_TransformedByRotationAndScale_StayAroundTheMesh()
    {
        var b = Mesh.CreateBox().Bounds;
        // Transforms apply from left to right: the unit box becomes 2 by 1 by 1, the quarter turn
        // swaps x and z to give 1 by 1 by 2, and the move comes last, so it is neither scaled nor
        // turned.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var w = b.Transformed(m);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), w.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), w.Size) < 1e-4f);
    }

    /// <summary>
    /// Runs every shape through two detail steps. The outward check is repeated on the coarse
    /// meshes because they have triangles of their own, whose winding the full mesh says nothing
    /// about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void CoarserVersions_HaveFewerTriangles_TheSameSize_AndStayClosed(string name, Vector3 size)
    {
        var m = Make(name);
        var one = m.Detail(1);
        var two = m.Detail(2);
        if (name == "box")
        {
            // Nothing to drop: the box draws itself at every detail.
            Assert.Same(m, two);
            return;
        }
        Assert.Same(one, m.Detail(1)); // built once
        Assert.Same(two, m.Detail(Mesh.MaxDetailSteps + 3)); // beyond the last step: the coarsest
        Assert.True(one.Triangles.Length < m.Triangles.Length && two.Triangles.Length < one.Triangles.Length,
            $"{name}: {m.Triangles.Length / 3}, {one.Triangles.Length / 3}, {two.Triangles.Length / 3} triangles");

        foreach (var coarse in new[] { one, two })
        {
            // The size may drift by 0.05 here, against 0.001 at full detail: a round outline with
            // fewer segments need not touch its widest points.
            Assert.True(Vector3.Distance(size, coarse.Bounds.Size) < 0.05f, $"{name} coarse size {coarse.Bounds.Size}");
            var v = coarse.Vertices;
            for (int t = 0; t < coarse.Triangles.Length; t += 3)
            {
                Vector3 a = v[coarse.Triangles[t]], b = v[coarse.Triangles[t + 1]], c = v[coarse.Triangles[t + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"{name} coarse triangle {t / 3} faces inwards");
            }
        }
        Assert.Same(m, m.Detail(0));
    }

    [Fact]
    public void ASmallShape_HasNoCoarserVersion()
    {
        // When there is nothing coarser, Detail hands back the mesh itself, not null or a copy, so
        // a caller can draw the result without checking it.
        var small = Mesh.CreateSphere(0.5f, 8, 4);
        Assert.Same(small, small.Detail(2));
    }

    /// <summary>
    /// Level and share do not simply add up: level 1 starts at one step for a near object, yet a
    /// far one gets 2, not 3. The row at NearShare itself still expects full detail, so that limit
    /// belongs to the near side.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 2)] // Low draws everything at its coarsest
    [InlineData(1, 0.5f, 1)]
    [InlineData(1, 0.01f, 2)]
    [InlineData(2, 0.5f, 0)] // High: near at full detail...
    [InlineData(2, QualityProfile.NearShare, 0)]
    [InlineData(2, 0.08f, 1)] // ...the middle distance one step down...
    [InlineData(2, 0.01f, 2)] // ...and far off two
    public void DetailSteps_FollowTheLevelAndTheShareOfTheView(int level, float share, int steps) =>
        Assert.Equal(steps, QualityProfile.ForLevel(level).DetailSteps(share));

    [Fact]
    public void QualityLevels_DrawLessFromHighToLow()
    {
        var (low, medium, high) = (QualityProfile.ForLevel(0), QualityProfile.ForLevel(1), QualityProfile.ForLevel(2));
        Assert.Equal((true, ShadowQuality.Map, 1f), (high.Msaa, high.Shadows, high.RenderScale));
        Assert.True(low.RenderScale < medium.RenderScale && medium.RenderScale < high.RenderScale);
        Assert.True(low.ParticleShare < medium.ParticleShare && medium.ParticleShare < high.ParticleShare);
        Assert.Equal((false, false, ShadowQuality.Blob), (low.Fog, low.PostProcessing, low.Shadows));
        // A level above the highest gets the highest profile instead of an error.
        Assert.Equal(high, QualityProfile.ForLevel(9));
    }

    [Fact]
    public void CoarserLathes_DropRowsOfALongProfile_ButKeepEveryCornerOfAShortOne()
    {
        // A round body from 17 profile points, top to bottom, and a stepped band of 8 (every one a corner).
        var round = Enumerable.Range(0, 17).Select(k => new Vector2(0.5f * MathF.Sin(MathF.PI * k / 16), 0.5f * MathF.Cos(MathF.PI * k / 16))).ToArray();
        // The last point repeats the first, closing the outline, so 8 points make 7 sides.
        var band = new[]
        {
            new Vector2(0.27f, 0.84f), new Vector2(0.3f, 0.84f), new Vector2(0.3f, 0.76f), new Vector2(0.33f, 0.76f),
            new Vector2(0.33f, 0.68f), new Vector2(0.3f, 0.68f), new Vector2(0.27f, 0.68f), new Vector2(0.27f, 0.84f),
        };
        var body = Mesh.CreateLathe("Body", round, 28);
        var ring = Mesh.CreateLathe("Band", band, 28);
        // A row has two triangles per segment: 7 rows of 28 segments are 392 triangles, and 392 /
        // 28 / 2 is 7 again. This fits the band, which stays clear of the axis; rows that end in a
        // point on the axis need not have two.
        static int Rows(Mesh m, int segments) => m.Triangles.Length / 3 / segments / 2;
        // Going from 28 segments to 8 saves a factor of only 3.5, so an eightfold saving is
        // reached only if profile rows are dropped too.
        Assert.True(body.Detail(2).Triangles.Length * 8 <= body.Triangles.Length, $"{body.Detail(2).Triangles.Length / 3} of {body.Triangles.Length / 3} triangles");
        Assert.True(Vector3.Distance(body.Bounds.Size, body.Detail(2).Bounds.Size) < 0.02f, $"coarse body {body.Detail(2).Bounds.Size}");
        Assert.Equal(Rows(ring, 28), Rows(ring.Detail(2), 8)); // fewer segments, the same seven sides
        Assert.Equal(ring.Bounds.Size.Y, ring.Detail(2).Bounds.Size.Y, 4);
    }
}
