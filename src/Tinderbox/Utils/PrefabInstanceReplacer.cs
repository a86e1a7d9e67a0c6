using System.Collections;
using System.Numerics;
using Engine;

namespace Tinderbox.Utils;

/// <summary>Replaces a scene object by a fresh copy of a template where the object stood when this component started.</summary>
public class PrefabInstanceReplacer : Component
{
    public GameObject? instance;
    public GameObject? prefab;
    [NonSerialized] public Vector3 m_startPos;
    [NonSerialized] public Quaternion m_startRot = Quaternion.Identity;

    protected override void Start()
    {
        if (instance is null) return;
        m_startPos = instance.Transform.Position;
        m_startRot = instance.Transform.Rotation;
    }

    public void ResetInstance() => StartCoroutine(Replacing());

    private IEnumerator Replacing()
    {
        Destroy(instance);
        // The old copy leaves at the end of this frame; the new one comes after it.
        yield return WaitForEndOfFrame.Instance;
        if (prefab is null)
        {
            Log.Warning($"\"{Name}\" has no template to replace its instance with.", this);
            yield break;
        }
        instance = Instantiate(prefab, m_startPos, m_startRot);
    }
}
