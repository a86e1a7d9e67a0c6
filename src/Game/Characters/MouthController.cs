// The mouth of a character, twin of the eyes: one atlas cell on its own material instance. A character without a
// mouth surface keeps working: timed mouths then do nothing at all.
using Engine;
using Engine.Rendering;

namespace ShutterRush.Characters;

public class MouthController : Component
{
    public enum MouthPosition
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

    /// <summary>The mouth surface; may be empty.</summary>
    public Renderer? mouthRenderer;

    public MouthPosition MouthState;

    [NonSerialized] private Action? _backToNormal;
    [NonSerialized] private int _currentMouthIndex;

    public void ChangeMouthOffset(MouthPosition pos)
    {
        if (mouthRenderer is { IsDestroyed: false } r && r.Material is { } m) m.SetTextureOffset(MainTex, FaceAtlas.CellOffset((int)pos));
        MouthState = pos;
    }

    // The timer's delegate is made before play, not at the first hit.
    protected override void Awake() => _backToNormal = BackToNormal;

    /// <summary>Shows <paramref name="pos"/> now and normal after <paramref name="time"/> seconds of game time; nothing without a mouth surface.</summary>
    public void SetMouthForLimitedTime(MouthPosition pos, float time)
    {
        if (mouthRenderer is null || mouthRenderer.IsDestroyed) return;
        ChangeMouthOffset(pos);
        CallAfter(time, _backToNormal ??= BackToNormal);
    }

    public void SwitchMouth(bool left)
    {
        _currentMouthIndex = FaceAtlas.Step(_currentMouthIndex, left);
        ChangeMouthOffset((MouthPosition)_currentMouthIndex);
    }

    public static MouthPosition RandomHappy() => (MouthPosition)FaceAtlas.Pick(FaceAtlas.HappyPicks);

    public static MouthPosition RandomSad() => (MouthPosition)FaceAtlas.Pick(FaceAtlas.SadPicks);

    public static MouthPosition RandomStunned() => (MouthPosition)FaceAtlas.Pick(FaceAtlas.StunnedPicks);

    public static MouthPosition RandomPunch() => (MouthPosition)FaceAtlas.Pick(FaceAtlas.PunchPicks);

    private void BackToNormal() => ChangeMouthOffset(MouthPosition.normal);
}
