using Engine;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

// The game played by the bot on the first shipped level with the cast of a default game: once the level is under
// way, frame after frame makes no garbage on the game's thread (punches, stuns, faces, sounds, impacts, timers, path
// requests). What still allocates comes with moments (a photo, a pool or buffer reaching a new size), not with frames.
// The search's helper threads are not counted here.
public sealed class AllocationFreePlayTests : IDisposable
{
    private readonly TestYard _yard = TestYard.Shipped("01-plaza.json");

    public void Dispose() => _yard.Dispose();

    [Fact]
    public void AWarmLevel_PlayedByTheBot_AllocatesInAFewFramesOnly()
    {
        using var loop = _yard.StartGame(3, new GameConfig { Rivals = 7, Autoplay = true });
        for (int i = 0; i < 60 * 10; i++) loop.Step();

        const int frames = 60 * 24;
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            allocating++;
            total += bytes;
        }
        // About 50 frames here (two photos, pools and buffers meeting new sizes, labels laid out again); garbage made
        // in every frame, or at every punch, hit or path request, makes it 110 and more.
        Assert.True(allocating <= frames / 20, $"{allocating} of {frames} frames allocated ({total} bytes)");
    }
}
