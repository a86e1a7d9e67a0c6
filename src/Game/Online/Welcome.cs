using LiteNetLib.Utils;

namespace ShutterRush.Online;

/// <summary>The host's first message to a client it accepted: which participant the client steers and the cast's size.</summary>
public sealed class Welcome
{
    public byte Participant;
    public byte CastCount;
    /// <summary>Seats for humans: participants 0 to Humans - 1 are humans (the results place each of them).</summary>
    public byte Humans;
    public string HostName = "";

    public static void Write(NetDataWriter w, int participant, int castCount, int humans, string hostName)
    {
        w.Put((byte)NetMessage.Welcome);
        w.Put(NetProtocol.Version);
        w.Put((byte)participant);
        w.Put((byte)castCount);
        w.Put((byte)humans);
        WireText.Put(w, hostName);
    }

    public bool TryRead(NetDataReader r)
    {
        if (r.AvailableBytes < 7 || r.GetByte() != (byte)NetMessage.Welcome || r.GetUShort() != NetProtocol.Version) return false;
        byte participant = r.GetByte(), cast = r.GetByte(), humans = r.GetByte();
        if (cast == 0 || cast > NetProtocol.MaxCharacters || participant >= cast || humans > NetProtocol.MaxHumans || humans > cast) return false;
        if (!WireText.TryGet(r, out var name) || r.AvailableBytes != 0) return false;
        Participant = participant;
        CastCount = cast;
        Humans = humans;
        HostName = NetProtocol.CleanName(name) ?? "Host";
        return true;
    }
}
