/*
 * Round-trips snapshots, stick input and events through their writers and readers, then damages
 * the bytes and expects TryRead to return false. Sample builds a snapshot whose characters differ,
 * and Encode turns it into the bytes that the tests read back, patch or cut. The breakages write
 * at fixed offsets, so a change to the packet layout means moving those offsets with it.
 * Positions, flags, face cells and scores must come back exact, while yaw, blend and the photo
 * timer are allowed a small error.
 */
using System.Numerics;
using LiteNetLib.Utils;
using ShutterRush.Online;

namespace Game.Tests.Online;

/// <summary>The snapshot, input and event layouts: what goes out comes back, and what is not whole is refused whole.</summary>
public class WireFormatTests
{
    /// <summary>
    /// Gives neighbouring characters different values, so a reader that mixes up records or fields
    /// is noticed. Character 1 gets x = -18.5, yaw 37, eyes 1 and mouth 5. Eyes and mouth stay
    /// within 0 to 8, because cell 9 is refused, and are never equal.
    /// </summary>
    private static Snapshot Sample(int count)
    {
        var s = new Snapshot { Tick = 4242, Ack = 99, Level = 17, State = NetGameState.Playing, Step = 2, StepTotal = 4, PhotoTimer = 3.25f, Count = count };
        for (int i = 0; i < count; i++)
            s.Characters[i] = new CharacterState
            {
                Position = new Vector3(i * 1.5f - 20f, 0.25f * i, -i * 3.125f),
                Yaw = (i * 37f) % 360f,
                Blend = i / (float)Math.Max(1, count),
                Flags = CharacterFlags.Active | (i % 3 == 0 ? CharacterFlags.Stunned : 0) | (i < 8 ? CharacterFlags.Human : 0),
                Eyes = (byte)(i % 9),
                Mouth = (byte)((i + 4) % 9),
                Score = (ushort)(i * 5),
            };
        return s;
    }

    /// <summary>
    /// CopyData returns just the bytes written, not the writer's whole buffer, so the array length
    /// can be compared with SnapshotCodec.Size.
    /// </summary>
    private static byte[] Encode(Snapshot s)
    {
        var w = new NetDataWriter();
        SnapshotCodec.Write(w, s);
        return w.CopyData();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(NetProtocol.MaxCharacters)]
    public void Snapshot_round_trips_within_its_precision(int count)
    {
        var sent = Sample(count);
        var bytes = Encode(sent);
        Assert.Equal(SnapshotCodec.Size(count), bytes.Length);
        var got = new Snapshot();
        Assert.True(SnapshotCodec.TryRead(new NetDataReader(bytes), got));
        Assert.Equal((sent.Tick, sent.Ack, sent.Level, sent.State, sent.Step, sent.StepTotal, sent.Count), (got.Tick, got.Ack, got.Level, got.State, got.Step, got.StepTotal, got.Count));
        Assert.Equal(sent.PhotoTimer, got.PhotoTimer, 0.01f);
        for (int i = 0; i < count; i++)
        {
            var (a, b) = (sent.Characters[i], got.Characters[i]);
            Assert.Equal(a.Position, b.Position); // placement is sent exactly: the clients' photos match the host's
            // A yaw close to 0 may come back on the other side of the wrap, where the plain
            // difference is almost 360. Either the blend along the short way or the plain
            // difference may therefore prove the match.
            Assert.True(MathF.Abs(SnapshotBuffer.LerpAngle(a.Yaw, b.Yaw, 1f) - a.Yaw) < 0.01f || MathF.Abs(a.Yaw - b.Yaw) < 0.01f);
            Assert.Equal(a.Blend, b.Blend, 1f / 255f);
            Assert.Equal((a.Flags, a.Eyes, a.Mouth, a.Score), (b.Flags, b.Eyes, b.Mouth, b.Score));
        }
    }

    /// <summary>
    /// Each entry patches a single field in place in a valid packet of three characters, leaving
    /// its length alone. The count is the last header byte, and offsets from HeaderSize on fall in
    /// the first character: 4 is its Y, 15 its flags, 16 a face cell.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Breakages => new()
    {
        { "wrong kind", b => b[0] = (byte)NetMessage.Input },
        { "unknown game state", b => b[11] = 3 },
        { "count above the largest cast", b => b[SnapshotCodec.HeaderSize - 1] = NetProtocol.MaxCharacters + 1 },
        { "count says more than is there", b => b[SnapshotCodec.HeaderSize - 1] = 4 },
        { "count says less than is there", b => b[SnapshotCodec.HeaderSize - 1] = 2 },
        { "position not a number", b => BitConverter.GetBytes(float.NaN).CopyTo(b, SnapshotCodec.HeaderSize) },
        { "position far outside any level", b => BitConverter.GetBytes(1e9f).CopyTo(b, SnapshotCodec.HeaderSize + 4) },
        { "unknown flag", b => b[SnapshotCodec.HeaderSize + 15] = 0x80 },
        { "face cell outside the atlas", b => b[SnapshotCodec.HeaderSize + 16] = 9 },
    };

    /// <summary>
    /// Sample(3) makes the table's counts of 4 and 2 wrong in both directions. The label serves as
    /// the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Snapshot_with_a_bad_field_is_refused(string what, Action<byte[]> breakIt)
    {
        var bytes = Encode(Sample(3));
        breakIt(bytes);
        Assert.False(SnapshotCodec.TryRead(new NetDataReader(bytes), new Snapshot()), what);
    }

    [Fact]
    public void Snapshot_cut_short_anywhere_or_grown_by_a_byte_is_refused()
    {
        var bytes = Encode(Sample(3));
        // Tries every prefix, from no bytes at all to one byte short, so a cut on a field boundary
        // is covered as well as one inside a field.
        for (int n = 0; n < bytes.Length; n++)
            Assert.False(SnapshotCodec.TryRead(new NetDataReader(bytes, 0, n), new Snapshot()), $"{n} of {bytes.Length} bytes");
        Assert.False(SnapshotCodec.TryRead(new NetDataReader([.. bytes, 0]), new Snapshot()));
    }

    /// <summary>
    /// Short sticks pass unchanged and long ones keep their direction: (3, 4) has length 5 and
    /// becomes (0.6, 0.8). Squaring 3e38 overflows a float, yet the diagonal must still come out.
    /// One component that is not finite zeroes both.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(3e38f, 3e38f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void Stick_is_never_longer_than_one(float x, float y, float ex, float ey)
    {
        var c = InputMessage.Clamp(new Vector2(x, y));
        Assert.Equal(ex, c.X, 1e-5f);
        Assert.Equal(ey, c.Y, 1e-5f);
        Assert.True(c.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void Input_reads_only_whole_and_finite()
    {
        var w = new NetDataWriter();
        InputMessage.Write(w, 9, new Vector2(0.5f, -0.25f));
        var ok = w.CopyData();
        Assert.True(InputMessage.TryRead(new NetDataReader(ok), out uint seq, out var stick));
        Assert.Equal((9u, new Vector2(0.5f, -0.25f)), (seq, stick));
        Assert.False(InputMessage.TryRead(new NetDataReader(ok, 0, ok.Length - 1), out _, out _));
        Assert.False(InputMessage.TryRead(new NetDataReader([.. ok, 1]), out _, out _));
        // The NaN overwrites four bytes of a copy, so the length stays right and only the value
        // can be the reason for refusal.
        var nan = (byte[])ok.Clone();
        BitConverter.GetBytes(float.NaN).CopyTo(nan, 5);
        Assert.False(InputMessage.TryRead(new NetDataReader(nan), out _, out _));
    }

    [Fact]
    public void Events_round_trip_and_refuse_a_cut()
    {
        var names = new[] { "You", "Ana", "Rival <script>", "\u0000\u202Eevil" };
        var packets = new List<byte[]>();
        foreach (var write in new Action<NetDataWriter>[]
        {
            w => NetEvent.WriteLevelChanged(w, 12, "Sky Bridge", names, [default, new ShutterRush.CharacterLook(2, 5, 1, 3, 0, 7)]),
            w => NetEvent.WriteStepStarted(w, 1, 3),
            w => NetEvent.WritePhotoTaken(w, 777, 1, [5, 0, 3, 4]),
            w => NetEvent.WriteRanking(w, 12, [14, 2, 9, 11]),
        })
        {
            var w = new NetDataWriter();
            write(w);
            packets.Add(w.CopyData());
        }
        // One NetEvent is reused for all four packets, so each packet's fields must be checked
        // before the next TryRead. Only two looks are written for four names; the third must read
        // as default.
        var e = new NetEvent();
        Assert.True(e.TryRead(new NetDataReader(packets[0])));
        Assert.Equal((NetEventKind.LevelChanged, 12, "Sky Bridge", 4), (e.Kind, (int)e.Level, e.LevelName, e.Count));
        // Names from a peer are shown, so only plain letters, digits and a few marks survive.
        Assert.Equal(new[] { "You", "Ana", "Rival script", "evil" }, e.Names[..4]);
        Assert.Equal(new ShutterRush.CharacterLook(2, 5, 1, 3, 0, 7), e.Looks[1]);
        Assert.Equal(default, e.Looks[2]);
        Assert.True(e.TryRead(new NetDataReader(packets[1])));
        Assert.Equal((NetEventKind.StepStarted, 1, 3), (e.Kind, (int)e.Step, (int)e.StepTotal));
        Assert.True(e.TryRead(new NetDataReader(packets[2])));
        Assert.Equal((NetEventKind.PhotoTaken, 777u, 4), (e.Kind, e.Tick, e.Count));
        Assert.Equal(new ushort[] { 5, 0, 3, 4 }, e.Values[..4]);
        Assert.True(e.TryRead(new NetDataReader(packets[3])));
        Assert.Equal((NetEventKind.Ranking, 12, (ushort)11), (e.Kind, (int)e.Level, e.Values[3]));
        foreach (var p in packets)
            for (int n = 0; n < p.Length; n++)
                Assert.False(new NetEvent().TryRead(new NetDataReader(p, 0, n)), $"{n} of {p.Length} bytes");
    }

    [Fact]
    public void Text_with_bad_utf8_is_refused()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the text has no
        // valid decoding.
        var bytes = new byte[] { (byte)NetMessage.Event, (byte)NetEventKind.LevelChanged, 1, 0, 2, 0xC3, 0x28, 0 };
        Assert.False(new NetEvent().TryRead(new NetDataReader(bytes)));
    }
}
