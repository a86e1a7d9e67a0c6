using LiteNetLib.Utils;

namespace ShutterRush.Online;

/// <summary>The host's first message to a client it accepted: which participant the client steers and the cast's size.</summary>
public sealed class Welcome
{
    public byte Participant;
    public byte CastCount;
    public string HostName = "";

    public static void Write(NetDataWriter w, int participant, int castCount, string hostName)
    {
        w.Put((byte)NetMessage.Welcome);
        w.Put(NetProtocol.Version);
        w.Put((byte)participant);
        w.Put((byte)castCount);
        WireText.Put(w, hostName);
    }

    public bool TryRead(NetDataReader r)
    {
        if (r.AvailableBytes < 5 || r.GetByte() != (byte)NetMessage.Welcome || r.GetUShort() != NetProtocol.Version) return false;
        byte participant = r.GetByte(), cast = r.GetByte();
        if (cast == 0 || cast > NetProtocol.MaxCharacters || participant >= cast) return false;
        if (!WireText.TryGet(r, out var name) || r.AvailableBytes != 0) return false;
        Participant = participant;
        CastCount = cast;
        HostName = NetProtocol.CleanName(name) ?? "Host";
        return true;
    }
}
