// The bot's share of photos per level: every shipped level played by the bot for several seeds; for each level,
// the photos taken, the share in which the bot (the player) scores and in which it is the closest, and the photos in
// which nobody scores. A level where nobody reaches the spot, or where the bot always wins, shows here.
// Run: dotnet run -c Release --project bench/Benchmarks -- shares [SEEDS] [--rivals N]
using System.Globalization;
using Engine;
using ShutterRush.Scenes;

namespace Benchmarks.Game;

internal static class PhotoShares
{
    private sealed class Tally
    {
        public int Photos, Scored, Won, Empty, Points;
    }

    public static int Run(IReadOnlyList<string> args)
    {
        int seeds = 10, rivals = 7;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--rivals") rivals = CommandArgs.Number(args, ++i, "--rivals", 0);
            else seeds = CommandArgs.Number(args, i, "SEEDS", 1);
        }
        var tallies = new Dictionary<string, Tally>();
        var order = new List<string>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            int count = ShutterRush.Content.LevelCatalog.Load(ShutterRush.Content.LevelCatalog.BuiltInFolder).Levels.Count;
            using var game = new HeadlessGame(seed, rivals, count);
            bool listening = false;
            if (!game.StepUntil(() =>
                {
                    if (!listening && game.Flow is not null)
                    {
                        listening = true;
                        var a = GameAssets.For(game.Loop);
                        game.Loop.Run(() => Listen.To(new GameObject("Photo Probe"), a.photoTaken, () => Count(a, tallies, order)));
                    }
                    return game.Flow?.Completed >= count;
                }, count * 60 * 60 * 10))
            {
                Console.Error.WriteLine($"shares: seed {seed} did not finish its {count} levels");
                return 1;
            }
            Console.Error.WriteLine($"shares: seed {seed} done");
        }
        Console.WriteLine($"| level | photos | bot scores | bot closest | nobody scores | bot points a photo |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var name in order)
        {
            var t = tallies[name];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {t.Photos} | {100.0 * t.Scored / t.Photos:0}% | {100.0 * t.Won / t.Photos:0}% | {t.Empty} | {(double)t.Points / t.Photos:0.0} |"));
        }
        return 0;
    }

    // Points as the photo gives them: the five closest in frame (stored value at most 100) get 5 to 1, ties by index.
    private static void Count(GameAssets a, Dictionary<string, Tally> tallies, List<string> order)
    {
        string level = a.currentLevelName.v ?? "";
        if (!tallies.TryGetValue(level, out var t))
        {
            tallies[level] = t = new Tally();
            order.Add(level);
        }
        var d = a.distanceList.v;
        t.Photos++;
        if (!d.Any(x => x <= 100f))
        {
            t.Empty++;
            Console.Error.WriteLine($"shares: nobody in the photo of {level}, step {a.currentStep.v + 1}");
        }
        if (d.Count == 0 || d[0] > 100f) return;
        int ahead = d.Skip(1).Count(x => x < d[0]);
        if (ahead >= 5) return;
        t.Scored++;
        t.Points += 5 - ahead;
        if (ahead == 0) t.Won++;
    }
}
