/*
 * Keeps two descriptions of the level format in step: the JSON Schema file and LevelFileReader.
 * The Everything fixture is the common ground. It must pass both sides unbroken, then each theory
 * case parses a fresh copy, walks a dotted path to one spot, spoils it and expects both sides to
 * refuse the result. The field lists are compared too, the reader's taken from the text of its
 * error message and the schema's from its "properties" objects. A field added to the format
 * therefore has to go into the reader, the schema and the fixture together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Json.Schema;
using ShutterRush.Content;

namespace Game.Tests.Levels;

/// <summary>The level format's JSON Schema (shipped for editors) against the shipped levels and against the reader.</summary>
public sealed partial class LevelSchemaTests
{
    private static readonly string SchemaPath = Path.Combine(AppContext.BaseDirectory, "Content", "level.schema.json");
    /// <summary>
    /// Parsed on first use and then shared by all the cases, so a missing or malformed schema file
    /// fails the tests that evaluate it rather than the loading of the class.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(SchemaPath)));

    // One entry of every kind, each field the reader knows used somewhere.
    private const string Everything = """
        {
          "name": "Every Entry",
          "grid": { "width": 40, "height": 40, "cellSize": 0.5, "origin": [-10, 0, -10] },
          "ground": [ { "position": [0, -0.5, 0], "size": [20, 1, 20], "rotation": [0, 0, 0], "color": "#AABBCC" } ],
          "walls": [ { "id": "gate", "position": [0, 1, 5], "size": [4, 2, 0.5], "move": { "to": [1, 1, 5], "seconds": 2 } } ],
          "photoSpots": [ { "position": [0, 0, 0], "offset": [0, 0, 3], "waitingTime": 9, "camera": [0, 0, 1] } ],
          "spawnPoints": [ [0, 0.1, -5] ],
          "spawnArea": { "center": [0, 0.1, -7], "width": 4, "depth": 2, "spacing": 1.2 },
          "respawnPoints": [ [0, 1, -5] ],
          "fallHeight": -5,
          "decorations": [ { "kind": "tree", "position": [8, 0, 8], "size": [1, 1, 1], "yaw": 10, "color": "#00FF00" } ],
          "collectibles": [ { "kind": "gem", "position": [2, 0.5, 2] } ],
          "hazards": [
            { "kind": "cannon", "position": [-6, 0, 0], "yaw": 90, "tilt": 30, "fireRate": 2, "power": 9, "ballSize": 0.6, "ballLife": 4 },
            { "kind": "conveyor", "position": [0, 0, -2], "size": [3, 0.2, 6], "speed": -3 },
            { "kind": "puncher", "position": [4, 0, 0], "size": [1, 1, 0.5], "reach": 2, "seconds": 1 },
            { "kind": "door", "position": [-4, 0, 5], "width": 2, "height": 2.5, "lockedShare": 0.25 }
          ],
          "doorBrain": { "openCount": 1 },
          "props": [
            { "kind": "platform", "id": "raft", "color": "#123456", "position": [6, 0, -6], "size": [3, 0.3, 3], "to": [6, 0, 2], "seconds": 3 },
            { "kind": "bar", "position": [-5, 0, -5], "size": [5, 0.3, 0.3], "speed": 2 },
            { "kind": "bouncer", "position": [2, 0, -6], "size": [2, 0.3, 2] },
            { "kind": "crate", "id": "box", "position": [-2, 0, -6], "size": [1, 1, 1], "yaw": 15 },
            { "kind": "plate", "position": [0, 0, 2], "size": [2, 0.1, 2], "opens": ["gate", "box"], "once": false,
              "blast": { "position": [0, 0, 3], "force": 300, "radius": 3 } },
            { "kind": "jumper", "positions": [[-3, 0, 8], [3, 0, 8]], "seconds": 2, "size": [2, 1, 1] }
          ],
          "look": { "skyTop": "#336699", "skyHorizon": "#DDEEFF", "sunYaw": 10, "sunPitch": 40 }
        }
        """;

    /// <summary>
    /// The list output format gives a flat set of details, which is what lets Why go through the
    /// errors without descending a tree.
    /// </summary>
    private static EvaluationResults Check(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Schema.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    /// <summary>
    /// Builds the failure message from the details that carry errors, each with the place in the
    /// level it refers to. It stops at eight, because one wrong entry can fail many schema branches
    /// at once.
    /// </summary>
    private static string Why(EvaluationResults r) => string.Join("; ", (r.Details ?? [])
        .Where(d => d.Errors is { Count: > 0 })
        .Select(d => $"{d.InstanceLocation}: {string.Join(", ", d.Errors!.Values)}").Take(8));

    /// <summary>
    /// The shipped files go through the schema alone here, while the fixture goes through both
    /// sides. The other tests rest on that: they blame a refusal on the one value they changed.
    /// </summary>
    [Fact]
    public void EveryShippedLevel_AndTheFixture_PassTheSchema()
    {
        var files = Directory.GetFiles(LevelCatalog.BuiltInFolder, "*.json");
        // Without this an empty or misplaced folder would pass, as the loop below would have
        // nothing to check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var r = Check(File.ReadAllText(file));
            Assert.True(r.IsValid, $"{Path.GetFileName(file)}: {Why(r)}");
        }
        // The fixture has to read without errors, or the single error expected after adding "zzz"
        // would be mixed with others.
        Assert.Empty(LevelFileReader.Read("every.json", Everything).Errors);
        var mine = Check(Everything);
        Assert.True(mine.IsValid, Why(mine));
    }

    // Where to put a field neither side knows, and where the schema describes that object.
    public static TheoryData<string, string> Entries => new()
    {
        { "", "properties" },
        { "grid", "properties.grid.properties" },
        { "ground.0", "$defs.block.properties" },
        { "walls.0", "$defs.wall.properties" },
        { "walls.0.move", "$defs.wall.properties.move.properties" },
        { "photoSpots.0", "$defs.photoSpot.properties" },
        { "spawnArea", "$defs.area.properties" },
        { "decorations.0", "$defs.decoration.properties" },
        { "collectibles.0", "$defs.collectible.properties" },
        { "hazards.0", "$defs.cannon.properties" },
        { "hazards.1", "$defs.conveyor.properties" },
        { "hazards.2", "$defs.puncher.properties" },
        { "hazards.3", "$defs.door.properties" },
        { "doorBrain", "$defs.doorBrain.properties" },
        { "props.0", "$defs.platform.properties" },
        { "props.1", "$defs.bar.properties" },
        { "props.2", "$defs.bouncer.properties" },
        { "props.3", "$defs.crate.properties" },
        { "props.4", "$defs.plate.properties" },
        { "props.4.blast", "$defs.plate.properties.blast.properties" },
        { "props.5", "$defs.jumper.properties" },
        { "look", "$defs.look.properties" },
    };

    /// <summary>
    /// A new kind of entry needs an object in the fixture and a row in Entries, otherwise its
    /// fields are not compared here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void TheSchemaAndTheReader_KnowTheSameFields_AndBothRefuseAnUnknownOne(string entry, string schemaPath)
    {
        var root = JsonNode.Parse(Everything)!;
        JsonNode node = root;
        // Follows the dotted path, taking whole numbers as array indexes: "walls.0.move" goes to
        // root["walls"][0]["move"]. The empty path gives no parts once empty entries are removed,
        // so the unknown field lands on the root object itself.
        foreach (var part in entry.Split('.', StringSplitOptions.RemoveEmptyEntries))
            node = int.TryParse(part, out int i) ? node[i]! : node[part]!;
        node["zzz"] = 1;
        string broken = root.ToJsonString();

        // Exactly one error may come back: a reader that also complained about neighbouring fields
        // would fail here.
        var error = Assert.Single(LevelFileReader.Read("every.json", broken).Errors);
        Assert.Equal("zzz", error.Field);
        // The message has to hold a list such as "(known: position, size)". Group 1 is the text
        // after "known: ", split at the comma and space. Changing that wording in the reader
        // breaks this match even if the fields still agree.
        var readerKnows = KnownList().Match(error.Problem).Groups[1].Value.Split(", ").Order();
        JsonNode described = JsonNode.Parse(File.ReadAllText(SchemaPath))!;
        // Schema paths hold property names alone, so no index handling is needed. Each ends at a
        // "properties" object, whose keys are the field names.
        foreach (var part in schemaPath.Split('.')) described = described[part]!;
        var schemaKnows = described.AsObject().Select(p => p.Key).Order();

        // Both lists are sorted first, so order does not matter, but a field missing or repeated
        // on either side does.
        Assert.Equal(schemaKnows, readerKnows);
        Assert.False(Check(broken).IsValid, $"the schema takes an unknown field in {entry}");
    }

    /// <summary>
    /// Each value is JSON text, so strings carry their own escaped quotes. Just the refusal is
    /// compared, not the wording or the number of errors.
    /// </summary>
    [Theory]
    [InlineData("hazards.0.fireRate", "0.1")]
    [InlineData("hazards.1.speed", "9")]
    [InlineData("props.5.positions", "[[0, 0, 0]]")]
    [InlineData("props.3.id", "\"a b\"")]
    [InlineData("doorBrain.openShare", "0.5")] // both ways of counting
    [InlineData("hazards.0.kind", "\"laser\"")]
    public void BadValues_TheReaderRefuses_TheSchemaRefusesToo(string path, string value)
    {
        var root = JsonNode.Parse(Everything)!;
        var parts = path.Split('.');
        JsonNode node = root;
        // Stops at the parent of the last part, because a JsonNode is replaced through its parent.
        foreach (var part in parts[..^1]) node = int.TryParse(part, out int i) ? node[i]! : node[part]!;
        // Replaces the field or adds it. For "doorBrain.openShare" the fixture's openCount stays,
        // so the object then holds both.
        node[parts[^1]] = JsonNode.Parse(value);
        string broken = root.ToJsonString();

        Assert.NotEmpty(LevelFileReader.Read("every.json", broken).Errors);
        Assert.False(Check(broken).IsValid, $"the schema takes {path} = {value}");
    }

    /// <summary>
    /// The capture runs up to the first closing bracket, so a field list containing one would be
    /// cut short.
    /// </summary>
    [GeneratedRegex(@"\(known: ([^)]*)\)")]
    private static partial Regex KnownList();
}
