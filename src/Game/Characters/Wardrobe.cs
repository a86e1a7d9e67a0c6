// The player's wardrobe: the items they own and the look they wear, kept in the tamper-evident store beside the
// coins. A purchase puts the owned list, the lower coin count and the new look into the store together and saves
// at once (the store writes its file whole, by rename), so a kill at any moment leaves the old state or the new
// one: never the item without the coins, never charged twice. A tampered owned list reads as nothing owned, a
// tampered look as the free default; free items are everybody's.
using System.Globalization;
using Engine;
using ShutterRush.Content;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace ShutterRush.Characters;

public enum PurchaseOutcome
{
    Bought,
    AlreadyOwned,
    NotEnoughCoins,
}

public readonly record struct PurchaseResult(PurchaseOutcome Outcome, string Message)
{
    public bool Ok => Outcome == PurchaseOutcome.Bought;
}

public sealed class Wardrobe
{
    public const string OwnedKey = "wardrobeOwned";
    public const string LookKey = "wardrobeLook";

    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly int[] _worn;

    /// <summary>Reads what is owned and worn from the running loop's store; <paramref name="coins"/> is the stored coin count.</summary>
    public Wardrobe(ItemCatalog catalog, IntVariable coins)
    {
        Catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        Coins = coins ?? throw new ArgumentNullException(nameof(coins));
        _worn = new int[Enum.GetValues<WardrobeSlot>().Length];
        Reload();
    }

    public ItemCatalog Catalog { get; }
    public IntVariable Coins { get; }

    /// <summary>Raised after a purchase or a change of look.</summary>
    public event Action? Changed;

    public bool Owns(WardrobeItem item) => item.Free || _owned.Contains(item.Id);

    /// <summary>The item worn in <paramref name="slot"/>.</summary>
    public WardrobeItem Worn(WardrobeSlot slot) => Catalog.Slot(slot)[_worn[(int)slot]];

    /// <summary>The worn look as indices into a character's look lists.</summary>
    public CharacterLook Look => Catalog.ToLook(_worn);

    /// <summary>Reads the owned items and the look again from the store (values edited outside the game count as absent).</summary>
    public void Reload()
    {
        _owned.Clear();
        foreach (var id in EncryptedPlayerPrefs.GetString(OwnedKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (Catalog.Find(id) is { } item) _owned.Add(item.Id);
        Array.Clear(_worn);
        foreach (var id in EncryptedPlayerPrefs.GetString(LookKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (Catalog.Find(id) is { } item && Owns(item)) _worn[(int)item.Slot] = Catalog.IndexInSlot(item);
    }

    /// <summary>Buys <paramref name="item"/> and puts it on; with too few coins nothing changes and the message says why.</summary>
    public PurchaseResult Buy(WardrobeItem item)
    {
        if (Owns(item)) return new PurchaseResult(PurchaseOutcome.AlreadyOwned, $"{item.Name} is yours already.");
        int coins = Coins.v;
        if (coins < item.Price)
            return new PurchaseResult(PurchaseOutcome.NotEnoughCoins,
                string.Create(CultureInfo.InvariantCulture, $"Not enough coins: {item.Name} costs {item.Price}, you have {coins}."));
        _owned.Add(item.Id);
        _worn[(int)item.Slot] = Catalog.IndexInSlot(item);
        // All three values in the store before the one save that writes them together.
        EncryptedPlayerPrefs.SetString(OwnedKey, string.Join(",", _owned.Order(StringComparer.Ordinal)));
        EncryptedPlayerPrefs.SetString(LookKey, LookText());
        Coins.v = coins - item.Price;
        PlayerPrefs.Save();
        Changed?.Invoke();
        return new PurchaseResult(PurchaseOutcome.Bought, $"{item.Name} is yours!");
    }

    /// <summary>Puts on an owned (or free) item; false, and nothing changes, for one not owned.</summary>
    public bool Wear(WardrobeItem item)
    {
        if (!Owns(item)) return false;
        _worn[(int)item.Slot] = Catalog.IndexInSlot(item);
        EncryptedPlayerPrefs.SetString(LookKey, LookText());
        PlayerPrefs.Save();
        Changed?.Invoke();
        return true;
    }

    private string LookText() => string.Join(",", Enum.GetValues<WardrobeSlot>().Select(s => Worn(s).Id));

    /// <summary>The loop's wardrobe over the game's catalogue and coins, made on first use.</summary>
    public static Wardrobe For(EngineLoop loop, IntVariable coins) => loop.GetService(l => new Wardrobe(ItemCatalog.For(l), coins));
}
