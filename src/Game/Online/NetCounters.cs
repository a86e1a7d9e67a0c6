namespace ShutterRush.Online;

/// <summary>What a session refused, by reason. Every packet a session drops is counted in exactly one of these.</summary>
public sealed class NetCounters
{
    /// <summary>Too long for its kind, unread.</summary>
    public int Oversized;
    /// <summary>Not a message this side accepts, short, or with a value out of range.</summary>
    public int Malformed;
    /// <summary>Inputs beyond the per-frame allowance of one peer.</summary>
    public int Flooded;
    /// <summary>From a connection that has no place (yet) or no longer.</summary>
    public int Stranger;
    /// <summary>Unconnected datagrams that were not a discovery request.</summary>
    public int Unsolicited;
    /// <summary>Inputs whose stick was longer than 1 and was cut to length 1 (applied, not dropped).</summary>
    public int Clamped;

    public int Dropped => Oversized + Malformed + Flooded + Stranger + Unsolicited;
}
