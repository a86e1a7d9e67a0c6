/*
 * Runs the whole roaming chain on a game object converted to an entity: requests, search, path
 * following and movement in the default world. Each frame the object's position must equal its
 * entity's, and over 300 frames it must visit enough cells to show that it really travels.
 */
using System.Numerics;
using Engine;
using Engine.Entities;
using ShutterRush.Navigation;
using static Game.Tests.Navigation.GridMaps;

namespace Game.Tests.Navigation;

public sealed class RoamerObjectTests : LoopFixture
{
    [Fact]
    public void AConvertedObject_RoamsTheDefaultWorld_AndIsShownWhereItsEntityIs()
    {
        PFGridHolder.instance.Grid = Open(8, 8);
        var world = World.Default;
        world.GetOrCreateSystem<Pathfinding>().Enabled = true;
        world.GetOrCreateSystem<RoamerMoveSystem>();
        world.GetOrCreateSystem<PathFollowSystem>();
        world.GetOrCreateSystem<PathFollowGetNewPathSystem>();
        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(4.5f, 0f, 4.5f);
        var convert = go.AddComponent<ConvertToEntity>();
        convert.sync = TransformSync.ToObject;
        // An index of -1 means no path in progress, which makes the request system ask for a first
        // one.
        go.AddComponent<PathFollowAuthoring>().pathIndex = -1;
        go.AddComponent<PathPositionAuthoring>();
        go.AddComponent<RoamSpeedAuthoring>().speed = 3f;

        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            var p = go.Transform.Position;
            Assert.Equal(world.EntityManager.GetComponentData<LocalTransform>(convert.Entity).Position, p);
            // The casts cut the position down to its cell, and the set counts a revisited cell
            // once.
            seen.Add(((int)p.X, (int)p.Z));
        }
        Assert.True(seen.Count > 6, $"visited only {seen.Count} cells");

        EngineObject.Destroy(go);
        Frames(1);
        // Destroying the object must take its entity along by the next frame.
        Assert.False(world.EntityManager.Exists(convert.Entity));
    }
}
