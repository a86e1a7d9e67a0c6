using System.Numerics;
using Engine.Physics;
using Engine.Physics.Internal;

namespace Engine.Tests.Physics;

// The physics library's own bookkeeping is sized ahead through members found by reflection; a crowd meeting for the
// first time must then make no garbage inside the library's step.
public sealed class JitterReserveTests : PhysicsFixture
{
    [Fact]
    public void Reserve_FindsEveryMemberItSizes()
    {
        // Fails when a new version of the physics package renames or drops one: the reservation of that member is
        // skipped and its collection grows in play again.
        Assert.Empty(JitterReserve.Missing);
    }

    [Fact]
    public void Crowd_MeetingPartingAndSinkingIn_ForTheFirstTime_StepsWithoutAllocating()
    {
        // A fresh world each attempt, one clean of three: the runtime may allocate on the thread while it recompiles
        // what other tests run too (growth in the library's bookkeeping makes every attempt allocate).
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest != 0; attempt++)
        {
            using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(0.02), Logger = new Logger(Capture), Seed = 1 });
            fewest = Math.Min(fewest, FirstMeeting(loop));
        }
        Loop.MakeCurrent();
        Assert.Equal(0, fewest);
    }

    // Bytes the stepping thread allocates while a crowd of boxes meets, sinks in and parts twice, from the first time.
    private static long FirstMeeting(EngineLoop loop)
    {
        void Steps(int n)
        {
            for (int i = 0; i < n; i++) loop.Step();
        }
        Ground();
        var boxes = new List<GameObject>();
        for (int i = 0; i < 30; i++) boxes.Add(Box("Box " + i, Spread(i), Vector3.One, body: true));
        Steps(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 2; round++)
        {
            // Packed with a tenth of their size sunk into each other: contacts by the hundred, one island for all,
            // penetrations deep enough for the library's slower solver.
            for (int i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(i % 6 * 0.9f, 0.5f, i / 6 * 0.9f);
            Steps(15);
            // Thrown apart again: the island splits body by body.
            for (int i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = Spread(i);
            Steps(15);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var world = PhysicsWorld.Find(loop)!.World;
        Assert.True(world.Islands.Count >= boxes.Count, $"{world.Islands.Count} islands after the crowd parted");
        return allocated;
    }

    private static Vector3 Spread(int i) => new(i % 6 * 4f, 0.5f, i / 6 * 4f);
}
