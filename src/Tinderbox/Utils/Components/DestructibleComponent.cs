/*
 * One call to Destroy starts every configured effect, and a coroutine brings in the remnant later.
 */
using System.Collections;
using Engine;
using Tinderbox.Managers;

namespace Tinderbox.Utils.Components;

/// <summary>Breaks apart when wired responses call <see cref="Destroy"/>: effect now, part gone later, an optional remnant.</summary>
public sealed class DestructibleComponent : Component
{
    public float destroyDelay;
    public GameObject? destructiblePart;
    public GameObject? FX;
    public string sound = "";
    public bool isRemaining;
    public float remainingDelay;
    public GameObject? remainingPart;

    public void Destroy()
    {
        // Qualified because this class has its own Destroy method.
        if (destructiblePart is not null) EngineObject.Destroy(destructiblePart, destroyDelay);
        FX?.SetActive(true);
        // Its delay runs from this call, not from the part's removal: delays of 1 and 3 leave
        // about two seconds between them.
        if (isRemaining) StartCoroutine(ShowRemaining());
        if (sound.Length > 0) AudioManager.instance.Play(sound);
    }

    private IEnumerator ShowRemaining()
    {
        yield return new WaitForSeconds(remainingDelay);
        remainingPart?.SetActive(true);
    }
}
