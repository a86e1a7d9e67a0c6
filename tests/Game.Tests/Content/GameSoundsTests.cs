/*
 * Checks the table of game sounds by measuring the samples themselves: names, length, peak,
 * loudness, variation, loop seams, high-frequency energy and repeatable building. Most tests read
 * one shared table, so the sounds are built once for them, and only the determinism test builds a
 * second set to compare. Rms is the loudness measure behind the checks for near silence. The
 * export test also writes the clips to a temporary folder and reads the files back.
 */
using System.Buffers.Binary;
using Engine.Audio;
using ShutterRush.Content;

namespace Game.Tests.Content;

public sealed class GameSoundsTests
{
    /// <summary>
    /// Built once and only read by the tests; changing a clip's samples in one test would affect
    /// the others.
    /// </summary>
    private static readonly IReadOnlyList<SoundDefinition> Table = GameSounds.All();

    [Fact]
    public void EveryNameTheCodePlays_IsInTheTableOnce()
    {
        // Written out by hand, so a sound renamed or dropped in the table fails here. The sorted
        // comparison below also catches an effect that is missing from this list.
        string[] names = ["StartBip1", "StartBip2", "Camera", "Punch", "Hit", "Squeeck", "Countdown", "AudioEnabled", "RankingSting", "Coin", "Hint", "Step", "Fall", "Respawn", "Score", "Buy"];
        var effects = Table.Where(s => !s.IsMusic).ToList();
        foreach (var name in names) Assert.Single(effects, s => s.Name == name);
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
                // Peak alone would accept a clip with one loud click, so the average level is
                // checked as well.
                Assert.True(Rms(clip.Data) > 0.03f, $"{clip.Name} is nearly silent");
            }
            // Clip names must differ within a sound, since the export uses them as file names.
            Assert.Equal(sound.Clips.Count, sound.Clips.Select(c => c.Name).Distinct().Count());
        }
    }

    [Fact]
    public void Variants_SoundDifferent()
    {
        // Each variant is compared with the first one only, and sounds with a single clip are left
        // out.
        foreach (var sound in Table.Where(s => s.Clips.Count > 1))
            for (int i = 1; i < sound.Clips.Count; i++)
                Assert.False(sound.Clips[0].Data.SequenceEqual(sound.Clips[i].Data), $"{sound.Name} variant {i + 1} repeats the first");
        // The sounds a crowd repeats vary a little every time (pitch and level), from more than one clip.
        foreach (var name in (string[])["Punch", "Hit", "Squeeck", "Coin"])
        {
            var sound = Assert.Single(Table, s => s.Name == name);
            Assert.True(sound.Clips.Count >= 2, name);
            Assert.InRange(sound.PitchVariance, 0.03f, 0.3f);
            Assert.InRange(sound.VolumeVariance, 0.05f, 0.3f);
        }
    }

    [Fact]
    public void Music_IsOneSeamlessLoopPerTrack_OfItsOwnTempo()
    {
        var musics = Table.Where(s => s.IsMusic).ToList();
        Assert.Equal(GameMusic.Tracks.Select(t => t.Name), musics.Select(m => m.Name));
        Assert.Equal([GameMusic.Menu, GameMusic.Level, GameMusic.Bonus], musics.Select(m => m.Name));
        // As many different tempos as tracks, so no two tracks share one.
        Assert.Equal(GameMusic.Tracks.Count, GameMusic.Tracks.Select(t => t.Bpm).Distinct().Count());
        // Zip pairs by position, which is sound because the order of names was checked just above.
        foreach (var (music, track) in musics.Zip(GameMusic.Tracks))
        {
            Assert.True(music.Loop);
            var clip = Assert.Single(music.Clips);
            Assert.Equal(track.Length, clip.Length, 2);
            Assert.InRange(clip.Length, 15f, 35f);
            Assert.InRange(clip.Peak, 0.5f, 0.9f);
            var d = clip.Data;
            // No bar of the loop drops out.
            int bar = (int)(clip.SampleRate * 4 * 60f / track.Bpm);
            // A bar is four beats: at 120 beats a minute it lasts 4 * 60 / 120 = 2 s. The sample
            // count is cut down to a whole number, so the last slice does not run past the end
            // through rounding.
            for (int b = 0; b < track.Bars; b++) Assert.True(Rms(d.Slice(b * bar, bar)) > 0.04f, $"{music.Name}: bar {b + 1} is quiet");
            // Across the seam the wave moves no more than it does between neighbouring samples inside the loop.
            float seam = Math.Abs(d[0] - d[^1]);
            // Ends up holding the largest step between neighbouring samples, not an average. With
            // a largest step of 0.2, a jump of 0.15 from the last sample to the first passes and
            // 0.25 fails.
            float typical = 0f;
            for (int i = 1; i < d.Length; i++) typical = Math.Max(typical, Math.Abs(d[i] - d[i - 1]));
            Assert.True(seam <= typical, $"{music.Name}: seam step {seam}, largest step inside {typical}");
        }
    }

    [Fact]
    public void Music_KeepsItsEnergyAbove16kHz60dBBelowTheWhole()
    {
        foreach (var music in Table.Where(s => s.IsMusic))
        {
            var clip = music.Clips[0];
            // The low-passed version is made from a clone so that the full signal is kept for the
            // subtraction. The filter wraps round the ends because the music is a loop.
            var all = new Signal(clip.SampleRate, clip.Data.ToArray());
            // What lies above about 15 kHz: the signal less its steeply low-passed self.
            var low = all.Clone().BandLimit(14500f, wrap: true);
            double total = 0, high = 0;
            for (int i = 0; i < all.Length; i++)
            {
                total += all.Samples[i] * all.Samples[i];
                double h = all.Samples[i] - low.Samples[i];
                high += h * h;
            }
            // Both sums are energies, hence the factor 10 and not 20. A result of -60 dB means
            // that the high part is one millionth of the whole.
            double db = 10 * Math.Log10(high / total);
            Assert.True(db < -60, $"{music.Name}: {db:0.0} dB above 15 kHz");
        }
    }

    [Fact]
    public void Building_IsDeterministic()
    {
        // Built afresh, not the shared table: the same code gives the same samples (worker threads and all).
        IReadOnlyList<SoundDefinition> again = [.. GameSounds.BuildEffects(), .. GameSounds.BuildMusics()];
        // Clips are paired by index, so the fresh list must put effects before music, the order
        // the table has. Samples are compared exactly, with no tolerance.
        for (int i = 0; i < Table.Count; i++)
            for (int c = 0; c < Table[i].Clips.Count; c++)
                Assert.True(Table[i].Clips[c].Data.SequenceEqual(again[i].Clips[c].Data), Table[i].Clips[c].Name);
    }

    [Fact]
    public void Export_WritesOneReadableWavPerClip()
    {
        // A new GUID gives each run its own folder, so the file count is not disturbed by another
        // run. The finally block removes it even when a check fails.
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
                    // In the WAV header the sample rate is at byte 24 and the size of the sample
                    // data at byte 40. Each sample takes two bytes, so 1000 samples give a data
                    // size of 2000.
                    Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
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
    /// Root mean square: the square root of the average squared sample, so a constant 0.5 gives
    /// 0.5. The sum is kept in double to limit rounding over long clips, and dividing by at least 1
    /// makes an empty span give 0 and not NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> d)
    {
        double sum = 0;
        foreach (var v in d) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, d.Length));
    }
}
