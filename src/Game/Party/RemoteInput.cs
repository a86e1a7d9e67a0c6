// A human steered from outside the game's own devices, such as a network peer: whoever owns the connection pushes
// the stick and says when the peer is gone. Main thread only: push from the frame loop, not from a socket thread.
using System.Numerics;

namespace ShutterRush.Party;

public sealed class RemoteInput : HumanInput
{
    private readonly string _device;
    private Vector2 _stick;

    /// <param name="peer">A name unique among the remote humans of one game (a peer id), part of the device identity.</param>
    public RemoteInput(string peer, string label = "Remote")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(peer);
        _device = "remote:" + peer;
        Label = label;
    }

    public override string Device => _device;
    public override string Label { get; }

    /// <summary>False while the peer is away: the bot steers its character meanwhile.</summary>
    public bool Connected { get; set; } = true;

    public override bool IsConnected => Connected;

    /// <summary>The peer's latest stick; non-finite parts become 0 and the length is clamped to 1.</summary>
    public Vector2 Stick
    {
        get => _stick;
        set
        {
            var v = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
            _stick = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    public override Vector2 Read() => _stick;
}
