// Sizes Jitter2's own bookkeeping ahead of play. Jitter2 2.13 grows a body's contact set and connection list, an
// island's body set, the world's arbiter table, pools and solve-order lists the first time bodies meet in a new
// number, and has no capacity setting, so a crowd piling up made garbage in play for minutes. The members are found
// once by reflection; one a later version lacks is skipped and that collection grows in play as before. Capacity
// changes no order (these collections enumerate in insertion order whatever their size): results stay the same.
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Internal;

internal static class JitterReserve
{
    /// <summary>Contacts and connections a moving body gets room for: a crowd packs about six around one body.</summary>
    public const int PerMovingBody = 16;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? BodyContacts = Find(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? BodyConnections = Find(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? IslandBodies = Find(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? IslandPool = Find(typeof(World), "islandPool", typeof(Stack<Island>));
    private static readonly FieldInfo? ArbiterPool = Find(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? ArbiterTable = Find(typeof(World), "arbiters", null);
    private static readonly FieldInfo? ArbiterShards = ArbiterTable is null ? null : Find(ArbiterTable.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));

    // World lists whose element types are Jitter2's own: sized through their EnsureCapacity(int), with the factor
    // per moving body.
    private static readonly (string Name, FieldInfo? Field, MethodInfo? Ensure, int PerBody)[] WorldLists =
    [
        Sizer("sortedContacts", 8),
        Sizer("islandRanges", 2),
        Sizer("handleToIsland", 2),
        Sizer("inactivateIslands", 2),
        Sizer("dispatchArbiters", 8),
        Sizer("deferredArbiters", 8),
        Sizer("brokenArbiters", 8),
        Sizer("retiredArbiters", 8),
    ];

    // The island split's search scratch, one set per thread, made and grown on first use.
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly string[] SplitScratchNames = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];
    private static readonly PropertyInfo?[] SplitScratch =
        SplitScratchNames.Select(n => IslandHelper?.GetProperty(n, BindingFlags.Static | BindingFlags.NonPublic)).ToArray();

    /// <summary>Names of the members this version of Jitter2 lacks (empty when every reservation works).</summary>
    public static IReadOnlyList<string> Missing { get; } = FindMissing();

    /// <summary>Room for a body just made: a moving one for its own contacts and connections and its island for the
    /// crowd; a static or kinematic one, which every moving body may touch, for <paramref name="crowd"/> contacts.</summary>
    public static void ReserveBody(RigidBody body, int crowd)
    {
        bool moving = body.MotionType == MotionType.Dynamic;
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(moving ? PerMovingBody : crowd);
        if (!moving) return;
        if (BodyConnections?.GetValue(body) is List<RigidBody> connections) connections.EnsureCapacity(PerMovingBody);
        if (body.Island is { } island) ReserveIsland(island, crowd);
    }

    /// <summary>Room in the world for <paramref name="crowd"/> moving bodies: every island (in use or pooled) for all
    /// of them, the arbiter table, pools and solve-order lists for their contacts; and on the calling thread, which
    /// must be the one that steps the world, the narrow phase and the island split.</summary>
    public static void ReserveWorld(World world, int crowd)
    {
        foreach (var island in world.Islands) ReserveIsland(island, crowd);
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(2 * crowd);
            foreach (var island in islands) ReserveIsland(island, crowd);
        }
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            // Arbiters are pooled: a first crowd of contacts is taken from the pool instead of made in play.
            arbiters.EnsureCapacity(8 * crowd);
            while (arbiters.Count < 8 * crowd) arbiters.Push(new Arbiter());
        }
        if (ArbiterShards is not null && ArbiterTable?.GetValue(world) is { } table && ArbiterShards.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            // Keys spread unevenly over the shards: room for twice a shard's share of four contacts per body.
            int perShard = Math.Max(8, 8 * crowd / Math.Max(1, shards.Length));
            foreach (var shard in shards) shard.EnsureCapacity(perShard);
        }
        foreach (var (_, field, ensure, perBody) in WorldLists)
            if (field?.GetValue(world) is { } list) ensure!.Invoke(list, [perBody * crowd]);
        ReserveThread(crowd);
    }

    /// <summary>Room on the calling thread, the one that steps the world: the narrow phase's penetration solver (about
    /// 35 KB made the first time two shapes sink into each other) and the island split's search for the crowd.</summary>
    private static void ReserveThread(int crowd)
    {
        if (!t_narrowPhaseReady)
        {
            var box = new BoxShape(1f);
            var orientation = JQuaternion.Identity;
            var offset = new JVector(0f, 0f, 0.1f);
            NarrowPhase.MprEpa(box, box, orientation, offset, out _, out _, out _, out _, 0f);
            t_narrowPhaseReady = true;
        }
        foreach (var property in SplitScratch)
        {
            switch (property?.GetValue(null))
            {
                case Queue<RigidBody> queue: queue.EnsureCapacity(crowd); break;
                case List<RigidBody> list: list.EnsureCapacity(crowd); break;
            }
        }
    }

    [ThreadStatic] private static bool t_narrowPhaseReady;

    private static void ReserveIsland(Island island, int crowd)
    {
        if (IslandBodies?.GetValue(island) is HashSet<RigidBody> bodies) bodies.EnsureCapacity(crowd);
    }

    private static FieldInfo? Find(Type owner, string name, Type? type)
    {
        var field = owner.GetField(name, Private);
        return field is not null && (type is null || field.FieldType == type) ? field : null;
    }

    private static (string, FieldInfo?, MethodInfo?, int) Sizer(string name, int perBody)
    {
        var field = Find(typeof(World), name, null);
        var ensure = field?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        return ensure is null ? (name, null, null, perBody) : (name, field, ensure, perBody);
    }

    private static List<string> FindMissing()
    {
        var missing = new List<string>();
        void Check(object? member, string name)
        {
            if (member is null) missing.Add(name);
        }
        Check(BodyContacts, "RigidBody.InternalContacts");
        Check(BodyConnections, "RigidBody.InternalConnections");
        Check(IslandBodies, "Island.InternalBodies");
        Check(IslandPool, "World.islandPool");
        Check(ArbiterPool, "World.arbiterPool");
        Check(ArbiterShards, "World.arbiters.dictionaries");
        foreach (var (name, field, _, _) in WorldLists) Check(field, "World." + name);
        for (int i = 0; i < SplitScratch.Length; i++)
            if (SplitScratch[i] is not { } p || p.PropertyType != (i < 2 ? typeof(Queue<RigidBody>) : typeof(List<RigidBody>))) missing.Add("IslandHelper." + SplitScratchNames[i]);
        return missing;
    }
}
