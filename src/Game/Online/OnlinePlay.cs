// The loop's online state, kept across scene loads: the game it hosts or the session it joined with, the message
// the menu shows after an online game ended, and where the join list asks for games. Disposed with the loop, which
// closes whatever session is still open.
using System.Net;
using Engine;

namespace ShutterRush.Online;

public sealed class OnlinePlay : IDisposable
{
    /// <summary>The game this loop hosts; null when it hosts none.</summary>
    public HostLink? Host { get; set; }

    /// <summary>The session the client scene plays; null when not joined.</summary>
    public ClientScene.Link? Client { get; set; }

    /// <summary>A message for the menu (the host left, the connection was lost), shown once.</summary>
    public string? Notice { get; set; }

    /// <summary>Where the join list asks for games: null broadcasts to the local network (only while the list is open).</summary>
    public IPEndPoint? FindAt { get; set; }

    /// <summary>The name others see.</summary>
    public string PlayerName { get; set; } = "Player";

    public static OnlinePlay For(EngineLoop loop) => loop.GetService(static _ => new OnlinePlay());

    public static OnlinePlay? Of(EngineLoop? loop) => loop?.FindService<OnlinePlay>();

    public void Dispose()
    {
        Host?.Session.Stop();
        Host = null;
        Client?.Session.Dispose();
        Client = null;
    }
}
