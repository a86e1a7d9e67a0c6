using System.Text.Json.Nodes;
using ShutterRush.Content;

namespace Game.Tests.Levels;

public sealed class LevelFileReaderTests
{
    // The smallest level that plays; each broken case below changes one thing in it.
    private const string Valid = """
        {
          "name": "Test Yard",
          "grid": { "width": 20, "height": 20, "cellSize": 0.5, "origin": [-5, 0, -5] },
          "ground": [ { "position": [0, -0.5, 0], "size": [10, 1, 10], "color": "#AABBCC" } ],
          "walls": [ { "position": [2, 0.5, 2], "size": [1, 1, 1] },
                     { "position": [-2, 0.5, 0], "size": [1, 1, 1], "move": { "to": [2, 0.5, 0], "seconds": 3 } } ],
          "photoSpots": [ { "position": [0, 0, 2], "offset": [0, 0, 3], "waitingTime": 8 },
                          { "position": [1, 0, -1], "offset": [2, 0, 0], "camera": [1.5, 0, -1] } ],
          "spawnPoints": [ [0, 0.1, -3], [1, 0.1, -3] ],
          "respawnPoints": [ [0, 1, -3] ],
          "decorations": [ { "kind": "tree", "position": [4, 0, 4] } ],
          "collectibles": [ { "position": [0, 0.5, 0] } ]
        }
        """;

    private static string With(string path, JsonNode? value)
    {
        var root = JsonNode.Parse(Valid)!;
        var parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        if (int.TryParse(last, out int idx)) node.AsArray()[idx] = value;
        else if (value is null) node.AsObject().Remove(last);
        else node[last] = value;
        return root.ToJsonString();
    }

    [Fact]
    public void ValidFile_GivesEveryPart()
    {
        var r = LevelFileReader.Read("yard.json", Valid);

        Assert.Empty(r.Errors);
        var l = r.Level!;
        Assert.Equal(("Test Yard", "yard.json", 20, 0.5f), (l.Name, l.Source, l.Grid.Width, l.Grid.CellSize));
        Assert.Equal(2, l.Walls.Count);
        Assert.Equal(new LevelMove(new(2, 0.5f, 0), 3f), l.Walls[1].Move);
        Assert.Equal(8f, l.PhotoSpots[0].WaitingTime);
        Assert.Equal(l.PhotoSpots[0].Position, l.PhotoSpots[0].Camera); // the camera position defaults to the spot
        Assert.Equal(15f, l.PhotoSpots[1].WaitingTime);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 0, -1), l.PhotoSpots[1].Camera);
        Assert.Equal("coin", Assert.Single(l.Collectibles).Kind);
        Assert.Null(l.Decorations[0].Color); // each kind has its own colour
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // path to change, new value (JSON; "-" removes it), expected entry, expected field
        { "name", "-", "level", "name" },
        { "name", "\"\"", "level", "name" },
        { "grid", "-", "level", "grid" },
        { "grid.width", "0", "grid", "width" },
        { "grid.width", "2.5", "grid", "width" },
        { "grid.height", "513", "grid", "height" },
        { "grid.cellSize", "-1", "grid", "cellSize" },
        { "grid.origin", "[0, 0]", "grid", "origin" },
        { "ground", "[]", "level", "ground" },
        { "ground.0.size", "[10, 0, 10]", "ground[0]", "size" },
        { "ground.0.color", "\"red\"", "ground[0]", "color" },
        { "walls.0.position", "\"here\"", "walls[0]", "position" },
        { "walls.0.shape", "\"star\"", "walls[0]", "shape" },
        { "walls.0.rotation", "[0, 720, 0]", "walls[0]", "rotation" },
        { "walls.1.move.seconds", "0", "walls[1].move", "seconds" },
        { "walls.1.move.to", "-", "walls[1].move", "to" },
        { "walls.0.visible", "\"no\"", "walls[0]", "visible" },
        { "walls.0.heigth", "2", "walls[0]", "heigth" },
        { "photoSpots", "-", "level", "photoSpots" },
        { "photoSpots.0.offset", "[0, 5, 0]", "photoSpots[0]", "offset" },
        { "photoSpots.0.waitingTime", "0", "photoSpots[0]", "waitingTime" },
        { "photoSpots.1.position", "[50, 0, 0]", "photoSpots[1]", "position" },
        { "photoSpots.1.camera", "[0, 0, 99]", "photoSpots[1]", "camera" },
        { "spawnPoints.1", "[1, 2]", "spawnPoints[1]", "" },
        { "spawnPoints", "-", "level", "spawnPoints" },
        { "respawnPoints", "[]", "level", "respawnPoints" },
        { "fallHeight", "\"low\"", "level", "fallHeight" },
        // A respawn point at or under the fall height (-4 unless given) would send whoever comes back there again.
        { "respawnPoints.0", "[0, -5, -3]", "respawnPoints[0]", "y" },
        { "fallHeight", "1", "respawnPoints[0]", "y" },
        { "decorations.0.kind", "\"castle\"", "decorations[0]", "kind" },
        { "collectibles.0.kind", "\"star\"", "collectibles[0]", "kind" },
        { "hazards", "[{ \"kind\": \"laser\", \"position\": [0, 0, 0] }]", "hazards[0]", "kind" },
        { "look", "{ \"sunPitch\": 100 }", "look", "sunPitch" },
        { "walls", "{}", "level", "walls" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenEntry_IsRejected_NamingFileEntryAndField(string path, string value, string entry, string field)
    {
        var json = With(path, value == "-" ? null : JsonNode.Parse(value));

        var r = LevelFileReader.Read("broken.json", json);

        Assert.Null(r.Level);
        var e = Assert.Single(r.Errors);
        Assert.Equal(("broken.json", entry, field), (e.File, e.Entry, e.Field));
        Assert.StartsWith($"broken.json: {entry}: ", e.ToString());
    }

    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON near line 1")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("", "not valid JSON")]
    public void NotALevel_IsRejectedWithOneClearLine(string json, string expected)
    {
        var e = Assert.Single(LevelFileReader.Read("x.json", json).Errors);
        Assert.Contains(expected, e.ToString());
        Assert.StartsWith("x.json: level: ", e.ToString());
    }

    [Fact]
    public void SeveralFaults_AreAllReported()
    {
        var json = With("grid.cellSize", JsonNode.Parse("0"));
        json = JsonNode.Parse(json)!.AsObject() is var o && o.Remove("respawnPoints") ? o.ToJsonString() : json;

        var r = LevelFileReader.Read("two.json", json);

        Assert.Equal(new[] { ("grid", "cellSize"), ("level", "respawnPoints") }, r.Errors.Select(e => (e.Entry, e.Field)).OrderBy(x => x.Item1));
    }

    [Fact]
    public void SpawnArea_FillsALattice_AndCountsAsSpawnPoints()
    {
        var json = With("spawnPoints", null);
        json = JsonNode.Parse(json)!.AsObject() is var o ? Add(o, "spawnArea", "{ \"center\": [0, 0, -3], \"width\": 2.5, \"depth\": 1.25, \"spacing\": 1.25 }") : json;

        var l = LevelFileReader.Read("area.json", json).Level!;

        var points = l.AllSpawnPoints();
        Assert.Equal(6, points.Count); // 3 across, 2 deep
        Assert.Equal(new System.Numerics.Vector3(-1.25f, 0f, -3.625f), points[0]);
        Assert.Equal(6, points.Distinct().Count());
    }

    private static string Add(JsonObject o, string key, string json)
    {
        o[key] = JsonNode.Parse(json);
        return o.ToJsonString();
    }
}
