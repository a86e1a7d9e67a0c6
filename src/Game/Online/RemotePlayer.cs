using System.Numerics;
using LiteNetLib;

namespace ShutterRush.Online;

/// <summary>A client connected to the host: its seat, its name and the newest stick it sent.</summary>
public sealed class RemotePlayer
{
    /// <summary>1 to 7: the seat this player holds (seat 0 is the host's own player).</summary>
    public int Seat { get; internal set; }
    public string Name { get; internal set; } = "";
    /// <summary>The participant index the game gave this player; -1 until it did.</summary>
    public int Participant = -1;
    public bool Connected { get; internal set; }

    /// <summary>The newest stick, length at most 1, in world axes (x, z).</summary>
    public Vector2 Stick { get; internal set; }
    public uint LastSequence { get; internal set; }
    /// <summary>Host frames since the last input arrived.</summary>
    public int FramesSinceInput { get; internal set; }

    internal NetPeer? Peer;
    internal int InputsThisFrame;
    internal bool HasInput;
}
