/*
 * Times the snapshot codec in both directions on one made-up cast. Setup fills a snapshot and
 * keeps its encoded bytes; Encode then writes that snapshot again and again into one writer, and
 * Decode reads the kept bytes into a second snapshot.
 */
using BenchmarkDotNet.Attributes;
using LiteNetLib.Utils;
using ShutterRush.Online;

namespace Benchmarks;

/// <summary>A snapshot's encoding and decoding for a cast of 8 and of 40 characters (run 20 times a second per client).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class OnlineBenchmarks
{
    private readonly Snapshot _snapshot = new();
    /// <summary>
    /// Reused by each Decode call, so creating the target is not part of the measurement.
    /// </summary>
    private readonly Snapshot _decoded = new();
    private readonly NetDataWriter _writer = new(true, NetProtocol.MaxHostPacket);
    private readonly NetDataReader _reader = new();
    private byte[] _packet = [];

    [Params(8, 40)]
    public int Characters;

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed, so runs encode the same values and stay comparable.
        var rng = new Random(3);
        _snapshot.Tick = 1200;
        _snapshot.State = NetGameState.Playing;
        _snapshot.Count = Characters;
        for (int i = 0; i < Characters; i++)
            _snapshot.Characters[i] = new CharacterState
            {
                Position = new System.Numerics.Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f),
                Yaw = rng.NextSingle() * 360f,
                Blend = rng.NextSingle(),
                Flags = CharacterFlags.Active,
                Eyes = (byte)rng.Next(9),
                Mouth = (byte)rng.Next(9),
                Score = (ushort)rng.Next(30),
            };
        SnapshotCodec.Write(_writer, _snapshot);
        // A copy, since Encode overwrites the writer's buffer.
        _packet = _writer.CopyData();
    }

    [Benchmark]
    public int Encode()
    {
        // Without this, each call would append to the previous packet and the returned length
        // would keep growing.
        _writer.Reset();
        SnapshotCodec.Write(_writer, _snapshot);
        return _writer.Length;
    }

    [Benchmark]
    public bool Decode()
    {
        // Rewinds to the packet's start, as the previous call has consumed it.
        _reader.SetSource(_packet);
        return SnapshotCodec.TryRead(_reader, _decoded);
    }
}
