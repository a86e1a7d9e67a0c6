using System.Collections;
using System.Numerics;
using Engine;

namespace ShutterRush.Pooling;

/// <summary>Makes copies of a template at a target, one every <see cref="rate"/> seconds, until it has made
/// <see cref="count"/> of them (−1: no limit) or is stopped. Once stopped it stays stopped.</summary>
public class PrefabInstantiator : Component
{
    public GameObject? prefab;
    public Transform? parent;
    public Transform? target;
    public Vector3 positionOffsetFromTarget;
    public bool onStart;
    public int count = -1;
    public float rate = 1f;

    [NonSerialized] public bool stopped;
    [NonSerialized] public int counter;

    protected override void Start()
    {
        counter = 0;
        if (count == -1) count = int.MaxValue;
        if (onStart) StartInstantiate();
    }

    /// <summary>Starts another making sequence beside any running one; the counter carries on.</summary>
    public void StartInstantiate() => StartCoroutine(Making());

    public void StopInstantiate() => stopped = true;

    private IEnumerator Making()
    {
        if (prefab is null)
        {
            Log.Warning($"\"{Name}\" has no template to make copies of.", this);
            yield break;
        }
        while (!stopped && counter < count)
        {
            var at = (target ?? Transform).Position + positionOffsetFromTarget;
            Instantiate(prefab, at, Quaternion.Identity, parent);
            counter++;
            yield return new WaitForSeconds(rate);
        }
    }
}
