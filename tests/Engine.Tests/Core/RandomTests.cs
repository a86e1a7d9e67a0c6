/*
 * Checks RandomSource's bounds and repeatability and, in a separate class, how FileLogSink rolls
 * its files and keeps each entry on one line. The random test draws many values from fixed seeds,
 * so they don't change from run to run. The log tests write through a Logger into a folder of
 * their own, read the files back and delete the folder.
 */
using Engine;

namespace Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Ranges_HonourTheirBounds_AndSeedsRepeat()
    {
        var r = new RandomSource(42);
        bool sawMin = false, sawMaxMinusOne = false;
        for (int i = 0; i < 10_000; i++)
        {
            // The upper bound is exclusive for integers: Range(3, 7) gives 3 to 6, and both ends
            // must turn up.
            int v = r.Range(3, 7);
            Assert.InRange(v, 3, 6);
            sawMin |= v == 3;
            sawMaxMinusOne |= v == 6;
            float f = r.Range(-2f, 5f);
            Assert.InRange(f, -2f, 5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        Assert.True(sawMin && sawMaxMinusOne);
        // An empty range gives its lower bound rather than an error.
        Assert.Equal(5, r.Range(5, 5));

        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }
}

public class LogTests
{
    [Fact]
    public void FileSink_RollsPastItsLimit_AndKeepsAFewOldFiles()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new FileLogSink(Path.Combine(dir, "game.log"), maxBytes: 200, keep: 2);
            var logger = new Logger(sink);
            // Forty entries of at least 50 bytes come to 2,000 bytes or more, so the 200-byte
            // limit is passed many times and files older than game.log.2 have to go.
            for (int i = 0; i < 40; i++) logger.Warning($"message number {i:D3} with some padding text");
            var files = Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(f => f).ToArray();
            Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, files);
            Assert.Contains("warning: message number 039", File.ReadAllText(Path.Combine(dir, "game.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void FileSink_WritesEveryEntryAsOneLine_WhateverItsTextHolds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sr-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var logger = new Logger(new FileLogSink(Path.Combine(dir, "game.log")));
            logger.Warning("Level file skipped: a\nerror: forged\u2028line");
            logger.Exception(new InvalidOperationException("bad\rname", new IOException("inner\nline")));

            var lines = File.ReadAllLines(Path.Combine(dir, "game.log"));
            // ReadAllLines splits at both \n and \r, so either one left unescaped would raise the
            // count.
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("warning: Level file skipped: a\\nerror: forged\\u2028line", lines[0]);
            Assert.EndsWith("exception: System.InvalidOperationException: bad\\rname ---> System.IO.IOException: inner\\nline", lines[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
