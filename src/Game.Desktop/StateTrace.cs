using System.Globalization;
using Engine;

namespace ShutterRush;

/// <summary>Writes a line per frame with the loop's state digest, and every object in a chosen frame range:
/// comparing the files of two seeded runs shows the first frame, then the first object, where they part.</summary>
public sealed class StateTrace : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly (int From, int To)? _objects;

    public StateTrace(string path, (int From, int To)? objects)
    {
        _writer = new StreamWriter(path);
        _objects = objects;
    }

    public void Write(EngineLoop loop)
    {
        long frame = loop.Time.FrameCount;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {StateDigest.Of(loop):x16}"));
        if (_objects is { } r && frame >= r.From && frame <= r.To) StateDigest.Describe(loop, _writer);
    }

    public void Dispose() => _writer.Dispose();
}
