// Reads one level file (JSON) into LevelData and checks every entry. A rule on plain values: text in, a level or
// the list of what is wrong out; no scene, no files. Unknown fields are errors, so a misspelt key is not silently
// ignored. A file with any error gives no level. The text must be strict UTF-8 (a byte-order mark is fine), hold no
// key twice in one object and no unpaired surrogate escape; names are one line of printable text; and every list has
// a ceiling, with no two coins on one spot and no block given twice, so no file can make set-up or play crawl.
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace ShutterRush.Content;

/// <summary>
/// Reading runs in stages, each needing the one before: decode the bytes, parse the JSON, walk the
/// whole document for repeated keys and unreadable text, then build and cross-check the level. A
/// failed stage ends the reading. Within the last stage nothing stops at the first mistake: each
/// helper records an error and hands back a usable value, so one pass can report many problems at
/// once. Results come back as a Result; bad content is never thrown at the caller.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Limits width and height separately, so the largest grid is 512 × 512 = 262,144 cells.
    /// </summary>
    public const int MaxGridCells = 512;
    public const int MaxPhotoSpots = 10;
    public const float MaxWaitingTime = 120f;
    /// <summary>
    /// Bounds each component of every vector in both directions, and also the fall height and the
    /// width and depth of the spawn area.
    /// </summary>
    public const float MaxCoordinate = 1000f;

    // Ceilings on the lists, far above any hand-made level: overlapping colliders cost far more than linearly.
    public const int MaxGround = 256;
    public const int MaxWalls = 512;
    public const int MaxDecorations = 1024;
    public const int MaxCollectibles = 256;
    public const int MaxHazards = 64;
    public const int MaxProps = 128;
    /// <summary>
    /// Applies to spawnPoints and respawnPoints, each on its own.
    /// </summary>
    public const int MaxPoints = 64;

    /// <summary>Coins and gems closer than this lie on top of each other.</summary>
    public const float MinCollectibleGap = 0.5f;

    /// <summary>
    /// Compared exactly, case included: "Tree" is refused. The error for an unknown kind prints
    /// this list, so a name added here shows up in the message by itself.
    /// </summary>
    public static readonly IReadOnlyList<string> DecorationKinds =
        ["tree", "pine", "bush", "flowers", "lamp", "bench", "rock", "fountain", "stall", "barrel", "crate", "umbrella", "water", "flag", "column", "box", "sphere", "cylinder"];

    public static readonly IReadOnlyList<string> WallShapes = ["box", "cylinder"];

    /// <summary>
    /// A new kind needs its own case in Reader.Hazard as well. The switch there treats whatever is
    /// left over as a door, so a name added only here would be read with a door's fields.
    /// </summary>
    public static readonly IReadOnlyList<string> HazardKinds = ["cannon", "puncher", "conveyor", "door"];

    /// <summary>
    /// A new kind also needs a case in Reader.Prop, whose switch reads whatever is left over as a
    /// plate. The jumper is handled before that switch because it has no single position.
    /// </summary>
    public static readonly IReadOnlyList<string> PropKinds = ["platform", "bar", "bouncer", "crate", "plate", "jumper"];

    /// <summary>Most points a jumper moves between.</summary>
    public const int MaxJumperPositions = 8;

    /// <summary>Most doors a door brain can be told to open (more than any level holds).</summary>
    public const int MaxDoorCount = 64;

    /// <summary>
    /// Level files are edited by hand, so comments and a comma after the last entry are accepted.
    /// No depth is set, so the parser's default limit of 64 levels holds, which also bounds the
    /// recursion in Scan.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Either Level is set and Errors is empty, or Level is null and Errors holds at least one
    /// entry. Both Read methods keep to this.
    /// </summary>
    public sealed record Result(LevelData? Level, IReadOnlyList<LevelError> Errors)
    {
        public bool Ok => Level is not null;
    }

    /// <summary>
    /// Throwing on invalid bytes is what makes the decoding strict: the ordinary decoder would put
    /// a replacement character in place of a bad byte and the text would be read on as if it were
    /// meant that way.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the bytes of a level file: strict UTF-8, with or without a byte-order mark.</summary>
    public static Result Read(string fileName, ReadOnlySpan<byte> utf8)
    {
        // The mark has to go before decoding: GetString would keep it as a first character, and
        // the JSON parser accepts no such character ahead of the opening brace. It takes three
        // bytes in UTF-8.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        string json;
        try
        {
            json = s_strictUtf8.GetString(utf8);
        }
        catch (DecoderFallbackException ex)
        {
            var r = new Reader(fileName);
            // Index counts from 0 and the message from 1, so a bad first byte is reported as byte
            // 1. The index can be negative, in which case no position is given.
            r.Fail("level", "", ex.Index >= 0 ? $"is not valid UTF-8 (a bad byte near byte {ex.Index + 1})" : "is not valid UTF-8");
            return new Result(null, r.Errors);
        }
        return Read(fileName, json);
    }

    /// <summary>
    /// Takes text that is already decoded; the overload for bytes ends here too. The steps run in a
    /// fixed order, and a failure in the file name, the parsing or the scan returns at once with
    /// what was found so far.
    /// </summary>
    public static Result Read(string fileName, string json)
    {
        var r = new Reader(fileName);
        // The name is repeated in every error and becomes the level's Source, so it is checked
        // before any of the content is looked at.
        if (Printable.FirstUnsafe(fileName) is var bad and >= 0)
        {
            r.Fail("level", "", $"the file name holds {Printable.Describe(fileName, bad)}: rename the file");
            return new Result(null, r.Errors);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            r.Fail("level", "", $"is not valid JSON near line {line}: {FirstSentence(ex.Message)}");
            return new Result(null, r.Errors);
        }
        // The elements can be read only until the document is disposed. The level keeps plain
        // strings, numbers and lists made from them, so it may outlive this block.
        using (doc)
        {
            // Checked before any value is taken: a text the reader cannot turn into a string would throw later.
            r.Scan(doc.RootElement, "level", "");
            // Repeated keys stop the reading here as well. TryGetProperty finds only the last of
            // them, so going on would check one value and silently pass over the other.
            if (r.Errors.Count > 0) return new Result(null, r.Errors);
            var level = r.Level(doc.RootElement);
            return new Result(r.Errors.Count == 0 ? level : null, r.Errors);
        }
    }

    /// <summary>
    /// The parser's messages end with a second sentence giving its own line number, counted from 0.
    /// Cutting at the first ". " drops it, so it can't contradict the line number the caller
    /// prints. Without a ". " only the closing full stop is removed.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i < 0 ? message.TrimEnd('.') : message[..i];
    }

    /// <summary>
    /// One Reader serves one file and is used once. Its only state is the error list, which is also
    /// consulted during the reading: several checks stay quiet when the value they would judge has
    /// already been reported. The order of the checks in Level therefore matters.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Only ever added to. Grid and Area compare its count before and after reading their
        /// fields to learn whether one of those fields failed.
        /// </summary>
        public readonly List<LevelError> Errors = new();

        /// <summary>
        /// Records and returns, it does not throw. The caller must still produce some value to
        /// carry on with; that value never reaches a level, because a single error makes Read
        /// return none.
        /// </summary>
        public void Fail(string entry, string field, string problem) => Errors.Add(new LevelError(file, entry, field, problem));

        /// <summary>Walks the whole document: every key once per object, every text valid UTF-16. False at the first
        /// text that is not: its key may be unreadable too, so nothing after it can be named.</summary>
        public bool Scan(JsonElement e, string entry, string field)
        {
            const string surrogate = "an unpaired surrogate escape (a \\uD800 to \\uDFFF without its partner)";
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    if (Readable(e)) return true;
                    Fail(entry, field, "holds " + surrogate);
                    return false;
                case JsonValueKind.Object:
                    // Works on decoded names, so a key spelt with an escape counts as the same key
                    // as its plain spelling. Names differing only in case are different keys here.
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    // Builds the path that later errors use too. The root stays "level"; the
                    // object under "grid" becomes "grid"; in the list "walls" the third item is
                    // "walls[2]", and its "move" object becomes "walls[2].move".
                    string inner = field.Length == 0 ? entry : entry == "level" ? field : $"{entry}.{field}";
                    foreach (var p in e.EnumerateObject())
                    {
                        string name;
                        try
                        {
                            // Decoding happens on this access, not while enumerating, and throws
                            // InvalidOperationException for a key with half a surrogate pair.
                            name = p.Name;
                        }
                        catch (InvalidOperationException)
                        {
                            // The key can't be printed, so the object that holds it is named
                            // instead and the field is left empty.
                            Fail(inner, "", "has a key with " + surrogate);
                            return false;
                        }
                        // A repeat does not end the walk: its value is scanned too, and all
                        // repeats in the file are reported together.
                        if (!seen.Add(name)) Fail(inner, name, "is given twice; keep one");
                        if (!Scan(p.Value, inner, name)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    // Items are numbered from 0. The second entry of the top-level "props" list is
                    // "props[1]"; the third of "opens" within it is "props[1].opens[2]".
                    string list = entry == "level" ? field : $"{entry}.{field}";
                    int i = 0;
                    foreach (var x in e.EnumerateArray())
                        if (!Scan(x, $"{list}[{i++}]", "")) return false;
                    return true;
                // Numbers, true, false and null hold no text that could fail to decode.
                default:
                    return true;
            }
        }

        /// <summary>
        /// GetString is called only to see whether it throws; the text is dropped. Call it with
        /// string elements alone, since GetString throws the same exception for a number or an
        /// object, which would then pass for bad text.
        /// </summary>
        private static bool Readable(JsonElement e)
        {
            try
            {
                e.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        /// <summary>
        /// First reads every section, then runs the checks that span sections: ids, repeated
        /// blocks, stacked coins and points off the grid. Returns null as soon as Errors holds
        /// anything at the end, whichever section it came from.
        /// </summary>
        public LevelData? Level(JsonElement root)
        {
            const string top = "level";
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail(top, "", "must be a JSON object { ... }");
                return null;
            }
            // Every key read below must be listed here too, or a file using it is refused as
            // having an unknown field.
            Known(root, top, "name", "grid", "ground", "walls", "photoSpots", "spawnPoints", "spawnArea", "respawnPoints",
                "fallHeight", "decorations", "collectibles", "hazards", "props", "doorBrain", "look");
            // An absent or bad name is already recorded; the empty text only lets the rest of the
            // file be checked.
            string name = Text(root, top, "name", required: true) ?? "";
            // Counts UTF-16 units of the trimmed name: 40 pass, 41 do not. A character outside the
            // basic plane, such as an emoji, counts as two.
            if (name.Length > 40) Fail(top, "name", $"must be at most 40 letters long, it has {name.Length}");
            var grid = Grid(root);
            var ground = List(root, "ground", required: true, MaxGround, Block);
            var walls = List(root, "walls", required: false, MaxWalls, Wall);
            var spots = List(root, "photoSpots", required: true, MaxPhotoSpots, Spot);
            // Unlike the readers of objects, Point returns a value even for a broken entry, so a
            // list of points keeps the numbering of the file. The respawn check below relies on
            // that when it names respawnPoints[i].
            var spawn = List(root, "spawnPoints", required: false, MaxPoints, (e, entry) => Point(e, entry));
            LevelArea? area = root.TryGetProperty("spawnArea", out var areaElement) ? Area(areaElement, "spawnArea") : null;
            // Reached by a file with neither key and by one with an empty spawnPoints list and no
            // area. If either was given but broken, that has been reported, and calling it missing
            // would mislead.
            if (spawn.Count == 0 && area is null && !HasErrorsOn("spawnPoints") && !HasErrorsOn("spawnArea"))
                Fail(top, "spawnPoints", "are missing: give spawnPoints, a spawnArea, or both");
            var respawn = List(root, "respawnPoints", required: true, MaxPoints, (e, entry) => Point(e, entry));
            // Read after the respawn points so that both can be compared. With the default of -4,
            // a respawn point at y = -4 is refused and one at -3.9 is accepted.
            float fall = Number(root, top, "fallHeight", -4f, -MaxCoordinate, MaxCoordinate);
            // Whoever comes back at or below the fall height falls again at once, every frame.
            if (!HasErrorsOn("fallHeight"))
                for (int i = 0; i < respawn.Count; i++)
                    if (respawn[i].Y <= fall && !HasErrorsOn($"respawnPoints[{i}]"))
                        Fail($"respawnPoints[{i}]", "y", $"{Num(respawn[i].Y)} is at or below the level's fallHeight {Num(fall)}: whoever comes back there falls again at once");
            var decorations = List(root, "decorations", required: false, MaxDecorations, Decoration);
            var collectibles = List(root, "collectibles", required: false, MaxCollectibles, Collectible);
            var hazards = List(root, "hazards", required: false, MaxHazards, Hazard);
            var props = List(root, "props", required: false, MaxProps, Prop);
            LevelDoorBrain? brain = root.TryGetProperty("doorBrain", out var brainElement) ? DoorBrain(brainElement) : null;
            // One door is enough. Hazards must have been read by now, since the test looks at the
            // finished list.
            if (brain is not null && !hazards.Any(h => h!.Kind == "door")) Fail(top, "doorBrain", "has no doors to govern: add a hazard of kind \"door\" or remove it");
            // Needs both lists complete, because a plate may open a wall or any prop, including
            // one further down its own list.
            CheckIds(walls!, props!);
            // An absent look gives the defaults; one that is present but not an object gives null,
            // with its error recorded.
            var look = root.TryGetProperty("look", out var lookElement) ? Look(lookElement) : new LevelLook();
            // Indices match the file only when every entry of the list was read.
            if (!HasErrorsOn("ground")) NoTwice(ground.Select(b => (b!.Position, b.Size, b.Rotation)), "ground");
            // Colour, visibility and id are left out of the key, so two walls differing only in
            // those count as the same block. Move is a record and compares by value, so equal
            // paths match as well.
            if (!HasErrorsOn("walls")) NoTwice(walls.Select(w => (w!.Position, w.Size, w.Rotation, w.Shape, w.Move)), "walls");
            // Only positions are passed on: a gem on top of a coin is refused just like two coins.
            if (!HasErrorsOn("collectibles")) NoStack(collectibles.Select(c => c!.Position));
            // Without a grid there is nothing to measure against, and its own error already
            // stands.
            if (grid is { } g)
            {
                CheckOnGrid(g, spots.Select((s, i) => (s.Position, $"photoSpots[{i}]", "position")));
                CheckOnGrid(g, spots.Select((s, i) => (s.Camera, $"photoSpots[{i}]", "camera")));
                CheckOnGrid(g, spawn.Select((p, i) => (p, $"spawnPoints[{i}]", "")));
            }
            // The error count alone decides. Grid and look are null only after an error was
            // recorded, and testing them here lets the code below use them as present.
            if (Errors.Count > 0 || grid is null || look is null) return null;
            return new LevelData
            {
                Name = name,
                Source = file,
                Grid = grid.Value,
                Ground = ground!,
                Walls = walls!,
                PhotoSpots = spots!,
                SpawnPoints = spawn,
                SpawnArea = area,
                RespawnPoints = respawn,
                FallHeight = fall,
                Decorations = decorations!,
                Collectibles = collectibles!,
                Hazards = hazards!,
                Props = props!,
                DoorBrain = brain,
                Look = look,
            };
        }

        // A block given twice adds nothing to the level but a pair of colliders that touch everywhere.
        private void NoTwice<TKey>(IEnumerable<TKey> blocks, string list) where TKey : notnull
        {
            // Maps each block to the index where it first appeared. If entries 0, 3 and 5 are
            // equal, 3 and 5 are both reported against 0. Equality is exact: a block moved by
            // 0.001 is a different one.
            var first = new Dictionary<TKey, int>();
            int i = 0;
            foreach (var b in blocks)
            {
                if (!first.TryAdd(b, i)) Fail($"{list}[{i}]", "", $"is the same block as {list}[{first[b]}]; give each block once");
                i++;
            }
        }

        // Coins on top of each other: one bucket per gap-sized cell, each coin checked against its neighbours only.
        private void NoStack(IEnumerable<Vector3> positions)
        {
            // Keeps the cost close to linear in the number of coins. Each cell lists the coins
            // already passed, with their index in the file.
            var cells = new Dictionary<(int, int, int), List<(Vector3 P, int I)>>();
            const float gap = MinCollectibleGap;
            int i = 0;
            foreach (var p in positions)
            {
                // Two coins less than 0.5 apart can differ by at most one cell on each axis, so
                // the 27 cells around a coin are enough: x = 0.49 is in cell 0 and x = 0.51 in
                // cell 1. Floor is needed below zero, where a plain cast would put -0.2 and 0.2
                // into the same cell and make it twice as wide.
                var c = ((int)MathF.Floor(p.X / gap), (int)MathF.Floor(p.Y / gap), (int)MathF.Floor(p.Z / gap));
                // Index of the first close neighbour found, -1 while there is none. The loops test
                // it because the break inside leaves only the innermost one. The distance test is
                // strict, so coins exactly 0.5 apart pass.
                int near = -1;
                for (int dx = -1; dx <= 1 && near < 0; dx++)
                for (int dy = -1; dy <= 1 && near < 0; dy++)
                for (int dz = -1; dz <= 1 && near < 0; dz++)
                    if (cells.TryGetValue((c.Item1 + dx, c.Item2 + dy, c.Item3 + dz), out var there))
                        foreach (var (q, k) in there)
                            if (Vector3.DistanceSquared(p, q) < gap * gap) { near = k; break; }
                if (near >= 0) Fail($"collectibles[{i}]", "position", $"{Show(p)} lies within {Num(gap)} of collectibles[{near}]; keep coins apart");
                // A coin is filed only after its own check, so it never finds itself. One that was
                // reported is filed too, and later coins are still measured against it.
                if (!cells.TryGetValue(c, out var list)) cells[c] = list = new();
                list.Add((p, i));
                i++;
            }
        }

        /// <summary>
        /// Matches a top-level field by its name and, through the start of the entry, everything
        /// beneath it: "walls" takes in "walls[2]" and "walls[2].move". As only the start counts,
        /// "spawnPoints" does not pick up errors on "respawnPoints[0]".
        /// </summary>
        private bool HasErrorsOn(string field) => Errors.Any(e => e.Field == field || e.Entry.StartsWith(field, StringComparison.Ordinal));

        private void CheckOnGrid(LevelGrid g, IEnumerable<(Vector3 P, string Entry, string Field)> points)
        {
            // The grid covers Width × CellSize along x and Height × CellSize along z; the height
            // of a point plays no part.
            float w = g.Width * g.CellSize, h = g.Height * g.CellSize;
            foreach (var (p, entry, field) in points)
            {
                // The near edges belong to the grid and the far ones do not. With origin 0, 20
                // cells and a cell size of 0.5 the grid runs from 0 to 10: x = 0 is in cell 0,
                // while x = 10 would be cell 20, one past the last.
                if (p.X < g.Origin.X || p.Z < g.Origin.Z || p.X >= g.Origin.X + w || p.Z >= g.Origin.Z + h)
                    Fail(entry, field, $"{Show(p)} lies outside the grid (x {Num(g.Origin.X)} to {Num(g.Origin.X + w)}, z {Num(g.Origin.Z)} to {Num(g.Origin.Z + h)})");
            }
        }

        private LevelGrid? Grid(JsonElement root)
        {
            const string entry = "grid";
            if (!root.TryGetProperty(entry, out var e))
            {
                Fail("level", entry, "is missing");
                return null;
            }
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "width", "height", "cellSize", "origin");
            // Taken after the check for unknown keys, so a misspelt extra key alone still gives a
            // grid and the points can be checked against it. The level is refused all the same.
            int before = Errors.Count;
            int w = Whole(e, entry, "width", 1, MaxGridCells);
            int h = Whole(e, entry, "height", 1, MaxGridCells);
            // No fallback means the field is required; the origin below has one and may be left
            // out.
            float cell = Number(e, entry, "cellSize", null, 0.05f, 10f);
            var origin = Vec(e, entry, "origin", Vector3.Zero, positive: false);
            return Errors.Count == before ? new LevelGrid(w, h, cell, origin) : null;
        }

        private LevelBlock? Block(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "position", "size", "rotation", "color");
            // In these Vec calls null makes the field required, and the last argument demands
            // components above 0, so a block can't be flat or turned inside out.
            return new LevelBlock(Vec(e, entry, "position", null, false), Vec(e, entry, "size", null, true),
                Rotation(e, entry), Colour(e, entry, "color", Color.FromHex("#D9C9A3")));
        }

        private LevelWall? Wall(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "id", "position", "size", "rotation", "color", "shape", "visible", "move");
            var pos = Vec(e, entry, "position", null, false);
            var size = Vec(e, entry, "size", null, true);
            var rot = Rotation(e, entry);
            var colour = Colour(e, entry, "color", Color.FromHex("#B08968"));
            // Text gives null both for a missing shape and for a bad one. Either way the box
            // stands in, and it passes the check that follows, so a bad value is reported once.
            string shape = Text(e, entry, "shape", required: false) ?? "box";
            if (!WallShapes.Contains(shape)) Fail(entry, "shape", $"must be one of {string.Join(", ", WallShapes)}, not \"{shape}\"");
            bool visible = Flag(e, entry, "visible", true);
            LevelMove? move = null;
            // "move": null is not the same as leaving it out: the key is present, so IsObject
            // reports it.
            if (e.TryGetProperty("move", out var m) && IsObject(m, entry, "move"))
            {
                Known(m, entry + ".move", "to", "seconds");
                move = new LevelMove(Vec(m, entry + ".move", "to", null, false), Number(m, entry + ".move", "seconds", null, 0.2f, 600f));
            }
            return new LevelWall(pos, size, rot, colour, shape, visible, move) { Id = Id(e, entry) };
        }

        private LevelPhotoSpot? Spot(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "position", "offset", "waitingTime", "camera");
            var pos = Vec(e, entry, "position", null, false);
            var offset = Vec(e, entry, "offset", null, false);
            // Only the distance on the ground counts, compared as a square. An offset of [0.6, 5,
            // 0.7] gives 0.36 + 0.49 = 0.85 and is refused however high it is; [0, 3, -1] gives
            // exactly 1 and passes.
            if (offset.X * offset.X + offset.Z * offset.Z < 1f && !HasFieldError(entry, "offset"))
                Fail(entry, "offset", $"{Show(offset)} must put the camera at least 1 unit away from the spot on the ground");
            float wait = Number(e, entry, "waitingTime", 15f, 0.5f, MaxWaitingTime);
            // Left out, the point the rivals head for is the marker itself.
            var camera = Vec(e, entry, "camera", pos, false);
            return new LevelPhotoSpot(pos, offset, wait, camera);
        }

        /// <summary>
        /// Looks for this exact entry and field, where HasErrorsOn takes in everything below a
        /// name. Used to keep a second complaint off a field that has already failed.
        /// </summary>
        private bool HasFieldError(string entry, string field) => Errors.Any(x => x.Entry == entry && x.Field == field);

        private LevelArea? Area(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "center", "width", "depth", "spacing");
            int before = Errors.Count;
            var c = Vec(e, entry, "center", null, false);
            float w = Number(e, entry, "width", null, 0f, MaxCoordinate);
            float d = Number(e, entry, "depth", null, 0f, MaxCoordinate);
            // The lower bound also keeps LevelArea.Lattice from dividing by zero. Width and depth
            // may be 0, which gives one row or one point. At the default 1.25, an area 5 wide and
            // 2.5 deep gives 5 × 3 = 15 points.
            float s = Number(e, entry, "spacing", 1.25f, 0.8f, 20f);
            return Errors.Count == before ? new LevelArea(c, w, d, s) : null;
        }

        private LevelDecoration? Decoration(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "kind", "position", "size", "yaw", "color");
            string kind = Text(e, entry, "kind", required: true) ?? "";
            // An empty kind means Text has already reported the field.
            if (kind.Length > 0 && !DecorationKinds.Contains(kind)) Fail(entry, "kind", $"must be one of {string.Join(", ", DecorationKinds)}, not \"{kind}\"");
            // Colour stays null when the key is absent, so the kind's own can be used. White is
            // returned only for a bad value, and then the level is refused anyway.
            return new LevelDecoration(kind, Vec(e, entry, "position", null, false), Vec(e, entry, "size", Vector3.One, true),
                Number(e, entry, "yaw", 0f, -360f, 360f), e.TryGetProperty("color", out _) ? Colour(e, entry, "color", Color.White) : null);
        }

        private LevelCollectible? Collectible(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "kind", "position");
            string kind = Text(e, entry, "kind", required: false) ?? "coin";
            if (kind is not ("coin" or "gem")) Fail(entry, "kind", $"must be coin or gem, not \"{kind}\"");
            return new LevelCollectible(kind, Vec(e, entry, "position", null, false));
        }

        private LevelHazard? Hazard(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            string kind = Text(e, entry, "kind", required: true) ?? "";
            // The kind decides which fields are allowed, so without a known one nothing else in
            // the entry is checked and the hazard is dropped.
            if (!HazardKinds.Contains(kind))
            {
                if (kind.Length > 0) Fail(entry, "kind", $"must be one of {string.Join(", ", HazardKinds)}, not \"{kind}\"");
                return null;
            }
            string[] common = ["kind", "position", "yaw"];
            // Reads what all kinds share; each case below then copies this record with its own
            // fields set, leaving the others at their defaults.
            var h = new LevelHazard(kind, Vec(e, entry, "position", null, false), Number(e, entry, "yaw", 0f, -360f, 360f));
            switch (kind)
            {
                case "cannon":
                    Known(e, entry, [.. common, "tilt", "fireRate", "power", "ballSize", "ballLife"]);
                    return h with
                    {
                        Tilt = Number(e, entry, "tilt", 35f, 0f, 80f),
                        FireRate = Number(e, entry, "fireRate", 3f, 0.5f, 30f),
                        Power = Number(e, entry, "power", 10f, 1f, 60f),
                        BallSize = Number(e, entry, "ballSize", 0.7f, 0.3f, 2f),
                        BallLife = Number(e, entry, "ballLife", 6f, 1f, 30f),
                    };
                case "conveyor":
                    Known(e, entry, [.. common, "size", "speed"]);
                    // The belt may run backwards, from -8 to 8, but a speed of 0 is refused.
                    return h with { Size = Size(e, entry, new(3f, 0.2f, 8f), 0.1f, 40f), Speed = NonZero(e, entry, "speed", 2f, 8f) };
                case "puncher":
                    Known(e, entry, [.. common, "size", "reach", "seconds"]);
                    return h with
                    {
                        Size = Size(e, entry, new(1.4f, 1.4f, 0.5f), 0.2f, 6f),
                        Reach = Number(e, entry, "reach", 2f, 0.5f, 6f),
                        Seconds = Number(e, entry, "seconds", 1.2f, 0.3f, 10f),
                    };
                // Only a door can get here: unknown kinds were turned away before the switch.
                default: // door
                    Known(e, entry, [.. common, "width", "height", "lockedShare"]);
                    return h with
                    {
                        Width = Number(e, entry, "width", 2.4f, 1f, 8f),
                        Height = Number(e, entry, "height", 2.5f, 1f, 5f),
                        LockedShare = Number(e, entry, "lockedShare", 0.5f, 0f, 1f),
                    };
            }
        }

        private LevelDoorBrain? DoorBrain(JsonElement e)
        {
            const string entry = "doorBrain";
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "openShare", "openCount");
            bool share = e.TryGetProperty("openShare", out _), count = e.TryGetProperty("openCount", out _);
            // Equal means both were given or neither, and each is refused. From here on exactly
            // one of the two is present.
            if (share == count)
            {
                Fail(entry, "", "needs exactly one of openShare (a share of the doors) or openCount (a number of doors)");
                return null;
            }
            // The one not given stays null in the record. A count of 0 is allowed, as is a share
            // of 0.
            return share
                ? new LevelDoorBrain(Number(e, entry, "openShare", null, 0f, 1f), null)
                : new LevelDoorBrain(null, Whole(e, entry, "openCount", 0, MaxDoorCount));
        }

        private LevelProp? Prop(JsonElement e, string entry)
        {
            if (!IsObject(e, entry)) return null;
            string kind = Text(e, entry, "kind", required: true) ?? "";
            if (!PropKinds.Contains(kind))
            {
                if (kind.Length > 0) Fail(entry, "kind", $"must be one of {string.Join(", ", PropKinds)}, not \"{kind}\"");
                return null;
            }
            // Position is left out because a jumper takes "positions" instead; the other kinds add
            // it to their own lists.
            string[] common = ["kind", "id", "color"];
            string? id = Id(e, entry);
            Color? colour = e.TryGetProperty("color", out _) ? Colour(e, entry, "color", Color.White) : null;
            // Must come before the shared position is read, which would report a jumper for
            // lacking one.
            if (kind == "jumper")
            {
                Known(e, entry, [.. common, "positions", "seconds", "size"]);
                var points = Points(e, entry, "positions", 2, MaxJumperPositions);
                // A jumper's Position is its first point. Zero is used only when the points were
                // refused, so there is no first one to take.
                return new LevelProp(kind, points.Count > 0 ? points[0] : Vector3.Zero)
                {
                    Id = id, Color = colour, Positions = points,
                    Seconds = Number(e, entry, "seconds", 3f, 0.5f, 60f),
                    Size = Size(e, entry, new(2f, 1f, 1f), 0.2f, 20f),
                };
            }
            var p = new LevelProp(kind, Vec(e, entry, "position", null, false)) { Id = id, Color = colour };
            switch (kind)
            {
                case "platform":
                    Known(e, entry, [.. common, "position", "size", "to", "seconds"]);
                    return p with
                    {
                        Size = Size(e, entry, new(3f, 0.3f, 3f), 0.1f, 20f),
                        To = Vec(e, entry, "to", null, false),
                        Seconds = Number(e, entry, "seconds", 4f, 0.5f, 60f),
                    };
                case "bar":
                    Known(e, entry, [.. common, "position", "size", "speed"]);
                    return p with { Size = Size(e, entry, new(6f, 0.35f, 0.35f), 0.1f, 20f), Speed = NonZero(e, entry, "speed", 1.5f, 10f) };
                case "bouncer":
                    Known(e, entry, [.. common, "position", "size"]);
                    return p with { Size = Size(e, entry, new(2f, 0.3f, 2f), 0.1f, 10f) };
                case "crate":
                    Known(e, entry, [.. common, "position", "size", "yaw"]);
                    return p with { Size = Size(e, entry, new(1.2f, 1.2f, 1.2f), 0.3f, 4f), Yaw = Number(e, entry, "yaw", 0f, -360f, 360f) };
                // Only a plate is left, as the kind was checked above and each other kind has its
                // case.
                default: // plate
                    Known(e, entry, [.. common, "position", "size", "opens", "blast", "once"]);
                    var opens = Names(e, entry, "opens");
                    LevelBlast? blast = null;
                    if (e.TryGetProperty("blast", out var b) && IsObject(b, entry, "blast"))
                    {
                        string be = entry + ".blast";
                        Known(b, be, "position", "force", "radius");
                        // A blast without a position goes off at the plate itself.
                        blast = new LevelBlast(Vec(b, be, "position", p.Position, false), Number(b, be, "force", 600f, 10f, 5000f), Number(b, be, "radius", 4f, 0.5f, 20f));
                    }
                    // An empty "opens" list without a blast ends here as well. If one of the two
                    // was given but malformed, that error is enough.
                    if (opens.Count == 0 && blast is null && !HasFieldError(entry, "opens") && !HasFieldError(entry, "blast"))
                        Fail(entry, "opens", "are missing: a plate needs something to do, give opens, a blast, or both");
                    return p with { Size = Size(e, entry, new(2f, 0.1f, 2f), 0.1f, 10f), Opens = opens, Blast = blast, Once = Flag(e, entry, "once", true) };
            }
        }

        // Ids of walls and props are unique, and every id a plate opens names one of them.
        private void CheckIds(IReadOnlyList<LevelWall> walls, IReadOnlyList<LevelProp> props)
        {
            // From each id to the entry that had it first, which the message about a repeat names.
            // Case matters, so "Gate" and "gate" are two ids.
            var known = new Dictionary<string, string>(StringComparer.Ordinal);
            void Add(string? id, string entry)
            {
                if (id is null) return;
                if (known.TryGetValue(id, out var first)) Fail(entry, "id", $"\"{id}\" is already the id of {first}");
                else known[id] = entry;
            }
            // Walls go in first, so when a wall and a prop share an id the prop is the one
            // reported.
            for (int i = 0; i < walls.Count; i++) Add(walls[i].Id, $"walls[{i}]");
            for (int i = 0; i < props.Count; i++) Add(props[i].Id, $"props[{i}]");
            // Runs only once all ids are in, so the order of entries in the file doesn't matter.
            // Props other than plates have an empty Opens and pass straight through.
            for (int i = 0; i < props.Count; i++)
                foreach (var target in props[i].Opens)
                    if (!known.ContainsKey(target)) Fail($"props[{i}]", "opens", $"names \"{target}\", which is the id of no wall or prop");
        }

        private string? Id(JsonElement e, string entry)
        {
            string? id = Text(e, entry, "id", required: false);
            // The lower limit of one character comes from Text, which refuses blank text; only the
            // length and the characters remain to be tested. A refused id is treated as no id.
            if (id is not null && (id.Length > 32 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
            {
                Fail(entry, "id", $"must be 1 to 32 letters, digits, - or _, not \"{id}\"");
                return null;
            }
            return id;
        }

        private List<string> Names(JsonElement e, string entry, string field)
        {
            var names = new List<string>();
            if (!e.TryGetProperty(field, out var v)) return names;
            // One wrong item refuses the whole list. The kind is tested first because GetString
            // throws on anything that isn't text.
            if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(x.GetString())))
            {
                Fail(entry, field, $"must be a list of ids in quotes [\"gate\", ...], got {Brief(v)}");
                return names;
            }
            // Trimmed because Text trims the ids of walls and props; otherwise " gate " would not
            // find "gate".
            names.AddRange(v.EnumerateArray().Select(x => x.GetString()!.Trim()));
            return names;
        }

        private List<Vector3> Points(JsonElement e, string entry, string field, int min, int max)
        {
            var points = new List<Vector3>();
            if (!e.TryGetProperty(field, out var v))
            {
                Fail(entry, field, "is missing");
                return points;
            }
            // The length is checked before any point is read, so an overlong list costs nothing.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() >= min && v.GetArrayLength() <= max)
            {
                foreach (var x in v.EnumerateArray())
                {
                    // A bad point ends the loop early, which leaves the count short of the array's
                    // length, and that sends the list on to the error below.
                    if (!TryVector(x, out var p)) break;
                    points.Add(p);
                }
                if (points.Count == v.GetArrayLength()) return points;
            }
            Fail(entry, field, $"must be a list of {min} to {max} points [[x, y, z], ...] with numbers between {-MaxCoordinate} and {MaxCoordinate}, got {Brief(v)}");
            // All or nothing: points read before the bad one are dropped, so the caller never sees
            // part of a path.
            points.Clear();
            return points;
        }

        private Vector3 Size(JsonElement e, string entry, Vector3 fallback, float min, float max)
        {
            // A missing size gives the fallback, which then goes through the range test too. Each
            // fallback must therefore lie within min and max, or files that leave the size out
            // would be refused. The plate's 0.1 height sits exactly on its minimum and passes.
            var v = Vec(e, entry, "size", fallback, true);
            if (v.X < min || v.Y < min || v.Z < min || v.X > max || v.Y > max || v.Z > max)
            {
                if (!HasFieldError(entry, "size")) Fail(entry, "size", $"must be three numbers from {Num(min)} to {Num(max)}, got {Show(v)}");
                return fallback;
            }
            return v;
        }

        private float NonZero(JsonElement e, string entry, string field, float fallback, float max)
        {
            // Both a missing and a refused value give the fallback, which must not be 0 itself, or
            // the check below would complain about a field the file never set.
            float v = Number(e, entry, field, fallback, -max, max);
            if (v != 0f) return v;
            Fail(entry, field, $"must be a number from {Num(-max)} to {Num(max)} other than 0");
            return fallback;
        }

        private LevelLook? Look(JsonElement e)
        {
            const string entry = "look";
            if (!IsObject(e, entry)) return null;
            Known(e, entry, "skyTop", "skyHorizon", "sunYaw", "sunPitch");
            // The defaults are taken from LevelLook, so changing them there changes what a partly
            // filled look gets.
            var d = new LevelLook();
            return new LevelLook
            {
                SkyTop = Colour(e, entry, "skyTop", d.SkyTop),
                SkyHorizon = Colour(e, entry, "skyHorizon", d.SkyHorizon),
                SunYaw = Number(e, entry, "sunYaw", d.SunYaw, -360f, 360f),
                SunPitch = Number(e, entry, "sunPitch", d.SunPitch, 5f, 90f),
            };
        }

        private Vector3 Point(JsonElement e, string entry)
        {
            if (TryVector(e, out var v)) return v;
            Fail(entry, "", $"must be a point [x, y, z] of numbers between {-MaxCoordinate} and {MaxCoordinate}, got {Brief(e)}");
            // The zero point holds the entry's place in the list, so later entries keep their
            // index.
            return default;
        }

        // ---- fields ----

        private List<T> List<T>(JsonElement root, string field, bool required, int max, Func<JsonElement, string, T?> item)
        {
            var list = new List<T>();
            if (!root.TryGetProperty(field, out var e))
            {
                // A missing optional list is simply empty.
                if (required) Fail("level", field, "is missing");
                return list;
            }
            if (e.ValueKind != JsonValueKind.Array)
            {
                Fail("level", field, $"must be a list [ ... ], got {Brief(e)}");
                return list;
            }
            if (required && e.GetArrayLength() == 0) Fail("level", field, "must hold at least one entry");
            // Returns before reading any entry, so a list far over its ceiling costs one error and
            // no work on its contents.
            if (e.GetArrayLength() > max)
            {
                Fail("level", field, $"must hold at most {max} entries, it holds {e.GetArrayLength()}");
                return list;
            }
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                // Counts every entry, including those dropped on the next line, so errors name the
                // place in the file. The finished list can be shorter, and its own indices may
                // then differ from the file's.
                var v = item(x, $"{field}[{i++}]");
                if (v is not null) list.Add(v);
            }
            return list;
        }

        private bool IsObject(JsonElement e, string entry, string field = "")
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Fail(entry, field, $"must be an object {{ ... }}, got {Brief(e)}");
            return false;
        }

        /// <summary>
        /// Expects an object, as enumerating anything else throws, so IsObject has to come first.
        /// Names are compared exactly: "Color" is unknown where "color" is known.
        /// </summary>
        private void Known(JsonElement e, string entry, params string[] fields)
        {
            foreach (var p in e.EnumerateObject())
                if (!fields.Contains(p.Name)) Fail(entry, p.Name, $"is not a known field (known: {string.Join(", ", fields)})");
        }

        /// <summary>
        /// Returns null for a missing text and for a refused one; only the second, or a missing
        /// required field, leaves an error. Blank text is refused even where the field is optional.
        /// </summary>
        private string? Text(JsonElement e, string entry, string field, bool required)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                if (required) Fail(entry, field, "is missing");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            {
                Fail(entry, field, $"must be a non-empty text in quotes, got {Brief(v)}");
                return null;
            }
            // Trimmed before the check for unprintable characters, so a line break at the end of a
            // text is dropped, while one in the middle is refused.
            string text = v.GetString()!.Trim();
            if (Printable.FirstUnsafe(text) is var bad and >= 0)
            {
                Fail(entry, field, $"must be one line of printable text, it holds {Printable.Describe(text, bad)}");
                return null;
            }
            return text;
        }

        private bool Flag(JsonElement e, string entry, string field, bool fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Fail(entry, field, $"must be true or false, got {Brief(v)}");
            return fallback;
        }

        /// <summary>
        /// Has no fallback, so the field is always required. After a failure it returns min, which
        /// keeps the value in range for whoever uses it next.
        /// </summary>
        private int Whole(JsonElement e, string entry, string field, int min, int max)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                Fail(entry, field, "is missing");
                return min;
            }
            // TryGetInt32 returns false for a fraction such as 2.5 or a number too large for an
            // int, so both end in the same error instead of an exception.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
            Fail(entry, field, $"must be a whole number from {min} to {max}, got {Brief(v)}");
            return min;
        }

        /// <summary>
        /// A null fallback makes the field required. The value returned is in range even after an
        /// error, provided the fallback is. Something like 1e300 becomes infinity as a float and is
        /// refused by the finite test.
        /// </summary>
        private float Number(JsonElement e, string entry, string field, float? fallback, float min, float max)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                if (fallback is { } f) return f;
                Fail(entry, field, "is missing");
                return min;
            }
            // Compared as the float it becomes, so the bound itself (0.8 is not exactly 0.8f) is accepted.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && (float)d is var f2 && float.IsFinite(f2) && f2 >= min && f2 <= max) return f2;
            Fail(entry, field, $"must be a number from {Num(min)} to {Num(max)}, got {Brief(v)}");
            return fallback ?? min;
        }

        private Vector3 Vec(JsonElement e, string entry, string field, Vector3? fallback, bool positive)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                if (fallback is { } f) return f;
                Fail(entry, field, "is missing");
                // All ones rather than zeros, so the value also suits callers that need positive
                // sizes and doesn't set off a further error there.
                return Vector3.One;
            }
            if (TryVector(v, out var vec) && (!positive || (vec.X > 0f && vec.Y > 0f && vec.Z > 0f))) return vec;
            Fail(entry, field, positive
                ? $"must be three numbers above 0 [x, y, z], got {Brief(v)}"
                : $"must be three numbers [x, y, z] between {-MaxCoordinate} and {MaxCoordinate}, got {Brief(v)}");
            return fallback ?? Vector3.One;
        }

        private Vector3 Rotation(JsonElement e, string entry)
        {
            if (!e.TryGetProperty("rotation", out var v)) return Vector3.Zero;
            // Each angle is limited on its own, and a full turn of exactly 360 is allowed.
            if (TryVector(v, out var r) && MathF.Abs(r.X) <= 360f && MathF.Abs(r.Y) <= 360f && MathF.Abs(r.Z) <= 360f) return r;
            Fail(entry, "rotation", $"must be three angles in degrees [pitch, yaw, roll] from -360 to 360, got {Brief(v)}");
            return Vector3.Zero;
        }

        private Color Colour(JsonElement e, string entry, string field, Color fallback)
        {
            if (!e.TryGetProperty(field, out var v)) return fallback;
            // The shape of the text is checked first, so Color.FromHex is only given a # followed
            // by six or eight hex digits.
            if (v.ValueKind == JsonValueKind.String && IsHexColour(v.GetString()!)) return Color.FromHex(v.GetString()!);
            Fail(entry, field, $"must be a colour like \"#FFAA33\", got {Brief(v)}");
            return fallback;
        }

        /// <summary>
        /// "#FFAA33" and the form with two more digits pass, in either case of letters; the short
        /// "#FFF" doesn't.
        /// </summary>
        private static bool IsHexColour(string s) =>
            s.Length is 7 or 9 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);

        private static bool TryVector(JsonElement v, out Vector3 vec)
        {
            vec = default;
            // Needs exactly three items, which also keeps the index into the three-float buffer
            // within bounds.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return false;
            Span<float> xyz = stackalloc float[3];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // The limit is tested on the double, before rounding: 1000.00001 is refused
                // although as a float it would be 1000. Number does it the other way round and
                // compares the float.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > MaxCoordinate) return false;
                xyz[i++] = (float)d;
            }
            vec = new Vector3(xyz[0], xyz[1], xyz[2]);
            return true;
        }

        private static string Brief(JsonElement v)
        {
            // GetRawText throws on an undefined element, so that case is answered first.
            string raw = v.ValueKind == JsonValueKind.Undefined ? "nothing" : v.GetRawText();
            // A value may span many lines in the file; joining its pieces with single spaces keeps
            // the message on one line.
            raw = string.Join(' ', raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            // Up to 40 characters are shown whole. Longer text is cut to 37 plus three dots, which
            // makes 40 again.
            return raw.Length > 40 ? raw[..37] + "..." : raw;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point a point on every system, as in the file
        /// itself. At most three decimals are shown, and none for whole numbers: 0.05 stays 0.05
        /// and 2 is "2".
        /// </summary>
        private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

        private static string Show(Vector3 p) => $"[{Num(p.X)}, {Num(p.Y)}, {Num(p.Z)}]";
    }
}
