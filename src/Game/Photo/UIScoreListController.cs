// The score list shown during a level: one row per participant with name and total, lowest total in row 0,
// re-sorted and redrawn after every photo and whenever the panel is enabled; a cast bigger than its rows shows the
// leaders and the player's own row (with its place). Reads the shared totals and records.
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class UIScoreListController : Component
{
    public const float PLAYER_FONT_SIZE = 48f;
    public const float RIVAL_FONT_SIZE = 40f;

    public PlayerInfosListVariable? PlayerInfosList;
    public IntListVariable? scoreList;

    /// <summary>Participants 0 to this count − 1 are humans (a party's): their rows look like the player's.</summary>
    public int humans = 1;

    [NonSerialized] public List<UIScoreListEntry> uiScoreListEntries = new();
    [NonSerialized] private List<(int index, int total)> _order = new();
    [NonSerialized] private readonly List<int> _places = new();
    // "3. You": made once per place and name, the humans' for every place when the list is first drawn.
    [NonSerialized] private readonly Dictionary<(int place, string name), string> _placeTexts = new();

    protected override void Awake()
    {
        uiScoreListEntries.Clear();
        GameObject.GetComponentsInChildren(true, uiScoreListEntries);
    }

    protected override void OnEnable() => UpdateScoreList();

    private string PlaceText(int place, string name)
    {
        if (!_placeTexts.TryGetValue((place, name), out var text))
            _placeTexts[(place, name)] = text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", place, name);
        return text;
    }

    private void MakePlaceTexts(List<PlayerInfos> records)
    {
        foreach (var record in records)
        {
            if (record.id != ResultsRanking.PLAYER && (record.id < 0 || record.id >= humans)) continue;
            for (int place = 1; place <= records.Count; place++) PlaceText(place, record.name);
        }
    }

    /// <summary>Re-sorts the rows by total (lowest first) and redraws them with a small punch.</summary>
    public void UpdateScoreList()
    {
        if (scoreList?.v is null || PlayerInfosList?.v is null) return;
        if (_placeTexts.Count == 0) MakePlaceTexts(PlayerInfosList.v);
        // More participants than rows (a big cast): the leaders, and the player's own row always.
        int playerPlace = 0;
        if (humans > 1) PartyRanking.VisibleScoreRows(scoreList.v, uiScoreListEntries.Count, humans, _order, _places);
        else playerPlace = ResultsRanking.VisibleScoreRows(scoreList.v, uiScoreListEntries.Count, _order);
        int rows = Math.Min(_order.Count, uiScoreListEntries.Count);
        for (int k = 0; k < rows; k++)
        {
            var (index, total) = _order[k];
            if (index >= PlayerInfosList.Count)
            {
                Log.Warning($"{Name}: no participant record {index} in {PlayerInfosList.Name}.", this);
                continue;
            }
            var record = PlayerInfosList[index];
            var row = uiScoreListEntries[k];
            var (size, colour) = RowStyle(record, humans);
            if (row.nameTMP is { } n)
            {
                int place = humans > 1 ? _places[k] : record.id == ResultsRanking.PLAYER ? playerPlace : 0;
                n.Text = place > 0 ? PlaceText(place, record.name) : record.name;
                n.FontSize = size;
                n.Color = colour;
            }
            if (row.scoreTMP is { } s)
            {
                s.Text = NumberText.Of(total);
                s.FontSize = size;
                s.Color = colour;
            }
            row.playerID = record.id;
            row.Transform.DOComplete(withCallbacks: false);
            row.Transform.DOPunchScale(new Vector3(0.5f), 0.2f, 10, 1f).SetRecyclable();
        }
    }

    /// <summary>The player's row (every human's, in a party) in its own colour and larger; a rival's smaller and a shade lighter.</summary>
    public static (float fontSize, Color color) RowStyle(PlayerInfos record, int humans = 1) =>
        record.id == ResultsRanking.PLAYER || (record.id >= 0 && record.id < humans) ? (PLAYER_FONT_SIZE, record.color) : (RIVAL_FONT_SIZE, record.color.Lighter());

    /// <summary>The row that showed participant <paramref name="id"/> at the last redraw, or null.</summary>
    public Transform? GetEntryByID(int id)
    {
        foreach (var e in uiScoreListEntries)
            if (e.playerID == id) return e.Transform;
        return null;
    }
}
