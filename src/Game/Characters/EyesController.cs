// The eyes of a character: one surface showing one cell of the expression atlas, changed by moving the texture
// offset of the surface's own material. Timed expressions fall back to normal; a later one never cancels an earlier
// timer, so whichever runs out first wins.
using Engine;
using Engine.Rendering;

namespace ShutterRush.Characters;

public class EyesController : Component
{
    public enum EyePosition
    {
        normal = 0,
        happy = 1,
        angry = 2,
        dead = 3,
        sad = 4,
        stunted = 5,
        wink = 6,
        bored = 7,
        star = 8,
    }

    public static readonly int MainTex = Shader.PropertyToID("_BaseMap");

    /// <summary>The eyes surface (required).</summary>
    public Renderer? eyeRenderer;

    public EyePosition eyeState;

    [NonSerialized] private Action? _backToNormal;
    [NonSerialized] private int _currentEyesIndex;
    [NonSerialized] private bool _warned;

    public void ChangeEyeOffset(EyePosition pos)
    {
        if (eyeRenderer is { IsDestroyed: false } r && r.Material is { } m) m.SetTextureOffset(MainTex, FaceAtlas.CellOffset((int)pos));
        else if (!_warned)
        {
            _warned = true;
            Log.Warning($"{Name}: the eyes controller has no eyes renderer, so expressions do not show.", this);
        }
        eyeState = pos;
    }

    // The timer's delegate is made before play, not at the first photo or hit.
    protected override void Awake() => _backToNormal = BackToNormal;

    /// <summary>Shows <paramref name="pos"/> now and normal after <paramref name="time"/> seconds of game time.</summary>
    public void SetEyesForLimitedTime(EyePosition pos, float time)
    {
        ChangeEyeOffset(pos);
        CallAfter(time, _backToNormal ??= BackToNormal);
    }

    public void SwitchEyes(bool left)
    {
        _currentEyesIndex = FaceAtlas.Step(_currentEyesIndex, left);
        ChangeEyeOffset((EyePosition)_currentEyesIndex);
    }

    public static EyePosition RandomHappy() => (EyePosition)FaceAtlas.Pick(FaceAtlas.HappyPicks);

    public static EyePosition RandomSad() => (EyePosition)FaceAtlas.Pick(FaceAtlas.SadPicks);

    public static EyePosition RandomStunned() => (EyePosition)FaceAtlas.Pick(FaceAtlas.StunnedPicks);

    public static EyePosition RandomPunch() => (EyePosition)FaceAtlas.Pick(FaceAtlas.PunchPicks);

    private void BackToNormal() => ChangeEyeOffset(EyePosition.normal);
}
