// What an online host sends each client: a headless host game on the built-in levels (casts of 8 and 40
// characters, the bot on every seat) and one client session over loopback, stepped together for a stretch of
// play; the client's received bytes per game second (LiteNetLib's own count, and with the 28 bytes of IPv4 and UDP
// headers per datagram), and the bytes allocated per snapshot on both sides once warm.
// Run: dotnet run -c Release --project bench/Benchmarks -- online [SECONDS]
using System.Net;
using Engine;
using ShutterRush.Online;
using ShutterRush.Party;
using ShutterRush.Scenes;

namespace Benchmarks.Game;

internal static class OnlineTraffic
{
    public static int Run(IReadOnlyList<string> args)
    {
        int seconds = args.Count > 0 ? CommandArgs.Number(args, 0, "SECONDS", 5) : 30;
        foreach (int cast in new[] { 8, 40 })
            if (!Measure(cast, seconds)) return 1;
        return 0;
    }

    private static bool Measure(int cast, int seconds)
    {
        using var session = new HostSession(new Logger(), "Bench Host");
        if (!session.Start(0, loopbackOnly: true, out var error))
        {
            Console.WriteLine(error);
            return false;
        }
        var link = new HostLink(session);
        using var game = new HeadlessGame(3, cast - 1, null, configure: c => c with { Party = link.Party(HumanInput.Bot(0)) }, services: l => OnlinePlay.For(l).Host = link);
        using var client = new ClientSession();
        client.Manager.EnableStatistics = true;
        client.Connect(new IPEndPoint(IPAddress.Loopback, session.Port), "Bench");
        bool Frame()
        {
            game.Step();
            client.Poll(1f / 60f);
            return client.Ended is null;
        }
        var a = GameAssets.For(game.Loop);
        for (int i = 0; i < 60 * 60 && !(client.Joined && ReferenceEquals(a.gameState.v, a.playingState)) && client.Ended is null; i++) Frame();
        if (!client.Joined || !ReferenceEquals(a.gameState.v, a.playingState))
        {
            Console.WriteLine($"online: the game of {cast} did not start playing with the client in ({client.Ended})");
            return false;
        }
        client.Manager.Statistics.Reset();
        int frames = seconds * 60;
        for (int i = 0; i < frames; i++)
            if (!Frame()) break;
        var stats = client.Manager.Statistics;
        double bytes = stats.BytesReceived / (double)seconds, packets = stats.PacketsReceived / (double)seconds;

        // Allocation per snapshot, once warm: the host's capture and send, the client's receive and decode.
        var capture = new SnapshotCapture(a, NetProtocol.MaxHumans);
        var snapshot = new Snapshot();
        game.Loop.MakeCurrent();
        const int rounds = 2000;
        for (int i = 0; i < 200; i++) SendOne(capture, snapshot, session, client, (uint)(1_000_000 + i));
        long hostBytes = 0, clientBytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            capture.Fill(snapshot, (uint)(2_000_000 + i));
            session.SendSnapshot(snapshot);
            session.Poll(0f);
            long middle = GC.GetAllocatedBytesForCurrentThread();
            client.Poll(0f);
            clientBytes += GC.GetAllocatedBytesForCurrentThread() - middle;
            hostBytes += middle - before;
        }
        // The last of the measured snapshots reached the client and was decoded, or the allocation figures say nothing.
        uint newest = client.Snapshots.Newest?.Tick ?? 0;
        if (newest < 2_000_000 + rounds - 10)
        {
            Console.WriteLine($"online: the measured snapshots did not reach the client (newest tick {newest})");
            return false;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"online: {cast} characters: {bytes / 1024.0:F2} KB/s to a client in {packets:F1} datagrams/s ({(bytes + 28 * packets) / 1024.0:F2} KB/s with IPv4+UDP headers); snapshot {SnapshotCodec.Size(cast)} B; allocated per snapshot: host {hostBytes / (double)rounds:F1} B, client {clientBytes / (double)rounds:F1} B"));
        return true;
    }

    private static void SendOne(SnapshotCapture capture, Snapshot snapshot, HostSession session, ClientSession client, uint tick)
    {
        capture.Fill(snapshot, tick);
        session.SendSnapshot(snapshot);
        session.Poll(0f);
        client.Poll(0f);
    }
}
