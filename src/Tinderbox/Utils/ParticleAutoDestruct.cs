/*
 * Polls a particle effect from a coroutine begun on each enable, so an object that was only
 * deactivated is watched again when it is reused.
 */
using System.Collections;
using Engine;
using Engine.Effects;

namespace Tinderbox.Utils;

/// <summary>Removes (or only deactivates) its object once its particle effect, children included, has died out.</summary>
public class ParticleAutoDestruct : Component
{
    public bool onlyDeactivate;
    public float checkRate = 0.5f;
    [NonSerialized] public ParticleSystem? m_particle;

    protected override void OnEnable()
    {
        m_particle = GetComponent<ParticleSystem>();
        StartCoroutine(Checking());
    }

    private IEnumerator Checking()
    {
        // Without a particle system the object is left as it is.
        if (m_particle is null) yield break;
        while (true)
        {
            // The wait precedes the first test, so an effect gets one checkRate to start before it
            // can count as over.
            yield return new WaitForSeconds(checkRate);
            if (!EngineObject.IsAlive(m_particle)) yield break;
            if (m_particle.IsAlive(true)) continue;
            if (onlyDeactivate) GameObject.SetActive(false);
            else Destroy(GameObject);
            yield break;
        }
    }
}
