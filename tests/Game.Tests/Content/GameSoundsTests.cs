/*
 * Inspects the generated sound table as data, with no engine loop running. The table is built once
 * and shared by the tests, which check its names, the length and level of each clip, the
 * differences between variants, and the theme's loop. Two tests do further work: one builds the
 * table again to show that the samples repeat exactly, and one exports it to a temporary folder
 * and reads the wave headers back.
 */
using System.Buffers.Binary;
using Engine.Audio;
using ShutterRush.Content;

namespace Game.Tests.Content;

public sealed class GameSoundsTests
{
    private static readonly IReadOnlyList<SoundDefinition> Table = GameSounds.All();

    [Fact]
    public void EveryNameTheCodePlays_IsInTheTableOnce()
    {
        string[] names = ["StartBip1", "StartBip2", "Camera", "Punch", "Hit", "Squeeck", "Countdown", "AudioEnabled"];
        var effects = Table.Where(s => !s.IsMusic).ToList();
        foreach (var name in names) Assert.Single(effects, s => s.Name == name);
        // Sorted on both sides, so order does not matter, but an extra or missing effect name
        // fails.
        Assert.Equal(names.Order(), GameSounds.EffectNames.Order());
    }

    [Fact]
    public void EveryClip_IsAudible_ShortEnough_AndBelowFullScale()
    {
        foreach (var sound in Table.Where(s => !s.IsMusic))
        {
            Assert.NotEmpty(sound.Clips);
            Assert.False(sound.Loop, sound.Name);
            foreach (var clip in sound.Clips)
            {
                Assert.InRange(clip.Length, 0.05f, 2f);
                Assert.InRange(clip.Peak, 0.5f, 0.9f); // normalised with at least 1 dB of headroom
                // The peak alone would let a single click in silence pass; the average level shows
                // that there is sound throughout.
                Assert.True(Rms(clip.Data) > 0.03f, $"{clip.Name} is nearly silent");
            }
            // Clip names must differ within a sound because the export uses them as file names.
            Assert.Equal(sound.Clips.Count, sound.Clips.Select(c => c.Name).Distinct().Count());
        }
    }

    [Fact]
    public void Variants_SoundDifferent()
    {
        // Each later variant is compared with the first one only, not with its neighbours.
        foreach (var sound in Table.Where(s => s.Clips.Count > 1))
            for (int i = 1; i < sound.Clips.Count; i++)
                Assert.False(sound.Clips[0].Data.SequenceEqual(sound.Clips[i].Data), $"{sound.Name} variant {i + 1} repeats the first");
        Assert.Contains(Table, s => s.Name == "Punch" && s.Clips.Count >= 2 && s.PitchVariance > 0f);
    }

    [Fact]
    public void Theme_IsALoopOfTwentyToThirtySeconds_WithoutASeam()
    {
        var music = Assert.Single(Table, s => s.IsMusic);
        Assert.True(music.Loop);
        var clip = Assert.Single(music.Clips);
        Assert.InRange(clip.Length, 20f, 30f);
        Assert.InRange(clip.Peak, 0.5f, 0.9f);
        var d = clip.Data;
        Assert.True(Rms(d) > 0.1f);
        // No bar of the loop drops out.
        int bar = (int)(clip.SampleRate * 4 * 60f / GameMusic.Bpm);
        // A bar is four beats, or 240 / Bpm seconds: at 120 beats a minute that would be 2 s of
        // samples. Slice throws if the clip is shorter than the stated number of bars.
        for (int b = 0; b < GameMusic.Bars; b++) Assert.True(Rms(d.Slice(b * bar, bar)) > 0.05f, $"bar {b + 1} is quiet");
        // Across the seam the wave moves no more than it does between neighbouring samples inside the loop.
        float seam = Math.Abs(d[0] - d[^1]);
        // Despite the name, this ends up as the largest step between neighbouring samples, not an
        // average. It is the limit for the jump from the last sample to the first.
        float typical = 0f;
        for (int i = 1; i < d.Length; i++) typical = Math.Max(typical, Math.Abs(d[i] - d[i - 1]));
        Assert.True(seam <= typical, $"seam step {seam}, largest step inside {typical}");
    }

    [Fact]
    public void Building_IsDeterministic()
    {
        // A fresh build is compared sample by sample with the shared table, so any unseeded
        // randomness in the synthesis would show.
        var again = GameSounds.All();
        for (int i = 0; i < Table.Count; i++)
            for (int c = 0; c < Table[i].Clips.Count; c++)
                Assert.True(Table[i].Clips[c].Data.SequenceEqual(again[i].Clips[c].Data), Table[i].Clips[c].Name);
    }

    [Fact]
    public void Export_WritesOneReadableWavPerClip()
    {
        // The random part keeps parallel or repeated runs out of each other's folder, so the file
        // count below sees only this export.
        var dir = Path.Combine(Path.GetTempPath(), "shutterrush-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundExport.Export(dir, Table);
            Assert.Equal(Table.Sum(s => s.Clips.Count), files.Count);
            Assert.Equal(files.Count, Directory.GetFiles(dir, "*.wav").Length);
            foreach (var sound in Table)
                foreach (var clip in sound.Clips)
                {
                    var bytes = File.ReadAllBytes(Path.Combine(dir, clip.Name + ".wav"));
                    // In a plain wave header, offset 24 holds the sample rate and offset 40 the
                    // size of the sample data, both little-endian.
                    Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
                    // Two bytes per sample, so 1000 samples make 2000 bytes of data after the
                    // header.
                    Assert.Equal(clip.Samples * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
                    Assert.Equal(WavWriter.HeaderSize + clip.Samples * 2, bytes.Length);
                }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Root mean square: a constant 0.5 gives 0.5, however long the clip is. Summing in double
    /// keeps precision over long clips, and the lower bound of 1 makes an empty span return 0
    /// instead of dividing by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> d)
    {
        double sum = 0;
        foreach (var v in d) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, d.Length));
    }
}
