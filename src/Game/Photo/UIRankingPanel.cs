// The end-of-level ranking panel: the first four places with the player's row marked (or the player's true place
// in the fourth row) and the chest reward its total earns. The rule lives in ResultsRanking; this fills the rows.
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tinderbox.Variables;
using TMP_Text = Engine.UI.TMP_Text;

namespace ShutterRush.Photo;

public sealed class UIRankingPanel : Component
{
    public TMP_Text? fourthRankText;
    public UIPlayerRank[] playerRanks = [];
    public IntListVariable? scoreList;
    public PlayerInfosListVariable? PlayerInfosList;
    public IntVariable? endingChestReward;

    /// <summary>Participants 0 to this count − 1 are humans (a party's); with more than one the party's ranking shows.</summary>
    public int humans = 1;

    /// <summary>Lines under the rows for the humans placed below them ("6  P3  4"), shown in a party only.</summary>
    public TMP_Text?[] humanBelowTexts = [];

    /// <summary>Whose total the chest pays in a party ("P2's chest").</summary>
    public TMP_Text? chestOwnerText;

    [NonSerialized] private Vector3 _ownScale = Vector3.One;
    [NonSerialized] private bool _scaleTaken;

    protected override void Awake() => TakeOwnScale();

    /// <summary>
    /// Runs from both Awake and SetPanel, whichever comes first; it must read the scale before
    /// SetPanel zeroes it, or the panel would grow to nothing.
    /// </summary>
    private void TakeOwnScale()
    {
        if (_scaleTaken) return;
        _ownScale = Transform.LocalScale;
        _scaleTaken = true;
    }

    /// <summary>Fills the rows from the level's totals and grows the panel in.</summary>
    public void SetPanel()
    {
        TakeOwnScale();
        if (endingChestReward is not null) endingChestReward.v = 0;
        var totals = scoreList?.v ?? [];
        foreach (var line in humanBelowTexts)
            if (line is not null) line.Text = "";
        if (chestOwnerText is not null) chestOwnerText.Text = "";
        if (humans > 1) SetPartyPanel(totals);
        else
        {
            var outcome = ResultsRanking.RankingPanel(totals);
            // A cast of fewer than four leaves rows no one fills: hidden, not a blank face with a 0.
            var used = outcome.FinalRows();
            for (int k = 0; k < playerRanks.Length; k++) playerRanks[k].SetShown(k < used.Length && used[k] is not null);
            foreach (var fill in outcome.fills) SetPlayerRank(fill.row, (fill.participant, fill.total));
            if (outcome.fourthRankText is { } text && fourthRankText is not null) fourthRankText.Text = text;
        }

        Transform.DOKill();
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(_ownScale, 1f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// A party's panel: the first four of the party ranking with every human's row marked and its place in front,
    /// the humans placed below them listed under the rows with their places, and the chest of the best-placed human.
    /// </summary>
    private void SetPartyPanel(IReadOnlyList<int> totals)
    {
        var order = PartyRanking.Order(totals, humans);
        int rows = Math.Min(playerRanks.Length, ResultsRanking.RANKING_ROWS);
        for (int k = 0; k < playerRanks.Length; k++) playerRanks[k].SetShown(k < rows && k < order.Count);
        for (int k = 0; k < rows && k < order.Count; k++)
        {
            var p = order[k];
            SetPlayerRank(k, (p.index, p.total), p.human);
            if (playerRanks[k].placeText is { } rank) rank.Text = p.place.ToString(CultureInfo.InvariantCulture);
        }
        int line = 0;
        for (int k = rows; k < order.Count && line < humanBelowTexts.Length; k++)
        {
            var p = order[k];
            if (!p.human || humanBelowTexts[line] is not { } text) continue;
            var record = PlayerInfosList is not null && p.index < PlayerInfosList.Count ? PlayerInfosList[p.index] : default;
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1}  ({2})", p.place, record.name, p.total);
            text.Color = ShutterRush.Characters.CharacterPalette.Shade(record.color, -0.35f);
            line++;
        }
        var best = order.FirstOrDefault(p => p.human);
        if (endingChestReward is not null) endingChestReward.v = PartyRanking.ChestReward(totals, humans);
        if (chestOwnerText is not null && PlayerInfosList is not null && best.human && best.index < PlayerInfosList.Count)
            chestOwnerText.Text = PlayerInfosList[best.index].name + "'s chest";
    }

    private void SetPlayerRank(int index, (int participant, int total) score) => SetPlayerRank(index, score, score.participant == ResultsRanking.PLAYER);

    private void SetPlayerRank(int index, (int participant, int total) score, bool marked)
    {
        if ((uint)index >= (uint)playerRanks.Length)
        {
            Log.Warning($"{Name}: no ranking row {index}.", this);
            return;
        }
        var row = playerRanks[index];
        var (p, t) = score;
        if (row.arrow is { } arrow)
        {
            if (!marked)
            {
                arrow.DOKill();
                arrow.LocalScale = Vector3.Zero;
            }
            else
            {
                arrow.DOScale(1f, 2f).SetEase(Ease.OutBounce);
            }
        }
        if (humans <= 1 && p == ResultsRanking.PLAYER && endingChestReward is not null) endingChestReward.v = ResultsRanking.CHEST_PER_POINT * t;
        if (PlayerInfosList is null || p >= PlayerInfosList.Count) return;
        var record = PlayerInfosList[p];
        row.participant = p;
        if (row.avatar is { } a) a.Color = record.color;
        if (row.bgImg is { } b) b.Color = record.color;
        if (row.nameText is { } n) n.Text = record.name;
        if (row.scoreText is { } s) s.Text = t.ToString(CultureInfo.InvariantCulture);
    }
}
