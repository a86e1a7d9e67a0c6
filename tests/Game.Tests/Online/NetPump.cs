using System.Diagnostics;
using System.Net;

namespace Game.Tests.Online;

/// <summary>Loopback only: the address every network test talks to, and a bounded wait that polls the sessions.</summary>
internal static class NetPump
{
    public static IPEndPoint Loopback(int port) => new(IPAddress.Loopback, port);

    /// <summary>Calls <paramref name="poll"/> until <paramref name="done"/> holds or <paramref name="seconds"/> pass; true when it held.</summary>
    public static bool Until(Func<bool> done, Action poll, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            poll();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}
