/*
 * Checks how LevelFileReader reads the hazards, props and door brain of a level, from JSON text
 * alone and without a running game. Base is a valid level with four hazards and six props: one
 * test reads it as it stands, the others change it and read it again. A broken file must give no
 * level and a single error that names the file, the entry and the field. Entries are addressed by
 * their index, so the order within Base matters to the cases.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ShutterRush.Content;

namespace Game.Tests.Levels;

/// <summary>The hazard, prop and door brain entries of a level file: their fields, defaults and the errors that
/// name the file, the entry and the field.</summary>
public sealed class LevelEntryFieldsTests
{
    /// <summary>
    /// The entries leave out many fields on purpose, so that the defaults show. New entries belong
    /// at the end of their list, or the indexes in the tests point elsewhere, and the plate needs
    /// the ids "gate" and "box".
    /// </summary>
    private const string Base = """
        {
          "name": "Entry Yard",
          "grid": { "width": 40, "height": 40, "cellSize": 0.5, "origin": [-10, 0, -10] },
          "ground": [ { "position": [0, -0.5, 0], "size": [20, 1, 20] } ],
          "walls": [ { "id": "gate", "position": [0, 1, 5], "size": [4, 2, 0.5] } ],
          "photoSpots": [ { "position": [0, 0, 0], "offset": [0, 0, 3] } ],
          "spawnPoints": [ [0, 0.1, -5] ],
          "respawnPoints": [ [0, 1, -5] ],
          "hazards": [
            { "kind": "cannon", "position": [-6, 0, 0], "fireRate": 2 },
            { "kind": "conveyor", "position": [0, 0, -2], "speed": -3 },
            { "kind": "puncher", "position": [4, 0, 0], "yaw": -90 },
            { "kind": "door", "position": [-4, 0, 5], "lockedShare": 0.25 }
          ],
          "doorBrain": { "openShare": 0.5 },
          "props": [
            { "kind": "platform", "position": [6, 0, -6], "to": [6, 0, 2] },
            { "kind": "bar", "position": [-5, 0, -5] },
            { "kind": "bouncer", "position": [2, 0, -6] },
            { "kind": "crate", "id": "box", "position": [-2, 0, -6] },
            { "kind": "plate", "position": [0, 0, 2], "opens": ["gate", "box"], "blast": { "force": 300 } },
            { "kind": "jumper", "positions": [[-3, 0, 8], [3, 0, 8]] }
          ]
        }
        """;

    private static LevelFileReader.Result Read(string json) => LevelFileReader.Read("entries.json", json);

    /// <summary>
    /// Walks the dotted path to the parent of its last part, then sets or removes that property.
    /// "hazards.0.fireRate" with "0.1" goes to hazards, takes element 0 and sets fireRate. Base is
    /// parsed anew on each call, so no change leaks into another case.
    /// </summary>
    private static string With(string path, string value)
    {
        var root = JsonNode.Parse(Base)!;
        var parts = path.Split('.');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        // A lone "-" is not valid JSON, so it can't be mistaken for a real value.
        if (value == "-") node.AsObject().Remove(parts[^1]);
        else node[parts[^1]] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    [Fact]
    public void EveryEntry_ReadsItsFields_AndTheRestTakeTheirDefaults()
    {
        var r = Read(Base);

        // Checked before the level is used, so a refused Base shows its error messages instead of
        // a null reference.
        Assert.Empty(r.Errors);
        var l = r.Level!;
        var (cannon, conveyor, puncher, door) = (l.Hazards[0], l.Hazards[1], l.Hazards[2], l.Hazards[3]);
        // Base gives only fireRate; the other four numbers are the cannon's defaults.
        Assert.Equal((2f, 10f, 35f, 0.7f, 6f), (cannon.FireRate, cannon.Power, cannon.Tilt, cannon.BallSize, cannon.BallLife));
        Assert.Equal((-3f, new Vector3(3f, 0.2f, 8f)), (conveyor.Speed, conveyor.Size));
        Assert.Equal((-90f, 2f, 1.2f), (puncher.Yaw, puncher.Reach, puncher.Seconds));
        Assert.Equal((2.4f, 2.5f, 0.25f), (door.Width, door.Height, door.LockedShare));
        // An openCount that is not given stays null instead of 0, since a count of 0 is a real
        // setting that locks every door.
        Assert.Equal(new LevelDoorBrain(0.5f, null), l.DoorBrain);
        Assert.Equal(["platform", "bar", "bouncer", "crate", "plate", "jumper"], l.Props.Select(p => p.Kind));
        Assert.Equal((new Vector3(6f, 0f, 2f), 4f), (l.Props[0].To, l.Props[0].Seconds));
        Assert.Equal(1.5f, l.Props[1].Speed);
        var plate = l.Props[4];
        Assert.Equal(["gate", "box"], plate.Opens);
        // A blast without a position of its own takes the plate's, and its radius defaults to 4.
        Assert.Equal(new LevelBlast(plate.Position, 300f, 4f), plate.Blast);
        Assert.True(plate.Once);
        // A jumper has no position field; its Position is the first of its positions.
        Assert.Equal((new Vector3(-3f, 0f, 8f), 3f), (l.Props[5].Position, l.Props[5].Seconds));
        Assert.Equal("gate", l.Walls[0].Id);
    }

    /// <summary>
    /// Each row must hold one fault only, as a single error is expected. The field is empty where
    /// no single one is to blame, as when a brain gives both openShare and openCount.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // path, new value ("-" removes it), entry named, field named
        { "hazards.0.kind", "\"laser\"", "hazards[0]", "kind" },
        { "hazards.0.fireRate", "0.1", "hazards[0]", "fireRate" },
        { "hazards.0.speed", "2", "hazards[0]", "speed" }, // a conveyor's field on a cannon
        { "hazards.1.speed", "0", "hazards[1]", "speed" },
        { "hazards.1.size", "[3, 0.2, 80]", "hazards[1]", "size" },
        { "hazards.2.reach", "9", "hazards[2]", "reach" },
        { "hazards.3.lockedShare", "1.5", "hazards[3]", "lockedShare" },
        { "doorBrain", "{ \"openShare\": 0.5, \"openCount\": 1 }", "doorBrain", "" },
        { "doorBrain", "{ \"openCount\": -1 }", "doorBrain", "openCount" },
        { "props.0.to", "-", "props[0]", "to" },
        { "props.1.speed", "0", "props[1]", "speed" },
        { "props.1.id", "\"gate\"", "props[1]", "id" }, // taken by a wall
        { "props.1.id", "\"a b\"", "props[1]", "id" },
        { "props.4.opens", "[\"nothing\"]", "props[4]", "opens" },
        { "props.4.opens", "[1]", "props[4]", "opens" },
        { "props.4.blast", "{ \"radius\": 0 }", "props[4].blast", "radius" },
        { "props.5.positions", "[[0, 0, 0]]", "props[5]", "positions" },
        { "props.5.position", "[0, 0, 0]", "props[5]", "position" },
        { "props.0.kind", "\"trampoline\"", "props[0]", "kind" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenEntry_IsRefused_NamingTheEntryAndTheField(string path, string value, string entry, string field)
    {
        var r = Read(With(path, value));

        Assert.Null(r.Level);
        var e = Assert.Single(r.Errors);
        Assert.Equal(("entries.json", entry, field), (e.File, e.Entry, e.Field));
    }

    [Fact]
    public void APlateWithNothingToDo_AndABrainWithoutDoors_AreRefused()
    {
        // Needs two removals in one file, which With can't do. A plate may lack opens or blast but
        // not both, and the error then names opens.
        var root = JsonNode.Parse(Base)!;
        var plateEntry = root["props"]![4]!.AsObject();
        plateEntry.Remove("opens");
        plateEntry.Remove("blast");
        var plate = Read(root.ToJsonString());
        Assert.Equal(("props[4]", "opens"), (Assert.Single(plate.Errors).Entry, plate.Errors[0].Field));

        // Parsed again so that the stripped plate doesn't add its own error to this case.
        root = JsonNode.Parse(Base)!;
        // Index 3 is the only door. The brain itself is well formed, so the error belongs to the
        // level and not to the doorBrain entry.
        root["hazards"]!.AsArray().RemoveAt(3);
        var brain = Read(root.ToJsonString());
        Assert.Equal(("level", "doorBrain"), (Assert.Single(brain.Errors).Entry, brain.Errors[0].Field));
    }
}
