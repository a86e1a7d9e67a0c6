using Engine;
using Engine.Audio;

namespace ShutterRush.Content;

/// <summary>Writes every sound of the table as WAV files (--export-sounds), one file per clip, for listening and checking.</summary>
public static class SoundExport
{
    /// <summary>File names: the clip's name (variants are numbered, like Punch1.wav) with .wav.</summary>
    public static IReadOnlyList<string> Export(string directory, IReadOnlyList<SoundDefinition> table)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var sound in table)
            foreach (var clip in sound.Clips)
            {
                var path = Path.Combine(directory, clip.Name + ".wav");
                WavWriter.Write(path, clip);
                written.Add(path);
            }
        return written;
    }

    /// <summary>The command-line entry: 0 when every file was written, 1 otherwise.</summary>
    public static int Run(string directory, Logger logger)
    {
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var table = GameSounds.All();
            logger.Info($"Synthesized the sound table in {watch.ElapsedMilliseconds} ms.");
            var files = Export(directory, table);
            foreach (var sound in table)
                foreach (var clip in sound.Clips)
                    logger.Info($"{clip.Name}.wav: {clip.Length:0.000} s, peak {20 * Math.Log10(Math.Max(clip.Peak, 1e-9)):0.0} dBFS");
            logger.Info($"Wrote {files.Count} sound files to {Path.GetFullPath(directory)}.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logger.Error($"Could not export the sounds to \"{directory}\": {SafeFile.Describe(ex)}.");
            return 1;
        }
    }
}
