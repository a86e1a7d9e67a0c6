using System.Globalization;
using Engine;

namespace ShutterRush;

/// <summary>Writes a line per frame with the loop's state digest, and every object in a chosen frame range:
/// comparing the files of two seeded runs shows the first frame, then the first object, where they part.
/// A write that fails (a full or failing disk) is said once; tracing stops and the run goes on.</summary>
public sealed class StateTrace : IDisposable
{
    private readonly string _path;
    private readonly StreamWriter _writer;
    private readonly (int From, int To)? _objects;

    public StateTrace(string path, (int From, int To)? objects)
    {
        _path = path;
        _writer = new StreamWriter(path);
        _objects = objects;
    }

    /// <summary>Why the trace could not be written, once it could not; null while all is well.</summary>
    public string? Failure { get; private set; }

    public void Write(EngineLoop loop)
    {
        if (Failure is not null) return;
        try
        {
            long frame = loop.Time.FrameCount;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {StateDigest.Of(loop):x16}"));
            if (_objects is { } r && frame >= r.From && frame <= r.To) StateDigest.Describe(loop, _writer);
        }
        catch (IOException ex)
        {
            Fail(ex, loop.Logger);
        }
    }

    /// <summary>Writes out what is buffered; false (said once) when the file could not take it.</summary>
    public bool Finish(Logger logger)
    {
        if (Failure is null)
        {
            try
            {
                _writer.Flush();
            }
            catch (IOException ex)
            {
                Fail(ex, logger);
            }
        }
        return Failure is null;
    }

    private void Fail(IOException ex, Logger logger)
    {
        Failure = SafeFile.Describe(ex);
        logger.Error($"The state trace \"{_path}\" cannot be written ({Failure}); tracing stopped.");
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // Already said by Write or Finish; what stays buffered cannot reach the file.
        }
    }
}
