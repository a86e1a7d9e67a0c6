// Scores each photo: ranks the participants by the stored distances (PhotoScoring), adds 5 to 1 points to the
// shared totals, shows a pop text in the participant's colour over each scorer in the photo, flies the pop texts
// to the scorer's row of the score list and then redraws the list. Pop text child k shows k + 1 points.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Events;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class UIScoreManager : Component
{
    public const float POP_IN = 0.2f;
    public const float FLIGHT_START = 1.4f;
    public const float FLIGHT = 0.4f;
    public const float REFRESH = 2.4f;
    public const float POP_OUT = 0.2f;

    public SimpleEventSO? photoTaken;
    public IntListVariable? scoreList;
    public FloatListVariable? distanceList;
    public TransformListVariable? playerTransforms;
    public PlayerInfosListVariable? playerInfosList;
    /// <summary>Parent of the pop texts; child k is the text for k + 1 points (at least five children).</summary>
    public Transform? popTextHolder;
    public UIScoreListController? scoreListController;
    public Camera? renderTextureCamera;
    /// <summary>
    /// Off: pop texts are placed with the fixed screen factors. On: the holder's rectangle lies exactly over the
    /// photo as the interface shows it, and a pop text goes to the matching point of that rectangle (any layout).
    /// </summary>
    public bool placeInHolderRect;

    /// <summary>Haptics for the human players' own points; may be absent.</summary>
    public ShutterRush.Services.ScriptableVibrationManager? vibrationManager;

    /// <summary>Participants 0 to this less one are people (the rest are rivals): their points buzz.</summary>
    public int humanCount = 1;

    /// <summary>Times the pops were shown with their sound (one per photo that scored).</summary>
    public int PopsShown { get; private set; }

    [NonSerialized] private Vector2 _screenSize;
    [NonSerialized] private Action? _onPopsShown, _updateScore;
    [NonSerialized] private List<RectTransform> _popTextRTransforms = new();
    [NonSerialized] private List<TMP_Text> _popTextTMPs = new();
    [NonSerialized] public List<(int index, int points)> sortedScores = new();
    private readonly int[] possibleScores = [5, 4, 3, 2, 1];

    public IReadOnlyList<RectTransform> PopTexts => _popTextRTransforms;

    protected override void Awake()
    {
        // The pops' callbacks, made before the first photo.
        _onPopsShown = OnPopsShown;
        _updateScore = UpdateScore;
        _screenSize = new Vector2(Screen.Width, Screen.Height);
        _popTextRTransforms.Clear();
        _popTextTMPs.Clear();
        if (popTextHolder is { } holder)
        {
            for (int k = 0; k < holder.ChildCount; k++)
            {
                var child = holder.GetChild(k);
                if (child is RectTransform rt && child.GameObject.GetComponent<TMP_Text>() is { } text)
                {
                    _popTextRTransforms.Add(rt);
                    _popTextTMPs.Add(text);
                }
            }
        }
        if (photoTaken is not null)
        {
            var listener = GameObject.AddComponent<SimpleEventListenerComponent>();
            listener.AddGameEvent(photoTaken);
            listener.AddCallback(SetScores);
        }
    }

    /// <summary>Gives the score list and the distance list one 0 per participant (before a level's first photo).</summary>
    public void ResetLists()
    {
        scoreList?.Clear();
        distanceList?.Clear();
        int n = playerTransforms?.v?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            distanceList?.Add(0f);
            scoreList?.Add(0);
        }
        // The ranking of every photo fills this: room for the whole cast before the first one.
        sortedScores.EnsureCapacity(n);
    }

    private void SetScores()
    {
        if (distanceList?.v is null || scoreList?.v is null) return;
        PhotoScoring.Rank(distanceList.v, possibleScores, sortedScores);
        foreach (var (i, points) in sortedScores)
        {
            if (i < scoreList.Count) scoreList[i] += points;
            else Log.Warning($"{Name}: the score list {scoreList.Name} has no entry {i}.", this);
            if (points == 0) continue;
            if (points - 1 >= _popTextTMPs.Count)
            {
                Log.Warning($"{Name}: no pop text for {points} points under {popTextHolder?.Name}.", this);
                continue;
            }
            var text = _popTextTMPs[points - 1];
            var c = playerInfosList is not null && i < playerInfosList.Count ? playerInfosList[i].color : Color.White;
            text.ColorGradient = new VertexGradient(c.Lighter(), c.Darker(), c, Color.White);
            text.EnableVertexGradient = true;
            _popTextRTransforms[points - 1].AnchoredPosition = PopTextPlace(i, _popTextRTransforms[points - 1]);
        }
        ShowPhotoScore();
    }

    private Vector2 PopTextPlace(int i, RectTransform popText)
    {
        var root = playerTransforms is not null && i < playerTransforms.Count ? playerTransforms[i] : null;
        if (root is null || renderTextureCamera is null) return popText.AnchoredPosition;
        var aim = root.Position + Vector3.UnitY;
        if (placeInHolderRect && popTextHolder is RectTransform holder)
        {
            var vp = renderTextureCamera.WorldToViewportPoint(aim);
            var size = holder.Rect.Size;
            return new Vector2((vp.X - popText.AnchorMin.X) * size.X, (vp.Y - popText.AnchorMin.Y) * size.Y);
        }
        var s = renderTextureCamera.WorldToScreenPoint(aim);
        return PhotoScoring.PopTextPosition(new Vector2(s.X, s.Y), _screenSize);
    }

    private void ShowPhotoScore()
    {
        // Nothing keeps these handles: they go back to the tweening library when the pops end.
        var seq = DOTween.Sequence().SetTarget(this).SetRecyclable();
        seq.AppendInterval(FLIGHT_START);
        seq.AppendCallback(_onPopsShown ??= OnPopsShown);
        foreach (var (_, points) in sortedScores)
            if (points > 0 && points - 1 < _popTextRTransforms.Count)
                seq.Join(_popTextRTransforms[points - 1].DOScale(1f, POP_IN).SetEase(Ease.OutBack).SetRecyclable());
        seq.AppendInterval(REFRESH - FLIGHT_START);
        foreach (var (i, points) in sortedScores)
        {
            if (points <= 0 || points - 1 >= _popTextRTransforms.Count) continue;
            if (scoreListController?.GetEntryByID(i) is { } row)
                seq.Join(_popTextRTransforms[points - 1].DOMove(row.Position, FLIGHT).SetRecyclable());
        }
        seq.OnComplete(_updateScore ??= UpdateScore);
    }

    // The pops spring up: their ding, and a buzz when a person scored, in the same frame.
    private void OnPopsShown()
    {
        bool any = false, human = false;
        foreach (var (i, points) in sortedScores)
        {
            if (points <= 0) continue;
            any = true;
            human |= i < humanCount;
        }
        if (!any) return;
        PopsShown++;
        Tinderbox.Managers.AudioManager.instance.Play(ShutterRush.Content.GameSounds.Score);
        if (human) vibrationManager?.HapticSuccess();
    }

    private void UpdateScore()
    {
        foreach (var (_, points) in sortedScores)
            if (points > 0 && points - 1 < _popTextRTransforms.Count)
                _popTextRTransforms[points - 1].DOScale(0f, POP_OUT).SetRecyclable();
        scoreListController?.UpdateScoreList();
    }
}
