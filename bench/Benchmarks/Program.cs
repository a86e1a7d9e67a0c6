using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // Run one benchmark by name: dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*'
    // The soak of many headless levels: dotnet run -c Release --project bench/Benchmarks -- soak [LEVELS]
    // The bot's share of photos per level: dotnet run -c Release --project bench/Benchmarks -- shares [SEEDS]
    // Where a search update spends its time: dotnet run -c Release --project bench/Benchmarks -- searches [REQUESTS]
    // What still allocates in play: dotnet run -c Release --project bench/Benchmarks -- allocations [RIVALS] [FRAMES]
    // What an online host sends each client: dotnet run -c Release --project bench/Benchmarks -- online [SECONDS]
    // Opening the gallery on many photos: dotnet run -c Release --project bench/Benchmarks -- gallery [PHOTOS]
    public static int Main(string[] args)
    {
        try
        {
            if (args is ["soak", .. var rest]) return Game.Soak.Run(rest);
            if (args is ["searches", .. var split]) return PathfindingSplit.Run(split);
            if (args is ["shares", .. var shares]) return Game.PhotoShares.Run(shares);
            if (args is ["allocations", .. var census]) return Game.AllocationCensus.Run(census);
            if (args is ["online", .. var online]) return Game.OnlineTraffic.Run(online);
            if (args is ["gallery", .. var gallery]) return GalleryBenchmarks.Run(gallery);
        }
        catch (CommandArgsException ex)
        {
            Console.Error.WriteLine($"{args[0]}: {ex.Message}");
            return 2;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
