/*
 * Checks two things that scripts around the desktop game rely on: exit codes that are distinct and
 * match the README's list, and a state trace that gives up on a write failure without ending the
 * run. The first test compares the constants, read by reflection, with the README found by
 * climbing from the test binaries; the second steps an engine loop on a manual clock and traces
 * each step.
 */
using System.Reflection;
using Engine;
using ShutterRush;

namespace Game.Desktop.Tests;

public sealed class ExitAndTraceTests
{
    // Scripts tell failures apart by the exit code: each has one meaning, and the README lists every one.
    [Fact]
    public void EveryExitCode_IsDistinct_AndListedInTheReadme()
    {
        var codes = typeof(ExitCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (f.Name, Code: (int)f.GetValue(null)!)).ToList();
        Assert.Equal(codes.Count, codes.Select(c => c.Code).Distinct().Count());

        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        int start = Array.FindIndex(readme, l => l == "## Exit codes");
        Assert.True(start >= 0, "the README has no exit code list");
        // The heading and the two lines after it (i < 3) are kept whatever they hold, so an
        // opening fence there does not end the list; the next fence does.
        var listed = readme.Skip(start).TakeWhile((l, i) => i < 3 || !l.StartsWith("```", StringComparison.Ordinal))
            .Select(l => l.TrimStart()).Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l => int.Parse(l.Split(' ')[0])).ToList();
        // Comparing sorted lists catches a code missing on either side and one listed twice.
        Assert.Equal(codes.Select(c => c.Code).Order(), listed.Order());
    }

    [Fact]
    public void TraceOnAFullDisk_SaysItOnce_AndTheRunGoesOn()
    {
        if (!File.Exists("/dev/full")) return; // a Linux device; .ci/faults.sh runs the game against it too
        var capture = new CaptureLogSink();
        using var loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(capture) });
        using var trace = new StateTrace("/dev/full", null);

        for (int i = 0; i < 400; i++) // more than the writer's buffer
        {
            loop.Step();
            trace.Write(loop);
        }

        Assert.False(trace.Finish(loop.Logger));
        Assert.Equal("The state trace \"/dev/full\" cannot be written (the disk is full); tracing stopped.", Assert.Single(capture.Messages(LogLevel.Error)));
    }
}
