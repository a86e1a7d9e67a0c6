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

    [NonSerialized] private Vector3 _ownScale = Vector3.One;
    [NonSerialized] private bool _scaleTaken;

    protected override void Awake() => TakeOwnScale();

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
        var outcome = ResultsRanking.RankingPanel(totals);
        // A cast of fewer than four leaves rows no one fills: hidden, not a blank face with a 0.
        var used = outcome.FinalRows();
        for (int k = 0; k < playerRanks.Length; k++) playerRanks[k].SetShown(k < used.Length && used[k] is not null);
        foreach (var fill in outcome.fills) SetPlayerRank(fill.row, (fill.participant, fill.total));
        if (outcome.fourthRankText is { } text && fourthRankText is not null) fourthRankText.Text = text;

        Transform.DOKill();
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(_ownScale, 1f).SetEase(Ease.OutBack);
    }

    private void SetPlayerRank(int index, (int participant, int total) score)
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
            if (p != ResultsRanking.PLAYER)
            {
                arrow.DOKill();
                arrow.LocalScale = Vector3.Zero;
            }
            else
            {
                arrow.DOScale(1f, 2f).SetEase(Ease.OutBounce);
            }
        }
        if (p == ResultsRanking.PLAYER && endingChestReward is not null) endingChestReward.v = ResultsRanking.CHEST_PER_POINT * t;
        if (PlayerInfosList is null || p >= PlayerInfosList.Count) return;
        var record = PlayerInfosList[p];
        if (row.avatar is { } a) a.Color = record.color;
        if (row.bgImg is { } b) b.Color = record.color;
        if (row.nameText is { } n) n.Text = record.name;
        if (row.scoreText is { } s) s.Text = t.ToString(CultureInfo.InvariantCulture);
    }
}
