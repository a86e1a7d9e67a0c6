// The wardrobe's items and prices, read from the item file shipped beside the game (Content/Items/wardrobe.json).
// Prices are the game's own, so a data folder cannot add items. A broken file is reported, naming file, entry and
// field, and the game goes on with the first piece of every slot, free.
using Engine;
using ShutterRush.Characters;

namespace ShutterRush.Content;

public sealed class ItemCatalog
{
    public const string FileName = "wardrobe.json";

    private readonly WardrobeItem[][] _bySlot;
    private readonly Dictionary<string, WardrobeItem> _byId;

    public ItemCatalog(IReadOnlyList<WardrobeItem> items, IReadOnlyList<string>? problems = null)
    {
        Items = items;
        Problems = problems ?? Array.Empty<string>();
        int slots = Enum.GetValues<WardrobeSlot>().Length;
        _bySlot = new WardrobeItem[slots][];
        for (int s = 0; s < slots; s++) _bySlot[s] = items.Where(i => (int)i.Slot == s).ToArray();
        _byId = items.ToDictionary(i => i.Id, StringComparer.Ordinal);
        foreach (var slot in _bySlot)
            if (slot.Length == 0 || !slot[0].Free) throw new ArgumentException("Every slot needs a free first item.", nameof(items));
    }

    public IReadOnlyList<WardrobeItem> Items { get; }

    /// <summary>One line per error of the item file (empty when it read well).</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The items of one slot in the file's order: the order the wardrobe steps through and the characters are built with.</summary>
    public IReadOnlyList<WardrobeItem> Slot(WardrobeSlot slot) => _bySlot[(int)slot];

    public WardrobeItem? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Index of <paramref name="item"/> within its slot, or -1.</summary>
    public int IndexInSlot(WardrobeItem item) => Array.IndexOf(_bySlot[(int)item.Slot], item);

    /// <summary>The look of one chosen item index per slot (indexed by <see cref="WardrobeSlot"/>); hair colours follow the skins among the material families.</summary>
    public CharacterLook ToLook(IReadOnlyList<int> choice) => new(
        Avatar: choice[(int)WardrobeSlot.Body],
        SkinMat: choice[(int)WardrobeSlot.Skin],
        HairMat: Slot(WardrobeSlot.Skin).Count + choice[(int)WardrobeSlot.HairColour],
        HairType: choice[(int)WardrobeSlot.Hair],
        Variant: choice[(int)WardrobeSlot.Tone],
        HeadAttach: choice[(int)WardrobeSlot.Head]);

    /// <summary>The first item of every slot: what everybody starts with.</summary>
    public CharacterLook DefaultLook => ToLook(new int[_bySlot.Length]);

    public static string BuiltInPath => Path.Combine(AppContext.BaseDirectory, "Content", "Items", FileName);

    /// <summary>Reads the item file; a missing, unreadable or broken one gives the fallback with its problems.</summary>
    public static ItemCatalog Load(string path)
    {
        string name = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fallback([$"{name}: cannot be read: {ex.Message}"]);
        }
        var result = ItemFileReader.Read(name, json);
        return result.Items is { } items ? new ItemCatalog(items) : Fallback(result.Errors.Select(e => e.ToString()).ToList());
    }

    /// <summary>The first piece of every slot, free: what the game wears when the item file is broken (for hair the
    /// tuft, so nobody goes bald).</summary>
    public static ItemCatalog Fallback(IReadOnlyList<string> problems) => new(
        Enum.GetValues<WardrobeSlot>().Select(s => new WardrobeItem(ItemFileReader.SlotNames[(int)s] + "-default", s, LookShapes.For(s)[s is WardrobeSlot.Hair ? 1 : 0], "Default", 0)).ToList(),
        problems);

    /// <summary>Logs every problem as a warning.</summary>
    public void Report(Logger logger)
    {
        foreach (var p in Problems) logger.Warning("Wardrobe item file: " + p);
    }

    /// <summary>The catalog of the running loop (set by the host), or the shipped file read now (its problems logged).</summary>
    public static ItemCatalog For(EngineLoop loop) => loop.GetService(static l =>
    {
        var c = Load(BuiltInPath);
        c.Report(l.Logger);
        return c;
    });
}
