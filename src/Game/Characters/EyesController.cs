// The eyes of a character: one cell of a 3 x 3 expression atlas, shown by moving the "_BaseMap" offset of the
// renderer's own material. Expressions shown for a limited time fall back to normal.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Characters;

public sealed class EyesController : Component
{
    public enum EyePosition { normal = 0, happy = 1, angry = 2, dead = 3, sad = 4, stunted = 5, wink = 6, bored = 7, star = 8 }

    public Renderer? eyeRenderer;
    public EyePosition eyeState;

    private static readonly int MainTex = Shader.PropertyToID("_BaseMap");

    public void ChangeEyeOffset(EyePosition pos)
    {
        var offset = pos switch
        {
            EyePosition.happy => new Vector2(0.33f, 0f),
            EyePosition.angry => new Vector2(0.66f, 0f),
            EyePosition.dead => new Vector2(0f, 0.66f),
            EyePosition.sad => new Vector2(0.33f, 0.66f),
            EyePosition.stunted => new Vector2(0.66f, 0.66f),
            EyePosition.wink => new Vector2(0f, 0.33f),
            EyePosition.bored => new Vector2(0.33f, 0.33f),
            EyePosition.star => new Vector2(0.66f, 0.33f),
            _ => Vector2.Zero,
        };
        eyeRenderer?.Material?.SetTextureOffset(MainTex, offset);
        eyeState = pos;
    }

    public void SetEyesForLimitedTime(EyePosition pos, float time)
    {
        ChangeEyeOffset(pos);
        StartCoroutine(BackToNormal(time));
    }

    private IEnumerator BackToNormal(float time)
    {
        yield return new WaitForSeconds(time);
        ChangeEyeOffset(EyePosition.normal);
    }

    public static EyePosition RandomHappy() => Rand.Range(0, 4) switch
    {
        0 => EyePosition.happy,
        1 => EyePosition.wink,
        2 => EyePosition.star,
        _ => EyePosition.normal,
    };

    public static EyePosition RandomSad() => Rand.Range(0, 4) switch
    {
        0 => EyePosition.angry,
        1 => EyePosition.dead,
        2 => EyePosition.sad,
        _ => EyePosition.bored,
    };
}
