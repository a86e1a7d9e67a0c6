using System.Diagnostics;
using Engine;
using ShutterRush.Characters;
using ShutterRush.Scenes;

namespace Game.Tests.Support;

/// <summary>
/// The test assembly's entry point, for tests that need a process of the game's code to kill: "wardrobe-buy DIR ID"
/// buys item ID with the coins stored in DIR as the wardrobe does, prints the outcome and then waits to be killed.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args is not ["wardrobe-buy", var dir, var id]) return 2;
        var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Preferences = new FilePreferenceStore(dir) });
        var coins = GameAssets.For(loop).coins.collectibleCount!;
        var wardrobe = Wardrobe.For(loop, coins);
        var result = wardrobe.Buy(wardrobe.Catalog.Find(id)!);
        Console.WriteLine(result.Outcome);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts this assembly with <paramref name="args"/> and kills it (SIGKILL) once it printed its first line, which is returned.</summary>
    public static string RunUntilFirstLineThenKill(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLine();
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return line ?? "(no output: " + p.StandardError.ReadToEnd() + ")";
    }
}
