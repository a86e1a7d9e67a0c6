// What an online host keeps across scene loads: the session, and one seat per human. Seat 0 is the host's own
// player; seats 1 to 7 wait for clients, the bot holding each one's character until a client takes it and again
// after it left. The party the game scene builds comes from here.
using Engine;
using ShutterRush.Party;

namespace ShutterRush.Online;

public sealed class HostLink
{
    /// <summary>Longest name on a seat (what a party's nameplate holds).</summary>
    public const int SeatNameLength = PartySetup.MaxNameLength;

    public HostSession Session { get; }
    public RemoteInput[] Remote { get; }

    public HostLink(HostSession session)
    {
        Session = session;
        Remote = new RemoteInput[NetProtocol.MaxHumans];
        for (int k = 1; k < Remote.Length; k++) Remote[k] = new RemoteInput("seat" + k, "Online") { Connected = false };
    }

    /// <summary>True while a game scene's host component polls the session; until then (loading) the program does.</summary>
    public bool Driven { get; set; }

    public static string OpenSeatName(int seat) => "Seat " + (seat + 1);

    /// <summary>The game's humans: the host on <paramref name="local"/>, then the seven seats (named by their client once taken).</summary>
    public PartySetup Party(HumanInput local)
    {
        var humans = new List<PartyHuman> { new(SeatName(Session.HostName), local) };
        for (int k = 1; k < NetProtocol.MaxHumans; k++)
            humans.Add(new PartyHuman(Session.Players[k] is { } p ? SeatName(p.Name) : OpenSeatName(k), Remote[k]));
        return new PartySetup(humans, NetProtocol.MaxHumans);
    }

    public static string SeatName(string name) => NetProtocol.CleanName(name, SeatNameLength) ?? "Player";

    public static HostLink? Of(EngineLoop? loop) => OnlinePlay.Of(loop)?.Host;
}
