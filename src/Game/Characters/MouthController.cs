// Minimal mouth until the face controllers land: shows an expression for a limited time.
using System.Collections;
using Engine;

namespace ShutterRush.Characters;

public sealed class MouthController : Component
{
    public enum MouthPosition { normal, happy, angry, dead, sad, stunted, wink, bored, star }

    public MouthPosition MouthState;

    public void ChangeMouthOffset(MouthPosition pos) => MouthState = pos;

    public void SetMouthForLimitedTime(MouthPosition pos, float time)
    {
        ChangeMouthOffset(pos);
        StartCoroutine(BackToNormal(time));
    }

    private IEnumerator BackToNormal(float time)
    {
        yield return new WaitForSeconds(time);
        ChangeMouthOffset(MouthPosition.normal);
    }

    public static MouthPosition RandomPunch() => Rand.Range(0, 4) switch
    {
        0 => MouthPosition.angry,
        1 => MouthPosition.wink,
        2 => MouthPosition.happy,
        _ => MouthPosition.bored,
    };

    public static MouthPosition RandomStunned() => Rand.Range(0, 4) switch
    {
        0 => MouthPosition.stunted,
        1 => MouthPosition.dead,
        2 => MouthPosition.sad,
        _ => MouthPosition.stunted,
    };
}
