// The command line's online play: --host opens the port before the game starts and hands the game its seats;
// --join connects and waits for the host's welcome before the client's scene loads. Headless online runs are paced
// to real time, since the other side's clock is a wall clock. Exit code 8: the game could not host or join, or the
// connection was lost.
using System.Diagnostics;
using Engine;
using ShutterRush.Online;

namespace ShutterRush;

internal sealed class OnlineRun
{
    public const int ExitCode = ExitCodes.OnlineFailed;

    /// <summary>Longest wait for a host's welcome.</summary>
    public static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(15);

    public HostLink? Host { get; private init; }
    public ClientSession? Client { get; private init; }

    /// <summary>Why the client's connection ended (null while it lasts or when it never was a client).</summary>
    public string? Ended { get; set; }

    /// <summary>Set when the host left as hosts do, at the end of its game: not a failure.</summary>
    public bool HostLeftCleanly { get; set; }

    public static string DefaultName(bool host) =>
        NetProtocol.CleanName(host ? Environment.MachineName : Environment.UserName, HostLink.SeatNameLength) ?? (host ? "Host" : "Player");

    /// <summary>Opens the host's port or joins; null (the reason printed) when that fails.</summary>
    public static OnlineRun? Start(GameOptions options, Logger logger)
    {
        NetLog.Use(logger);
        if (options.HostPort is { } port)
        {
            var session = new HostSession(logger, options.PlayerName ?? DefaultName(host: true));
            if (!session.Start(port, loopbackOnly: false, out var error))
            {
                Console.Error.WriteLine($"Option --host: {error}");
                return null;
            }
            logger.Info($"Hosting \"{session.HostName}\" on UDP port {session.Port}: friends join with --join <this machine's address>:{session.Port}.");
            return new OnlineRun { Host = new HostLink(session) };
        }
        var address = options.Join!;
        var host = ClientSession.ParseAddress(address, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"Option --join: {problem}");
            return null;
        }
        var client = new ClientSession();
        client.Connect(host, options.PlayerName ?? DefaultName(host: false));
        var watch = Stopwatch.StartNew();
        while (!client.Joined && client.Ended is null && watch.Elapsed < JoinTimeout)
        {
            Thread.Sleep(10);
            client.Poll(0.01f);
        }
        if (!client.Joined)
        {
            Console.Error.WriteLine(client.Ended ?? $"No game answered at {host} within {JoinTimeout.TotalSeconds:0} seconds.");
            client.Dispose();
            return null;
        }
        logger.Info($"Joined \"{client.Welcome.HostName}\" at {host} as participant {client.Welcome.Participant + 1}.");
        return new OnlineRun { Client = client };
    }

    /// <summary>Waits until one frame of 1/60 s of real time has passed since the last call.</summary>
    public void Pace(Stopwatch clock, ref long frame)
    {
        frame++;
        long due = frame * Stopwatch.Frequency / 60;
        long wait = due - clock.ElapsedTicks;
        if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        // Far behind (a stall): start counting again rather than rush to catch up.
        else if (-wait > Stopwatch.Frequency / 4) frame = clock.ElapsedTicks * 60 / Stopwatch.Frequency;
    }

    public void Stop()
    {
        Host?.Session.Stop();
        Client?.Dispose();
    }
}
