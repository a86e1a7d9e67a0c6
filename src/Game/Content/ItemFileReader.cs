// Reads the wardrobe's item file (JSON) and checks every entry, the way level files are checked: unknown fields,
// wrong types and values outside their bounds are errors naming the file, the entry and the field. A rule on plain
// values: text in, the items or the list of what is wrong out. A file with any error gives no items.
using System.Text.Json;
using ShutterRush.Characters;

namespace ShutterRush.Content;

/// <summary>
/// Turns the wardrobe's JSON text into items, or into a list of everything wrong with it. Read
/// parses the text and stops early only when the JSON, its root or its items list has the wrong
/// form; otherwise it goes through the entries in file order and gathers errors in one shared list,
/// so one run can report many. The helpers fetch text fields, look up names and word the messages.
/// ItemCatalog.Load builds a catalog from the items, or its fallback from the errors.
/// </summary>
public static class ItemFileReader
{
    public const int MaxItems = 256;
    public const int MaxPrice = 100_000;
    public const int MaxIdLength = 32;
    public const int MaxNameLength = 20;

    /// <summary>The slot names as the file writes them, in the wardrobe's order.</summary>
    public static readonly IReadOnlyList<string> SlotNames = ["body", "skin", "tone", "hair", "hairColour", "head"];

    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// From Read, Items is null as soon as there is one error, so a caller gets either a full list
    /// or reasons, not a partial list.
    /// </summary>
    public sealed record Result(IReadOnlyList<WardrobeItem>? Items, IReadOnlyList<LevelError> Errors)
    {
        public bool Ok => Items is not null;
    }

    public static Result Read(string fileName, string json)
    {
        var errors = new List<LevelError>();
        void Fail(string entry, string field, string problem) => errors.Add(new LevelError(fileName, entry, field, problem));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            Fail("items", "", $"is not valid JSON near line {(ex.LineNumber ?? 0) + 1}");
            return new Result(null, errors);
        }
        var items = new List<WardrobeItem>();
        // The elements read below belong to the document and die with it; the items outlive it
        // because they hold only strings and numbers taken out of it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail("file", "", "must be a JSON object { \"items\": [ ... ] }");
                return new Result(null, errors);
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "items") Fail("file", p.Name, "is not a known field (known: items)");
            if (!root.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Fail("file", "items", "must be a list [ ... ] of items");
                return new Result(null, errors);
            }
            // Too many items is one more error, not a stop: the entries are still checked.
            if (list.GetArrayLength() > MaxItems) Fail("file", "items", $"must hold at most {MaxItems} items, it holds {list.GetArrayLength()}");
            var ids = new HashSet<string>(StringComparer.Ordinal);
            // Keyed by slot and shape together, so two slots may each sell a shape of the same
            // name.
            var shapes = new HashSet<(WardrobeSlot, string)>();
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                string entry = $"items[{index++}]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    Fail(entry, "", "must be an object { ... }");
                    continue;
                }
                foreach (var p in e.EnumerateObject())
                    if (p.Name is not ("id" or "slot" or "shape" or "name" or "price"))
                        Fail(entry, p.Name, "is not a known field (known: id, slot, shape, name, price)");
                // Taken after the unknown-field check, so a stray field fails the file but does
                // not keep its entry out of the slot checks further down.
                int before = errors.Count;
                string? id = Text(e, entry, "id", Fail);
                if (id is not null && (id.Length > MaxIdLength || id.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-')) || id.Length == 0))
                    Fail(entry, "id", $"must be 1 to {MaxIdLength} small letters, digits or '-', it is \"{Printable(id)}\"");
                else if (id is not null && !ids.Add(id))
                    Fail(entry, "id", $"\"{id}\" is used by an earlier item");
                string? slotName = Text(e, entry, "slot", Fail);
                int slotIndex = slotName is null ? -1 : IndexOf(SlotNames, slotName);
                if (slotName is not null && slotIndex < 0) Fail(entry, "slot", $"must be one of {string.Join(", ", SlotNames)}, it is \"{Printable(slotName)}\"");
                string? shape = Text(e, entry, "shape", Fail);
                // Known shapes depend on the slot, so with a bad slot the shape is not judged and
                // one mistake gives one message.
                if (shape is not null && slotIndex >= 0)
                {
                    var known = LookShapes.For((WardrobeSlot)slotIndex);
                    if (IndexOf(known, shape) < 0) Fail(entry, "shape", $"must be one of {string.Join(", ", known)} for the slot {slotName}, it is \"{Printable(shape)}\"");
                    else if (!shapes.Add(((WardrobeSlot)slotIndex, shape))) Fail(entry, "shape", $"\"{shape}\" is already sold in the slot {slotName}");
                }
                string? name = Text(e, entry, "name", Fail);
                if (name is not null && (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl)))
                    Fail(entry, "name", $"must be 1 to {MaxNameLength} letters without control characters, it has {name.Length}");
                int price = 0;
                if (!e.TryGetProperty("price", out var pe)) Fail(entry, "price", "is missing");
                else if (pe.ValueKind != JsonValueKind.Number || !pe.TryGetInt32(out price) || price < 0 || price > MaxPrice)
                    Fail(entry, "price", $"must be a whole number of coins from 0 to {MaxPrice}, it is {pe.GetRawText()}");
                // An unchanged count means each field passed, which is what the null-forgiving
                // marks and the slot cast rely on.
                if (errors.Count == before) items.Add(new WardrobeItem(id!, (WardrobeSlot)slotIndex, shape!, name!, price));
            }
            // Everybody starts with the first item of each slot, so it must be there and free.
            for (int s = 0; s < SlotNames.Count; s++)
            {
                var first = items.FirstOrDefault(i => i.Slot == (WardrobeSlot)s);
                // An empty slot is reported only when nothing else failed, since a rejected entry
                // may have been the one to fill it. The first such report raises the count, so
                // later empty slots stay unnamed until the next run.
                if (first is null && errors.Count == 0) Fail("file", "items", $"hold no item for the slot {SlotNames[s]}; every slot needs at least one");
                else if (first is not null && !first.Free) Fail(EntryOf(list, first.Id), "price", $"must be 0: the first item of the slot {SlotNames[s]} is what everybody starts with");
            }
        }
        return new Result(errors.Count == 0 ? items : null, errors);
    }

    /// <summary>
    /// Rejected entries are missing from the item list, so positions there can differ from the
    /// file: if items[0] was rejected, the first accepted item is still items[1] to the reader.
    /// Searching the JSON by id gives the file's position.
    /// </summary>
    private static string EntryOf(JsonElement list, string id)
    {
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String && v.GetString() == id) return $"items[{i}]";
            i++;
        }
        return "items";
    }

    /// <summary>
    /// Null means the error has already been reported, so callers skip their own checks on null. An
    /// empty string is returned as it is and left to them.
    /// </summary>
    private static string? Text(JsonElement e, string entry, string field, Action<string, string, string> fail)
    {
        if (!e.TryGetProperty(field, out var v))
        {
            fail(entry, field, "is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            fail(entry, field, $"must be a text in quotes, it is {v.ValueKind.ToString().ToLowerInvariant()}");
            return null;
        }
        return v.GetString();
    }

    /// <summary>
    /// Ordinal comparison makes case count: "Hair" does not match "hair" and gives -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], value, StringComparison.Ordinal)) return i;
        return -1;
    }

    // A name from the file shown in a message: control characters as escapes, and not endless.
    private static string Printable(string s)
    {
        var t = new System.Text.StringBuilder();
        foreach (char c in s.Length > 40 ? s[..40] : s) t.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return s.Length > 40 ? t + "…" : t.ToString();
    }
}
