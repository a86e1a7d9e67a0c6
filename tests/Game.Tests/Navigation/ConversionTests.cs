/*
 * Follows scene objects that carry ConvertToEntity as they become entities, and checks that object
 * and entity stay in step afterwards. Follower builds such an object with its authored path parts,
 * and the next frame gives it an entity. SeenPositions is a system that records what a query for
 * position and path finds, which lets a test compare the entity side with the object. Position
 * normally flows from object to entity; setting sync to ToObject turns that round.
 */
using System.Numerics;
using Engine;
using Engine.Entities;
using ShutterRush.Navigation;

namespace Game.Tests.Navigation;

public sealed class ConversionTests : LoopFixture
{
    private static EntityManager Em => World.Default.EntityManager;

    /// <summary>Reads the positions of every entity with a PathFollow, the way the roaming systems see them.</summary>
    private sealed class SeenPositions : SystemBase
    {
        public readonly List<Vector3> Seen = new();
        private EntityQuery _query = null!;

        protected override void OnCreate() => _query = EntityManager.CreateEntityQuery().With<LocalTransform>().With<PathFollow>();

        protected override void OnUpdate()
        {
            // Emptied on each update, so the list shows the latest frame only and a destroyed
            // entity drops out of it.
            Seen.Clear();
            var entities = _query.ToEntityArray(Allocator.Temp);
            for (int i = 0; i < entities.Length; i++) Seen.Add(EntityManager.GetComponentData<LocalTransform>(entities[i]).Position);
            entities.Dispose();
        }
    }

    private static GameObject Follower(Vector3 at, int pathIndex, bool authoringFirst)
    {
        var go = new GameObject("Follower");
        go.Transform.Position = at;
        if (authoringFirst)
        {
            go.AddComponent<PathFollowAuthoring>().pathIndex = pathIndex;
            go.AddComponent<PathPositionAuthoring>();
            go.AddComponent<ConvertToEntity>();
        }
        else
        {
            // A scene built by code may add the conversion first and the authored parts after it.
            go.AddComponent<ConvertToEntity>();
            // The index is set only after AddComponent has returned, and here the conversion
            // component is already present. Converting at the moment a part is added would miss
            // the value, so the tests run a frame before they look.
            go.AddComponent<PathFollowAuthoring>().pathIndex = pathIndex;
            go.AddComponent<PathPositionAuthoring>();
        }
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SceneObject_BecomesAnEntityWithItsPositionAndAuthoredPathParts(bool authoringFirst)
    {
        var go = Follower(new Vector3(2f, 0f, 3f), -1, authoringFirst);
        Frames(1);
        var e = go.GetComponent<ConvertToEntity>()!.Entity;
        Assert.True(Em.Exists(e));
        Assert.Equal(new Vector3(2f, 0f, 3f), Em.GetComponentData<LocalTransform>(e).Position);
        Assert.Equal(-1, Em.GetComponentData<PathFollow>(e).pathIndex);
        Assert.Equal(0, Em.GetBuffer<PathPosition>(e).Length);
    }

    [Fact]
    public void Systems_SeeWhereTheObjectIsNow_AndTheEntityGoesWithTheObject()
    {
        var seen = World.Default.GetOrCreateSystem<SeenPositions>();
        var a = Follower(new Vector3(1f, 0f, 1f), 0, true);
        var b = Follower(new Vector3(5f, 0f, 5f), 0, true);
        Frames(1);
        // The comparison is ordered: the entities must be seen in the order their objects were
        // made.
        Assert.Equal(new[] { new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f) }, seen.Seen);

        a.Transform.Position = new Vector3(-2f, 0.5f, 4f);
        Frames(1);
        Assert.Contains(new Vector3(-2f, 0.5f, 4f), seen.Seen);

        var e = b.GetComponent<ConvertToEntity>()!.Entity;
        EngineObject.Destroy(b);
        // The second frame gives the system an update after the object has gone, so that Seen is
        // rebuilt without it.
        Frames(2);
        Assert.False(Em.Exists(e));
        Assert.Equal(new[] { new Vector3(-2f, 0.5f, 4f) }, seen.Seen);
    }

    [Fact]
    public void EntityDrivenSync_MovesTheObjectToWhereASystemPutTheEntity()
    {
        var go = Follower(new Vector3(1f, 0f, 1f), 0, true);
        // Chosen before the first frame, so the entity takes the object's starting position and
        // from then on leads.
        go.GetComponent<ConvertToEntity>()!.sync = TransformSync.ToObject;
        Frames(1);
        var e = go.GetComponent<ConvertToEntity>()!.Entity;
        var moved = LocalTransform.FromPosition(new Vector3(7f, 0f, -3f));
        moved.Rotation = MathUtil.Euler(0f, 90f, 0f);
        Em.SetComponentData(e, moved);
        Frames(1);
        Assert.Equal(new Vector3(7f, 0f, -3f), go.Transform.Position);
        // A yaw of 90 degrees turns forward to +X, which proves that rotation is carried over as
        // well as position. The tolerance absorbs rounding in the quaternion.
        Assert.True(Vector3.Distance(Vector3.UnitX, go.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void CopiesOfATemplate_EachGetTheirOwnEntity()
    {
        var template = GameObject.CreateTemplate("Roamer");
        template.AddComponent<PathFollowAuthoring>().pathIndex = 3;
        template.AddComponent<ConvertToEntity>();
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        Frames(1);
        var e1 = one.GetComponent<ConvertToEntity>()!.Entity;
        var e2 = two.GetComponent<ConvertToEntity>()!.Entity;
        Assert.NotEqual(e1, e2);
        Assert.Equal(3, Em.GetComponentData<PathFollow>(e2).pathIndex);
        // The template must not become an entity itself: the two copies account for the whole
        // count.
        Assert.Equal(2, Em.EntityCount);
    }
}
