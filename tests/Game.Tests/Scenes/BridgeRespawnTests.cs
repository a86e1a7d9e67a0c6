using System.Numerics;
using Engine;
using ShutterRush.Flow;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>The sky bridge played by the bot: whoever is punched off comes back behind where it fell, never ahead.</summary>
public sealed class BridgeRespawnTests : IDisposable
{
    private readonly TestYard _bridge = TestYard.Shipped("06-bridge.json");

    public void Dispose() => _bridge.Dispose();

    private sealed record Fall(string Who, Vector3 From, Vector3 To);

    /// <summary>Every respawn of one seeded level: the last place before the jump and where the character came back.</summary>
    private List<Fall> PlayOneLevel(int seed)
    {
        var falls = new List<Fall>();
        using var loop = _bridge.StartGame(seed, new GameConfig { Rivals = 7, Autoplay = true, LevelsToPlay = 1 });
        loop.Step();
        Respawnable[]? cast = null;
        Vector3[] last = [];
        float limit = 0f;
        for (int i = 0; i < 60 * 150 && !loop.QuitRequested; i++)
        {
            loop.Step();
            if (cast is null)
            {
                if (Component.FindObjectOfType<LevelFlow>() is not { LevelRunning: true } flow) continue;
                cast = flow.spawner!.GetComponentsInChildren<Respawnable>(includeInactive: true);
                last = cast.Select(r => r.Transform.Position).ToArray();
                limit = cast[0].respawnYPositionTrigger;
            }
            for (int k = 0; k < cast.Length; k++)
            {
                var p = cast[k].Transform.Position;
                // Dropped to the fall height, then a jump of several units up in one frame: a respawn.
                if (last[k].Y < 0f && p.Y > last[k].Y + 1f && Vector3.Distance(p, last[k]) > 2f) falls.Add(new Fall(cast[k].Name, last[k], p));
                last[k] = p;
            }
        }
        Assert.True(loop.QuitRequested, "the level did not end");
        Assert.Equal(-4f, limit); // the level's own fall height
        return falls;
    }

    [Theory]
    [InlineData(1, 2, 3, 4, 5)]
    [InlineData(6, 7, 8, 9, 10)]
    public void EveryRespawn_LandsAtOrBehindTheFallPoint_AlongTheCourse(params int[] seeds)
    {
        var all = new List<(int Seed, Fall Fall)>();
        foreach (int seed in seeds) all.AddRange(PlayOneLevel(seed).Select(f => (seed, f)));

        // The course runs out from the start island's respawn point (the first in the file) over the bridge to the far island: how far along
        // a place is, is how far it lies from there across the ground (a fall off the start island's back edge is
        // not behind the start, a fall off the far island's side is not behind its middle).
        var start = ShutterRush.Content.LevelCatalog.Load(ShutterRush.Content.LevelCatalog.BuiltInFolder).Levels
            .Single(l => l.Name == "Sky Bridge").RespawnPoints[0];
        float Along(Vector3 p) => new Vector2(p.X - start.X, p.Z - start.Z).Length();
        var ahead = all.Where(x => Along(x.Fall.To) > Along(x.Fall.From) + 0.01f).ToList();
        Assert.True(all.Count > 0, "nobody fell in five levels: the case shows nothing");
        Assert.True(ahead.Count == 0, $"{ahead.Count} of {all.Count} respawns came back ahead: " +
            string.Join("; ", ahead.Take(5).Select(x => $"seed {x.Seed} {x.Fall.Who} fell at {x.Fall.From}, came back at {x.Fall.To}")));
    }

    [Fact]
    public void TheLevelsFallHeight_IsWhereEveryCharacterIsSentBack()
    {
        using var raised = TestYard.Shipped("06-bridge.json", json =>
            System.Text.RegularExpressions.Regex.Replace(json, "\"fallHeight\":\\s*-4", "\"fallHeight\": -1.5"));
        using var loop = raised.StartGame(3, new GameConfig { Rivals = 3 });
        LevelFlow? flow = null;
        for (int i = 0; i < 30 && flow is null; i++)
        {
            loop.Step();
            flow = Component.FindObjectOfType<LevelFlow>();
        }
        loop.Step();
        var cast = flow!.spawner!.GetComponentsInChildren<Respawnable>(includeInactive: true);
        Assert.Equal(4, cast.Length);
        Assert.All(cast, r => Assert.Equal(-1.5f, r.respawnYPositionTrigger));
    }
}
