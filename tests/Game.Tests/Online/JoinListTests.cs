using Engine;
using Game.Tests.Scenes;
using ShutterRush.Online;
using ShutterRush.Scenes;

namespace Game.Tests.Online;

/// <summary>The menu's Join list asks for games only while it is open, and lists what answers by name and players.</summary>
public sealed class JoinListTests : IDisposable
{
    private readonly TestYard _yard = new("List Yard", """{ "position": [0, 0, 1], "offset": [0, 0, 4], "waitingTime": 3 }""");

    public void Dispose() => _yard.Dispose();

    [Fact]
    public void Open_list_finds_a_game_on_loopback_and_a_closed_one_holds_no_socket()
    {
        using var session = new HostSession(new Logger(new CaptureLogSink()), "Kim");
        Assert.True(session.Start(0, loopbackOnly: true, out var error), error);
        // Asked straight at the host's address: this test never broadcasts.
        using var loop = _yard.StartGame(1, new GameConfig { Rivals = 1 }, services: l => OnlinePlay.For(l).FindAt = NetPump.Loopback(session.Port));
        JoinList? list = null;
        for (int i = 0; i < 600 && list is null; i++)
        {
            loop.Step();
            loop.MakeCurrent();
            list = Component.FindObjectOfType<JoinList>(includeInactive: true);
        }
        Assert.NotNull(list);
        for (int i = 0; i < 30; i++) loop.Step();
        Assert.Null(list.Finder); // nothing asked while nobody looks

        list.Open();
        for (int i = 0; i < 300 && list.rows[0].Name.Text != "Kim"; i++)
        {
            loop.Step();
            session.Poll(1f / 60f);
        }
        Assert.Equal("Kim", list.rows[0].Name.Text);
        Assert.True(list.rows[0].Button.GameObject.ActiveSelf);
        Assert.False(list.rows[1].Button.GameObject.ActiveSelf);
        Assert.Equal($"127.0.0.1:{session.Port}", list.rows[0].Detail.Text);

        list.Close();
        Assert.Null(list.Finder);
        Assert.False(list.IsOpen);
    }
}
