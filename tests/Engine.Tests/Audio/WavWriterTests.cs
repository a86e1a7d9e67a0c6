/*
 * Encodes a six-sample stereo clip with WavWriter and reads the header fields and samples back at
 * fixed byte offsets, so the layout is checked without a WAV reader. A second test covers
 * AudioClip itself, which refuses data that does not divide into whole frames.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void Encode_WritesAHeaderThatReadsBack_AndTheSamples()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 1.7f, -2f];
        var clip = new AudioClip("beep", samples, channels: 2, sampleRate: 22050);
        var b = WavWriter.Encode(clip);

        string Tag(int at) => Encoding.ASCII.GetString(b, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        short I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));

        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", Tag(0));
        Assert.Equal(b.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));        // PCM
        Assert.Equal(2, I16(22));        // channels
        Assert.Equal(22050, I32(24));
        Assert.Equal(22050 * 2 * 2, I32(28)); // bytes per second
        Assert.Equal(4, I16(32));        // bytes per frame
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal(12, I32(40));
        // Values are scaled by 32767 and rounded, so 0.5 gives 16383.5 and then 16384. Clamping
        // follows the scaling: 1.7 ends at 32767, while -2 reaches -32768 although -1 gives
        // -32767.
        short[] expected = [0, 32767, -32767, 16384, 32767, -32768];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], I16(44 + 2 * i));
    }

    [Fact]
    public void Clip_RejectsDataThatIsNotWholeFrames()
    {
        // Three values cannot fill two-channel frames, and the message must quote the clip's name.
        var ex = Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
        Assert.Contains("\"odd\"", ex.Message);
        var clip = new AudioClip("half", new float[22050], 1, 44100);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(22050, clip.Samples);
    }
}
