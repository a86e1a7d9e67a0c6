// "allocations [RIVALS] [FRAMES]": the headless game played by the bot, warm (past the first photo step's start),
// then FRAMES frames measured: bytes allocated per frame on all threads, how many frames allocate anything on the
// game's thread (garbage that comes with moments, a photo or a pool reaching a new size, shows in a few frames;
// garbage of every frame in all), and which types the runtime's allocation samples (one about every 100 KB) name
// most, to find what still makes garbage in play.
using System.Diagnostics.Tracing;

namespace Benchmarks.Game;

internal static class AllocationCensus
{
    public static int Run(IReadOnlyList<string> args)
    {
        int rivals = args.Count > 0 ? CommandArgs.Number(args, 0, "RIVALS", 0) : 40;
        int frames = args.Count > 1 ? CommandArgs.Number(args, 1, "FRAMES", 1) : 6000;
        using var game = new HeadlessGame(seed: 5, rivals, levels: null);
        for (int i = 0; i < 60 * 8; i++) game.Step();
        using var listener = new Sampler();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long mainTotal = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            // The thread's own count: reading the precise total every frame would retire the allocation context and
            // make the sampler fire (and allocate) more.
            long main = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            main = GC.GetAllocatedBytesForCurrentThread() - main;
            mainTotal += main;
            if (main != 0) allocating++;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"{rivals} rivals, {frames} frames: {bytes / (double)frames:0.0} bytes allocated per frame");
        Console.WriteLine($"  game thread: {mainTotal / (double)frames:0.0} bytes per frame, {allocating} of {frames} frames allocate anything");
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Take(25))
            Console.WriteLine($"  {n,5} samples  {type}");
        return 0;
    }

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
        }
    }
}
