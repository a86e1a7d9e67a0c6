/*
 * Checks the components that create, place, replace and remove objects: a prefab spawner, a grid
 * builder, an instance replacer and a clean-up for finished particle effects. Templates stand for
 * prefabs, and the tests look for the resulting copies by name. Components whose settings must be
 * in place before they start are added to an inactive object, which is activated after it has been
 * configured. Frames or Run then lets start-up code, deferred work and delays take place before
 * the scene is read.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;

namespace Tinderbox.Tests.Utils;

public sealed class SpawnerAndGridTests : SceneFixture
{
    private static GameObject Template(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// Sets the spawner away from the origin and turns it by 90 degrees, so that using or ignoring
    /// its placement gives visibly different results. The list may be empty, while the single
    /// prefab is always set.
    /// </summary>
    private PrefabSpawner Spawner(params string[] templates)
    {
        var go = new GameObject("spawner");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var s = go.AddComponent<PrefabSpawner>();
        s.prefabs = templates.Select(Template).ToList();
        s.prefab = Template("single");
        return s;
    }

    /// <summary>
    /// A copy carries the same name as its template, so templates have to be filtered out.
    /// Searching by Transform finds any object, as each one has a transform.
    /// </summary>
    private static GameObject[] Copies(string name) => GameObject.FindObjectsOfType<Transform>(true)
        .Select(t => t.GameObject).Where(g => g.Name == name && !g.IsTemplate).ToArray();

    [Fact]
    public void SpawnPrefab_UsesTheSpawnerPlacementPlusOffsets_OrTheFixedOne()
    {
        var s = Spawner();
        s.useSpawnerPos = true;
        s.posOffset = new Vector3(0, 2, 0);
        s.useSpawnerRot = true;
        s.rotOffset = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        s.SpawnPrefab();
        var made = Copies("single").Single();
        Assert.Equal(new Vector3(10, 2, 0), made.Transform.Position);
        var expected = s.Transform.Rotation * s.rotOffset;
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product. The order of the product above matters: the offset is applied within
        // the spawner's own rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, made.Transform.Rotation)) > 0.9999f);

        s.useSpawnerPos = false;
        s.spawnPos = new Vector3(-1, -2, -3);
        s.useSpawnerRot = false;
        s.SpawnPrefab();
        // The copy from the first spawn still exists, so the test looks for one that matches
        // rather than for a single copy.
        Assert.Contains(Copies("single"), g => g.Transform.Position == new Vector3(-1, -2, -3) && g.Transform.Rotation == Quaternion.Identity);
    }

    [Fact]
    public void SelfDestruct_RemovesTheCopyAfterItsDelay()
    {
        var s = Spawner();
        s.selfDestruct = true;
        s.selfDestructDelay = 0.5f;
        s.SpawnPrefab();
        var made = Copies("single").Single();
        Run(0.4);
        Assert.False(made.IsDestroyed);
        Run(0.2);
        Assert.True(made.IsDestroyed);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void SpawnPrefabById_OutOfRange_WarnsAndMakesNothing(int id)
    {
        // With two templates the valid ids are 0 and 1, so 2 tests the upper edge, where the id
        // equals the count.
        var s = Spawner("red", "blue");
        s.useList = true;
        s.SpawnPrefabById(id);
        Assert.Equal([$"try to spawn a prefab by an invalid id: {id} (prefabs count: 2)"], Warnings());
        Assert.Empty(Copies("red").Concat(Copies("blue")));
    }

    [Fact]
    public void ListSpawns_NeedTheList_AndPickFromIt()
    {
        var s = Spawner("red", "blue");
        // The list is filled, but useList is still off, so both calls warn and make nothing. The
        // later total depends on that: one blue by id plus 20 random copies makes 21.
        s.SpawnRandomPrefab();
        s.SpawnPrefabById(0);
        Assert.Equal(["try to spawn a prefab from an empty list (useList = false)", "try to spawn a prefab from an empty list (useList = false)"], Warnings());
        s.useList = true;
        s.SpawnPrefabById(1);
        Assert.Single(Copies("blue"));
        for (int i = 0; i < 20; i++) s.SpawnRandomPrefab();
        Assert.Equal(21, Copies("red").Length + Copies("blue").Length);
        Assert.NotEmpty(Copies("red"));
    }

    [Fact]
    public void GridCreator_FourByFour_LaysCellsFromMinusTwoToOne_ZOuterXInner()
    {
        var go = new GameObject("grid");
        go.SetActive(false);
        var g = go.AddComponent<GridCreator>();
        g.xSize = 4;
        g.zSize = 4;
        g.cellCenterOffset = 0.5f;
        g.InstantiateCells = true;
        g.cellPrefab = Template("cell");
        go.SetActive(true);
        Frames(1);
        // The array has (4 + 1) × (4 + 1) = 25 slots although just 16 cells are created, so its
        // length must not be taken as the cell count.
        Assert.Equal(25, g._cellPos.Length);
        Assert.Equal(16, go.Transform.ChildCount);
        // The first cell starts at -2 and gets the centre offset of 0.5, giving -1.5 on x and z. X
        // advances first, so index 1 is one step along x, and index 15 is the last cell at 1 + 0.5
        // = 1.5 on both axes.
        Assert.Equal(new Vector3(-1.5f, -0.825f, -1.5f), g._cellPos[0]);
        Assert.Equal(new Vector3(-0.5f, -0.825f, -1.5f), g._cellPos[1]);
        Assert.Equal(new Vector3(1.5f, -0.825f, 1.5f), g._cellPos[15]);
        Assert.Equal(g._cellPos[5], g._cellTransforms[5]!.Position);
    }

    [Fact]
    public void GridCreator_WithOwnChildren_NeedsEnough_AndOddSizesLayOneFewer()
    {
        var go = new GameObject("grid");
        go.SetActive(false);
        // Fifteen children are one fewer than the 16 cells of a 4 by 4 grid. The grid then warns
        // and assigns none, instead of filling what it can.
        for (int i = 0; i < 15; i++) Child(go, "c" + i, active: false);
        var g = go.AddComponent<GridCreator>();
        g.xSize = 4;
        g.zSize = 4;
        go.SetActive(true);
        Frames(1);
        Assert.Equal(["Not enough cells for this grid size"], Warnings());
        Assert.Null(g._cellTransforms[0]);

        var odd = new GameObject("odd");
        odd.SetActive(false);
        for (int i = 0; i < 25; i++) Child(odd, "c" + i, active: false);
        var g5 = odd.AddComponent<GridCreator>();
        g5.xSize = 5;
        g5.zSize = 5;
        odd.SetActive(true);
        Frames(1);
        // A 5 by 5 grid lays 4 × 4 = 16 cells, so children 0 to 15 are switched on and the
        // remaining nine stay inactive.
        Assert.Equal(16, g5._cellTransforms.Count(t => t is not null));
        Assert.True(odd.Transform.GetChild(15).GameObject.ActiveSelf);
        Assert.False(odd.Transform.GetChild(16).GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, -0.825f, 1f), g5._cellPos[15]);
    }

    [Fact]
    public void Replacer_DestroysTheInstance_AndPutsAFreshCopyWhereItStartedAfterTheFrame()
    {
        var first = new GameObject("door");
        first.Transform.Position = new Vector3(1, 2, 3);
        var r = new GameObject("replacer").AddComponent<PrefabInstanceReplacer>();
        r.instance = first;
        r.prefab = Template("door");
        // This frame lets the replacer note the starting position (1, 2, 3). The move that follows
        // must not affect where the new copy appears.
        Frames(1);
        first.Transform.Position = new Vector3(9, 9, 9);
        r.ResetInstance();
        // The reset is deferred: until the next frame the field still refers to the old object, so
        // callers can't use the new copy straight away.
        Assert.Same(first, r.instance);
        Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, r.instance);
        Assert.Equal(new Vector3(1, 2, 3), r.instance!.Transform.Position);
        Assert.Null(r.instance.Transform.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ParticleAutoDestruct_RemovesItsObjectOnceTheEffectHasDied(bool onlyDeactivate)
    {
        var go = new GameObject("puff");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        // Emission lasts 0.2 s and a particle lives 0.3 s, so the effect can last until about 0.5
        // s. At 0.3 s the object must still be there, and by 1.3 s several checks at 0.25 s
        // intervals have been possible.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.3f;
        var pad = go.AddComponent<ParticleAutoDestruct>();
        pad.onlyDeactivate = onlyDeactivate;
        pad.checkRate = 0.25f;
        go.SetActive(true);
        Run(0.3);
        Assert.True(go.ActiveSelf);
        Run(1.0);
        // When only deactivating, the object must survive, otherwise it must be destroyed. The
        // last check covers both cases, since it fails just for an object that is still alive and
        // active.
        Assert.Equal(onlyDeactivate, !go.IsDestroyed);
        Assert.False(go.ActiveSelf && !go.IsDestroyed);
    }
}
