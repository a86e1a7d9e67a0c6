/*
 * Checks how LevelFileReader turns the text or the raw bytes of a level file into a level or a
 * list of errors. Most tests start from Valid and change one thing: With edits the parsed tree,
 * while faults that a tree can't hold are made by replacing text or bytes. The cases cover wrong
 * fields, values exactly at their bounds, lists that are too long, broken encoding and several
 * faults at once. An error is expected to name the file, the entry and, where there is one, the
 * field, because authors of levels find their mistakes by it.
 */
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

    /// <summary>
    /// Walks the dotted path to the parent of its last part and changes it there; number parts pick
    /// array elements. The last part may be an index too: "spawnPoints.1" replaces the second of
    /// two points. A null value removes a property. The value must be a freshly parsed node, since
    /// a JsonNode can have only one parent.
    /// </summary>
    private static string With(string path, JsonNode? value)
    {
        var root = JsonNode.Parse(Valid)!;
        var parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        // An index equal to the count appends: Valid has one collectible, so "collectibles.1" adds
        // a second. This has to be tested first, as assigning past the end of a JsonArray throws.
        if (int.TryParse(last, out int idx) && idx == node.AsArray().Count) node.AsArray().Add(value);
        else if (int.TryParse(last, out idx)) node.AsArray()[idx] = value;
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
        // The second spot gives no waitingTime, so 15 is the default.
        Assert.Equal(15f, l.PhotoSpots[1].WaitingTime);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 0, -1), l.PhotoSpots[1].Camera);
        // The collectible names no kind and becomes a coin.
        Assert.Equal("coin", Assert.Single(l.Collectibles).Kind);
        Assert.Null(l.Decorations[0].Color); // each kind has its own colour
    }

    /// <summary>
    /// Each row must leave the rest of the level valid, since exactly one error is expected. Faults
    /// in a top-level field are reported under "level", and the field is empty when the entry as a
    /// whole is wrong, such as a point with two numbers. The key "heigth" is misspelled on purpose:
    /// an unknown key is an error, so a typo can't pass unnoticed.
    /// </summary>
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
        { "name", "\"A\\nlevel 9 X | You 99 | place 1\"", "level", "name" },
        { "decorations.0.kind", "\"tree\\u0007\"", "decorations[0]", "kind" },
        { "name", "\"\\u202Eyalp\"", "level", "name" },
        { "ground.1", "{ \"position\": [0, -0.5, 0], \"size\": [10, 1, 10], \"color\": \"#000000\" }", "ground[1]", "" },
        { "collectibles.1", "{ \"position\": [0.2, 0.5, 0.3] }", "collectibles[1]", "position" },
        { "spawnArea", "{ \"center\": [0, 0, -3], \"width\": 2, \"depth\": 2, \"spacing\": 0.79 }", "spawnArea", "spacing" },
    };

    /// <summary>
    /// Some rows sit just past a limit. Height 513 is one over 512, and spacing 0.79 is just under
    /// 0.8. The added coin is about 0.36 from the first, closer than the 0.5 required. A fallHeight
    /// of 1 equals the respawn point's y, which already counts as too low. The grid spans -5 to 5,
    /// so a photo spot at x = 50 is outside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenEntry_IsRejected_NamingFileEntryAndField(string path, string value, string entry, string field)
    {
        // With takes null as the order to remove, so "-" is translated here and never parsed.
        var json = With(path, value == "-" ? null : JsonNode.Parse(value));

        var r = LevelFileReader.Read("broken.json", json);

        Assert.Null(r.Level);
        var e = Assert.Single(r.Errors);
        Assert.Equal(("broken.json", entry, field), (e.File, e.Entry, e.Field));
        Assert.StartsWith($"broken.json: {entry}: ", e.ToString());
    }

    // Each documented bound is a value the reader accepts: a double read from the file against a float bound.
    public static TheoryData<string, string> AtTheBounds => new()
    {
        { "spawnArea", "{ \"center\": [0, 0, -3], \"width\": 0, \"depth\": 0, \"spacing\": 0.8 }" },
        { "spawnArea", "{ \"center\": [0, 0, -3], \"width\": 1000, \"depth\": 1000, \"spacing\": 20 }" },
        { "grid", "{ \"width\": 512, \"height\": 512, \"cellSize\": 0.05, \"origin\": [-5, 0, -5] }" },
        { "grid.cellSize", "10" },
        { "walls.1.move.seconds", "0.2" },
        { "walls.1.move.seconds", "600" },
        { "photoSpots.0.waitingTime", "0.5" },
        { "photoSpots.0.waitingTime", "120" },
        { "look", "{ \"sunPitch\": 5, \"sunYaw\": -360 }" },
        { "look", "{ \"sunPitch\": 90, \"sunYaw\": 360 }" },
        { "fallHeight", "-1000" },
        { "decorations.0.yaw", "-360" },
        { "name", "\"Caf\u00e9 \u2615 \ud83c\udf89 \u05e9\u05dc\u05d5\u05dd\"" }, // letters of any script and whole emoji are printable
    };

    [Theory]
    [MemberData(nameof(AtTheBounds))]
    public void DocumentedBound_IsAccepted(string path, string value)
    {
        // Values such as 0.8 have no exact binary form, and the float 0.8 is slightly larger
        // (0.8000000119) than the double 0.8. A reader comparing the two directly would refuse the
        // very minimum it promises to accept.
        var r = LevelFileReader.Read("edge.json", With(path, JsonNode.Parse(value)));

        Assert.Empty(r.Errors);
    }

    // Lists past their ceiling are one error each, before any entry is built; the shipped levels are far below.
    [Theory]
    [InlineData("collectibles", LevelFileReader.MaxCollectibles)]
    [InlineData("ground", LevelFileReader.MaxGround)]
    [InlineData("walls", LevelFileReader.MaxWalls)]
    [InlineData("respawnPoints", LevelFileReader.MaxPoints)]
    public void TooManyEntries_IsOneError(string list, int max)
    {
        var root = JsonNode.Parse(Valid)!;
        var items = new JsonArray();
        // Coins and boxes go on a lattice of 100 to a row, 0.7 apart: entry 250 lies at x = 35, z
        // = 1.4. That is more than the 0.5 coins must keep, so overlap is no second fault. Respawn
        // points are bare arrays, the other lists hold objects.
        for (int i = 0; i < 50_000; i++)
            items.Add(list == "respawnPoints" ? JsonNode.Parse($"[{i % 100 * 0.01}, 1, 0]") : JsonNode.Parse($"{{ \"position\": [{i % 100 * 0.7}, 0.5, {i / 100 * 0.7}], \"size\": [1, 1, 1] }}"));
        root[list] = items;
        // A size is not among a coin's fields, so it is taken out to leave the length of the list
        // as the only fault.
        if (list == "collectibles") foreach (var c in items) c!.AsObject().Remove("size");

        var e = Assert.Single(LevelFileReader.Read("many.json", root.ToJsonString()).Errors);

        Assert.Equal($"many.json: level: {list} must hold at most {max} entries, it holds 50000", e.ToString());
    }

    [Fact]
    public void CoinsStackedOnOnePoint_AreRefused_NamingTheFirstThatOverlaps()
    {
        var root = JsonNode.Parse(Valid)!;
        var coins = new JsonArray();
        // Parsed anew for each coin, because one node can't be added to an array twice.
        for (int i = 0; i < 200; i++) coins.Add(JsonNode.Parse("{ \"position\": [1, 0.5, 1] }"));
        root["collectibles"] = coins;

        var r = LevelFileReader.Read("stack.json", root.ToJsonString());

        Assert.Null(r.Level);
        // The first coin stands and each of the other 199 is reported once, not once for every
        // pair that overlaps.
        Assert.Equal(199, r.Errors.Count);
        Assert.Equal("stack.json: collectibles[1]: position [1, 0.5, 1] lies within 0.5 of collectibles[0]; keep coins apart", r.Errors[0].ToString());
    }

    // Faults of the text itself, below the level's fields: each is one error naming the file and, where it can, the place.
    public static TheoryData<string, string> BadText => new()
    {
        // the change to the valid file (old => new), expected error
        { "\"name\": \"Test Yard\" => \"name\": \"Test \\ud800Yard\"", "bad.json: level: name holds an unpaired surrogate escape" },
        { "\"name\": \"Test Yard\" => \"\\udc00name\": \"Test Yard\"", "bad.json: level: has a key with an unpaired surrogate escape" },
        { "\"kind\": \"tree\" => \"kind\": \"tree\\udfff\"", "bad.json: decorations[0]: kind holds an unpaired surrogate escape" },
        { "\"cellSize\": 0.5 => \"cellSize\": -3, \"cellSize\": 0.5", "bad.json: grid: cellSize is given twice; keep one" },
        { "\"name\": \"Test Yard\" => \"name\": \"Test Yard\", \"name\": \"Other\"", "bad.json: level: name is given twice; keep one" },
        { "\"seconds\": 3 => \"seconds\": 3, \"seconds\": 3", "bad.json: walls[1].move: seconds is given twice" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void BrokenText_IsOneErrorNamingTheFile(string change, string expected)
    {
        // The change is made in the text, not through With, because a JsonObject can't hold the
        // same key twice.
        var parts = change.Split(" => ");
        // Replace does nothing when the old text is missing, and the case would then read a valid
        // file. This catches a row that no longer fits Valid.
        Assert.Contains(parts[0], Valid);
        var json = Valid.Replace(parts[0], parts[1]);

        // The surrogates are written as backslash escapes, so the bytes are valid UTF-8 and the
        // fault appears only when the escape is decoded.
        var r = LevelFileReader.Read("bad.json", System.Text.Encoding.UTF8.GetBytes(json));

        Assert.Null(r.Level);
        Assert.StartsWith(expected, Assert.Single(r.Errors).ToString());
    }

    [Fact]
    public void Bytes_AreStrictUtf8_AByteOrderMarkIsFine()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Valid);
        // Valid is plain ASCII, so a character's index is also its byte's index.
        int at = Valid.IndexOf("Yard", StringComparison.Ordinal);
        // A copy, because the untouched bytes are needed again for the byte order mark below.
        var broken = bytes.ToArray();
        broken[at] = 0xC3; // a lead byte followed by an ASCII letter

        // The index counts from 0, while the message is expected to give one more.
        Assert.Equal("utf.json: level: is not valid UTF-8 (a bad byte near byte " + (at + 1) + ")", Assert.Single(LevelFileReader.Read("utf.json", broken).Errors).ToString());
        Assert.True(LevelFileReader.Read("bom.json", [0xEF, 0xBB, 0xBF, .. bytes]).Ok);
    }

    [Fact]
    public void FileNameWithAControlCharacter_IsRefused_AndPrintedEscaped()
    {
        // The content is valid, so the file name alone causes the refusal.
        var e = Assert.Single(LevelFileReader.Read("a\nlevel 9.json", Valid).Errors);

        // The expected text holds a backslash and an n, not a line break, so the error stays on
        // one line.
        Assert.Equal("a\\nlevel 9.json: level: the file name holds a line break (U+000A): rename the file", e.ToString());
    }

    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON near line 1")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("", "not valid JSON")]
    public void NotALevel_IsRejectedWithOneClearLine(string json, string expected)
    {
        // Text that is cut off, empty or not an object has no entry to blame, so it is reported
        // under "level".
        var e = Assert.Single(LevelFileReader.Read("x.json", json).Errors);
        Assert.Contains(expected, e.ToString());
        Assert.StartsWith("x.json: level: ", e.ToString());
    }

    [Fact]
    public void SeveralFaults_AreAllReported()
    {
        // Two independent faults, a cell size of 0 and no respawn points, show that reading goes
        // on after the first.
        var json = With("grid.cellSize", JsonNode.Parse("0"));
        // The "is var o" pattern always matches and only names the object. Remove returns true
        // when the key was there, and then the changed text is used.
        json = JsonNode.Parse(json)!.AsObject() is var o && o.Remove("respawnPoints") ? o.ToJsonString() : json;

        var r = LevelFileReader.Read("two.json", json);

        // Sorted by entry, so the test doesn't depend on the order in which the faults are
        // reported.
        Assert.Equal(new[] { ("grid", "cellSize"), ("level", "respawnPoints") }, r.Errors.Select(e => (e.Entry, e.Field)).OrderBy(x => x.Item1));
    }

    [Fact]
    public void SpawnArea_FillsALattice_AndCountsAsSpawnPoints()
    {
        // A level without spawnPoints is refused in the cases above, so the area added next must
        // meet that need alone.
        var json = With("spawnPoints", null);
        json = JsonNode.Parse(json)!.AsObject() is var o ? Add(o, "spawnArea", "{ \"center\": [0, 0, -3], \"width\": 2.5, \"depth\": 1.25, \"spacing\": 1.25 }") : json;

        var l = LevelFileReader.Read("area.json", json).Level!;

        var points = l.AllSpawnPoints();
        Assert.Equal(6, points.Count); // 3 across, 2 deep
        // The lattice starts at the corner with the lowest x and z: 0 - 2.5 / 2 = -1.25 and -3 -
        // 1.25 / 2 = -3.625. The height is the centre's.
        Assert.Equal(new System.Numerics.Vector3(-1.25f, 0f, -3.625f), points[0]);
        Assert.Equal(6, points.Distinct().Count());
    }

    /// <summary>
    /// Changes the object passed in, replacing the key if it is already there, and returns the
    /// whole object as text.
    /// </summary>
    private static string Add(JsonObject o, string key, string json)
    {
        o[key] = JsonNode.Parse(json);
        return o.ToJsonString();
    }
}
