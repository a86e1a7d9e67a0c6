// The soak: many levels of headless autoplay in one process. It fails (exit code 1) on an exception, on a warning
// that comes back more often than once a level, or when the memory after the last level is more than 10 % above the
// memory after the first. Run: dotnet run -c Release --project bench/Benchmarks -- soak [LEVELS] [--rivals N] [--seed N]
// Finding a leak: --gc-info prints the heap's generations after each level, --census the object types whose count
// grew between the second round of level files and the end, --paths-to TYPE the reference chains to each TYPE.
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Tweening;

namespace Benchmarks.Game;

internal static class Soak
{
    public static int Run(IReadOnlyList<string> args)
    {
        int levels = 100, rivals = 7, seed = 7;
        bool photos = false, census = false, gcInfo = false;
        string? pathsTo = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--rivals": rivals = CommandArgs.Number(args, ++i, "--rivals", 0); break;
                case "--seed": seed = CommandArgs.Number(args, ++i, "--seed", int.MinValue); break;
                case "--photos": photos = true; break;
                case "--census": census = true; break;
                case "--gc-info": gcInfo = true; break;
                case "--paths-to": pathsTo = args[++i]; break;
                default: levels = CommandArgs.Number(args, i, "LEVELS", 1); break;
            }
        }
        Console.WriteLine($"soak: {levels} levels, {rivals} rivals, seed {seed}{(photos ? ", photos saved" : "")}");
        var wall = Stopwatch.StartNew();
        using var game = new HeadlessGame(seed, rivals, levels, photos);
        Dictionary<Type, int>? firstCensus = null;
        Sample? first = null, last = null;
        // Object names by parent are kept only for the level the last one is compared with: kept for every level, the
        // soak's own bookkeeping grew the heap by about 30 KB a level and looked like a leak of the game.
        int templates = ShutterRush.Content.LevelCatalog.For(game.Loop).Levels.Count;
        int baseLevel = templates + 1 + (levels - 1) % templates;
        Dictionary<string, int>? baseNames = null;
        int done = 0;
        while (done < levels)
        {
            if (!game.StepUntil(() => game.Flow?.Completed > done, 60 * 60 * 10))
            {
                Console.WriteLine($"soak: level {done + 1} did not end within ten minutes of game time");
                return 1;
            }
            done = game.Flow!.Completed;
            last = Measure(game, gcInfo);
            first ??= last;
            if (done == baseLevel) baseNames = last.Names;
            // The census after the second round of level files (when pools have grown), and after the last level.
            if (census && (done == 2 * templates || done == levels))
            {
                var c = TakeCensus(game);
                Console.WriteLine($"  census: about {Mb(c.Values.Sum(v => (long)v))} reachable");
                if (firstCensus is null) firstCensus = c;
                else
                    foreach (var (type, count) in c.Where(kv => kv.Value > firstCensus.GetValueOrDefault(kv.Key)).OrderByDescending(kv => kv.Value - firstCensus.GetValueOrDefault(kv.Key)).Take(25))
                        Console.WriteLine($"  census {type}: {firstCensus.GetValueOrDefault(type)} -> {count} bytes");
            }
            if (done == 1 || done % 10 == 0 || done == levels)
                Console.WriteLine($"after level {done,3}: {last}, {game.Frames / 60.0 / wall.Elapsed.TotalSeconds:0}x real time");
        }
        if (pathsTo is not null)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !(a.GetName().Name ?? "").StartsWith("BenchmarkDotNet", StringComparison.Ordinal)).ToArray();
            foreach (var path in HeapCensus.PathsTo(new object[] { game.Loop }, assemblies, pathsTo)) Console.WriteLine("  path: " + path);
        }
        bool ok = true;
        int exceptions = game.Warnings.Where(w => w.Key.StartsWith("Exception", StringComparison.Ordinal)).Sum(w => w.Value);
        Console.WriteLine($"soak: {game.Frames} frames ({game.Frames / 60.0:0} game s) in {wall.Elapsed.TotalSeconds:0.0} s wall, {game.Frames / 60.0 / wall.Elapsed.TotalSeconds:0}x real time");
        foreach (var (message, count) in game.Warnings.OrderByDescending(w => w.Value))
        {
            bool repeating = count > levels;
            Console.WriteLine($"  {count,7} x {Shorten(message)}{(repeating ? "   <- repeats" : "")}");
            ok &= !repeating;
        }
        if (exceptions > 0) ok = false;
        double managedGrowth = (double)last!.Managed / first!.Managed - 1, setGrowth = (double)last.WorkingSet / first.WorkingSet - 1;
        Console.WriteLine($"soak: managed memory {Mb(first.Managed)} after level 1, {Mb(last.Managed)} after level {done} ({managedGrowth:+0.0%;-0.0%}); " +
            $"working set {Mb(first.WorkingSet)} -> {Mb(last.WorkingSet)} ({setGrowth:+0.0%;-0.0%})");
        if (managedGrowth > 0.10 || setGrowth > 0.10) ok = false;
        // Objects more numerous after the last level than after the same level file's second turn (by parent and name).
        if (baseLevel < done && baseNames is { } before)
        {
            foreach (var (name, count) in last.Names.Where(kv => kv.Value > before.GetValueOrDefault(kv.Key)).OrderByDescending(kv => kv.Value - before.GetValueOrDefault(kv.Key)).Take(12))
                Console.WriteLine($"  objects \"{name}\": {before.GetValueOrDefault(name)} after level {baseLevel} -> {count}");
        }
        Console.WriteLine(ok ? "soak: ok" : "soak: FAILED");
        return ok ? 0 : 1;
    }

    private sealed record Sample(long Managed, long WorkingSet, int Objects, int Updating, int Entities, int Tweens, Dictionary<string, int> Names)
    {
        public override string ToString() =>
            $"managed {Mb(Managed)}, working set {Mb(WorkingSet)}, {Objects} objects, {Updating} updating components, {Entities} entities, {Tweens} tweens";
    }

    private static Sample Measure(HeadlessGame game, bool gcInfo)
    {
        // A full compacting collection, the large-object heap included, so that free space between objects is not counted.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        if (gcInfo)
        {
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            Console.WriteLine($"    threads {ThreadPool.ThreadCount}, heap {Mb(info.HeapSizeBytes)}, fragmented {Mb(info.FragmentedBytes)}, gens " +
                string.Join(" / ", info.GenerationInfo.ToArray().Select(g => Mb(g.SizeAfterBytes))) + $", pinned {info.PinnedObjectsCount}");
        }
        using var proc = Process.GetCurrentProcess();
        var loop = game.Loop;
        int objects = 0, tweens = 0;
        var names = new Dictionary<string, int>();
        for (int i = 0; i < loop.Scenes.SceneCount; i++)
            foreach (var root in loop.Scenes.GetSceneAt(i).GetRootGameObjects()) objects += Count(root.Transform, names);
        foreach (var root in loop.Scenes.Persistent.GetRootGameObjects()) objects += Count(root.Transform, names);
        loop.Run(() => tweens = TweenManager.Current.ActiveCount);
        return new Sample(managed, proc.WorkingSet64, objects, loop.UpdatingComponentCount,
            Engine.Entities.World.For(loop).EntityManager.EntityCount, tweens, names);
    }

    private static Dictionary<Type, int> TakeCensus(HeadlessGame game)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !(a.GetName().Name ?? "").StartsWith("BenchmarkDotNet", StringComparison.Ordinal)).ToArray();
        return HeapCensus.Take(new object[] { game.Loop }, assemblies);
    }

    private static int Count(Transform t, Dictionary<string, int> names)
    {
        int n = 1;
        string path = t.Parent is { } p ? p.GameObject.Name + "/" + t.GameObject.Name : t.GameObject.Name;
        names[path] = names.GetValueOrDefault(path) + 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i), names);
        return n;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string Shorten(string s) => s.Length <= 160 ? s.ReplaceLineEndings(" ") : s[..160].ReplaceLineEndings(" ") + "...";
}
