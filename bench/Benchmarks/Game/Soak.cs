// The soak: many levels of headless autoplay in one process. It fails (exit code 1) on an exception, on a warning
// that comes back more often than once a level, or when the memory after the last level is more than 10 % above the
// memory after the first. Run: dotnet run -c Release --project bench/Benchmarks -- soak [LEVELS] [--rivals N] [--seed N]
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
        bool photos = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--rivals": rivals = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--photos": photos = true; break;
                default: levels = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        Console.WriteLine($"soak: {levels} levels, {rivals} rivals, seed {seed}{(photos ? ", photos saved" : "")}");
        var wall = Stopwatch.StartNew();
        using var game = new HeadlessGame(seed, rivals, levels, photos);
        Sample? first = null, last = null;
        int done = 0;
        while (done < levels)
        {
            if (!game.StepUntil(() => game.Flow?.Completed > done, 60 * 60 * 10))
            {
                Console.WriteLine($"soak: level {done + 1} did not end within ten minutes of game time");
                return 1;
            }
            done = game.Flow!.Completed;
            last = Measure(game);
            first ??= last;
            if (done == 1 || done % 10 == 0 || done == levels)
                Console.WriteLine($"after level {done,3}: {last}, {game.Frames / 60.0 / wall.Elapsed.TotalSeconds:0}x real time");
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
        Console.WriteLine(ok ? "soak: ok" : "soak: FAILED");
        return ok ? 0 : 1;
    }

    private sealed record Sample(long Managed, long WorkingSet, int Objects, int Updating, int Entities, int Tweens)
    {
        public override string ToString() =>
            $"managed {Mb(Managed)}, working set {Mb(WorkingSet)}, {Objects} objects, {Updating} updating components, {Entities} entities, {Tweens} tweens";
    }

    private static Sample Measure(HeadlessGame game)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        managed = GC.GetTotalMemory(forceFullCollection: true);
        using var proc = Process.GetCurrentProcess();
        var loop = game.Loop;
        int objects = 0, tweens = 0;
        for (int i = 0; i < loop.Scenes.SceneCount; i++)
            foreach (var root in loop.Scenes.GetSceneAt(i).GetRootGameObjects()) objects += Count(root.Transform);
        foreach (var root in loop.Scenes.Persistent.GetRootGameObjects()) objects += Count(root.Transform);
        loop.Run(() => tweens = TweenManager.Current.ActiveCount);
        return new Sample(managed, proc.WorkingSet64, objects, loop.UpdatingComponentCount,
            Engine.Entities.World.For(loop).EntityManager.EntityCount, tweens);
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string Shorten(string s) => s.Length <= 160 ? s.ReplaceLineEndings(" ") : s[..160].ReplaceLineEndings(" ") + "...";
}
