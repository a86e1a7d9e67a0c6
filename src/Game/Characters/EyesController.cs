// Minimal eyes until the face controllers land: shows an expression for a limited time.
using System.Collections;
using Engine;

namespace ShutterRush.Characters;

public sealed class EyesController : Component
{
    public enum EyePosition { normal, happy, angry, dead, sad, stunted, wink, bored, star }

    public EyePosition eyeState;

    public void ChangeEyeOffset(EyePosition pos) => eyeState = pos;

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

    public static EyePosition RandomPunch() => Rand.Range(0, 4) switch
    {
        0 => EyePosition.angry,
        1 => EyePosition.wink,
        2 => EyePosition.happy,
        _ => EyePosition.bored,
    };

    public static EyePosition RandomStunned() => Rand.Range(0, 4) switch
    {
        0 => EyePosition.stunted,
        1 => EyePosition.dead,
        2 => EyePosition.sad,
        _ => EyePosition.stunted,
    };
}
