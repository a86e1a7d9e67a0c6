// Which music plays when: the menu's track in the menu, the level's (or on a bonus level the bonus track) while a
// level runs, and at the ranking its fanfare over the menu's track fading back in. Follows the game state and the
// sound switch (turned on again, the music of the moment comes back, not the first track). The choice itself is a
// rule on plain values; the component only wires it to the state and the audio manager.
using Engine;
using ShutterRush.Content;
using ShutterRush.UI;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Services;

public sealed class MusicDirector : Component
{
    public enum Moment { Menu, Playing, Ranking }

    public GameStateVariable gameState = null!;
    public GameStateSO menuState = null!;
    public GameStateSO playingState = null!;
    public GameStateSO levelCompletedState = null!;
    public IntVariable playerLevelCurrent = null!;
    public BoolVariable? isAudio;

    /// <summary>Seconds of the cross-fade into a level's track.</summary>
    public float toLevelFade = 1.2f;

    /// <summary>Seconds of the cross-fade back to the menu's track (long: the ranking's fanfare plays over it).</summary>
    public float toMenuFade = 2.5f;

    [NonSerialized] private Action? _onState, _onAudio;

    /// <summary>The track for a moment of the game on level number <paramref name="level"/>.</summary>
    public static string TrackFor(Moment moment, int level) => moment switch
    {
        Moment.Playing => LevelBar.For(level).BonusShining ? GameMusic.Bonus : GameMusic.Level,
        _ => GameMusic.Menu,
    };

    protected override void OnEnable()
    {
        _onState ??= OnStateChanged;
        _onAudio ??= Resume;
        gameState.AddOnChangeCallback(_onState);
        isAudio?.AddOnChangeCallback(_onAudio);
        Resume();
    }

    protected override void OnDisable()
    {
        if (_onState is not null) gameState.RemoveOnChangeCallback(_onState);
        if (_onAudio is not null) isAudio?.RemoveOnChangeCallback(_onAudio);
    }

    private Moment Current =>
        ReferenceEquals(gameState.v, playingState) ? Moment.Playing
        : ReferenceEquals(gameState.v, levelCompletedState) ? Moment.Ranking
        : Moment.Menu;

    private void OnStateChanged()
    {
        var moment = Current;
        if (moment == Moment.Ranking) AudioManager.instance.Play(GameSounds.RankingSting);
        AudioManager.instance.CrossFadeMusic(TrackFor(moment, playerLevelCurrent.v), moment == Moment.Playing ? toLevelFade : toMenuFade);
    }

    // After the audio manager's own reaction to the switch (which starts its first track), back to this moment's.
    private void Resume()
    {
        if (isAudio is { v: false }) return;
        AudioManager.instance.CrossFadeMusic(TrackFor(Current, playerLevelCurrent.v), 0.3f);
    }
}
