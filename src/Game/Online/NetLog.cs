using Engine;
using LiteNetLib;

namespace ShutterRush.Online;

/// <summary>LiteNetLib's own messages into the game's log (it writes to the console otherwise). Process-wide: set by the executable only.</summary>
public sealed class NetLog(Logger log) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is NetLogLevel.Trace or NetLogLevel.Info) return;
        string text;
        try
        {
            text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            text = str;
        }
        // A bind failure is reported by the game in words; the library's stack trace adds nothing for a player.
        int cut = text.IndexOf("\n", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        log.Warning("Network: " + text.Trim());
    }

    public static void Use(Logger log) => NetDebug.Logger = new NetLog(log);
}
