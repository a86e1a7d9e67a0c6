/*
 * Checks how the shop's item file is read, from the shipped file to broken ones. Most tests start
 * from the shipped JSON, change it in memory and pass the text to ItemFileReader under the name
 * "shop.json", so errors can be matched by file, entry and field. They depend on the order of the
 * shipped items: items[0] is the free body-bean and items[1] a priced body. The last test goes
 * through ItemCatalog.Load with a real file to see the fallback.
 */
using System.Text.Json.Nodes;
using ShutterRush.Characters;
using ShutterRush.Content;

namespace Game.Tests.Looks;

public sealed class ItemFileReaderTests
{
    /// <summary>
    /// Read from disk at each use, so an edit made by one test cannot reach another.
    /// </summary>
    private static string Shipped => File.ReadAllText(ItemCatalog.BuiltInPath);

    [Fact]
    public void ShippedFile_ReadsAndOffersEnoughPieces()
    {
        var result = ItemFileReader.Read(ItemCatalog.FileName, Shipped);
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        var catalog = new ItemCatalog(result.Items!);
        Assert.True(catalog.Slot(WardrobeSlot.Body).Count >= 3);
        Assert.True(catalog.Slot(WardrobeSlot.Hair).Count(i => i.Shape != "none") >= 6);
        Assert.True(catalog.Slot(WardrobeSlot.Head).Count(i => i.Shape != "none") >= 8);
        Assert.Contains(catalog.Items, i => !i.Free);
    }

    /// <summary>The shipped file with item 1 (a priced body) changed by <paramref name="edit"/>.</summary>
    private static string Edited(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Shipped)!;
        edit(root["items"]![1]!.AsObject());
        return root.ToJsonString();
    }

    /// <summary>
    /// The second column is a small edit language. "-price" removes the field, "colour" without an
    /// equals sign adds that field with the value "red", and "price=-5" sets it.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // case, file text edit, entry, field
        { "unknown field", "colour", "items[1]", "colour" },
        { "missing price", "-price", "items[1]", "price" },
        { "negative price", "price=-5", "items[1]", "price" },
        { "fractional price", "price=2.5", "items[1]", "price" },
        { "price too high", "price=100001", "items[1]", "price" },
        { "unknown slot", "slot=feet", "items[1]", "slot" },
        { "shape of another slot", "shape=crown", "items[1]", "shape" },
        { "shape sold twice", "shape=bean", "items[1]", "shape" },
        { "id used twice", "id=body-bean", "items[1]", "id" },
        { "id with capitals", "id=Body-Pear", "items[1]", "id" },
        { "name with a control character", "name=Pe\u0007ar", "items[1]", "name" },
        { "price as text", "price=\"60\"", "items[1]", "price" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenEntry_IsNamedByFileEntryAndField(string name, string edit, string entry, string field)
    {
        var json = Edited(o =>
        {
            if (edit.StartsWith('-')) o.Remove(edit[1..]);
            else if (!edit.Contains('=')) o[edit] = "red";
            else
            {
                // Splits at the first equals sign, so the value may contain more of them.
                var (key, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
                // Quotes force text: "60" in quotes becomes a JSON string, while 2.5 becomes a
                // number and feet, which does not parse as one, a string. The invariant culture
                // keeps the point a decimal point on every machine.
                o[key] = value.StartsWith('"') ? JsonValue.Create(value.Trim('"')) : double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var d) ? JsonValue.Create(d) : JsonValue.Create(value);
            }
        });
        var result = ItemFileReader.Read("shop.json", json);
        Assert.False(result.Ok, name);
        // One edit must give one error, so a bad field may not set off follow-up complaints.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("shop.json", entry, field), (error.File, error.Entry, error.Field));
        Assert.StartsWith("shop.json: " + entry + ": " + field, error.ToString());
    }

    [Fact]
    public void FirstItemOfASlot_MustBeFree_AndEverySlotNeedsOne()
    {
        var root = JsonNode.Parse(Shipped)!;
        var items = root["items"]!.AsArray();
        items[0]!["price"] = 10; // body-bean: what everybody starts with
        var priced = ItemFileReader.Read("shop.json", root.ToJsonString());
        Assert.Equal(("items[0]", "price"), (priced.Errors.Single().Entry, priced.Errors.Single().Field));

        // The matches are copied to a list first, since removing from the array while enumerating
        // it would throw. items[0] is a body and stays in place.
        foreach (var head in items.Where(i => (string?)i!["slot"] == "head").ToList()) items.Remove(head);
        // Undoes the first edit, leaving the empty head slot as the sole error.
        items[0]!["price"] = 0;
        var noHeads = ItemFileReader.Read("shop.json", root.ToJsonString());
        Assert.Contains("head", Assert.Single(noHeads.Errors).Problem);
    }

    /// <summary>
    /// Three depths of failure: text that does not parse, a root that is not an object, and "items"
    /// that is not an array.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    [InlineData("{\"items\": 3}")]
    public void NotAnItemFile_GivesOneErrorAndNoItems(string text)
    {
        var result = ItemFileReader.Read("shop.json", text);
        Assert.Null(result.Items);
        Assert.Single(result.Errors);
    }

    [Fact]
    public void BrokenFile_FallsBackToOneFreePieceASlot()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, ItemCatalog.FileName);
            // The closing brace is missing, so the file cannot be parsed at all.
            File.WriteAllText(path, "{ \"items\": [ ] ");
            var catalog = ItemCatalog.Load(path);
            Assert.NotEmpty(catalog.Problems);
            // Going through the enum makes a newly added slot need a fallback piece too.
            foreach (var slot in Enum.GetValues<WardrobeSlot>())
            {
                var only = Assert.Single(catalog.Slot(slot));
                Assert.True(only.Free);
                Assert.Contains(only.Shape, LookShapes.For(slot));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
