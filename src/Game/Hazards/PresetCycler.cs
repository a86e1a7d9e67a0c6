using System.Collections;
using Engine;
using Tinderbox.Utils.Components;

namespace ShutterRush.Hazards;

/// <summary>Every <see cref="seconds"/> of game time moves its object's preset positions on to the next, round.</summary>
public sealed class PresetCycler : Component
{
    public float seconds = 3f;

    [NonSerialized] private int _index;

    protected override void Start()
    {
        if (GetComponent<QuickReposComponent>() is { } repos) StartCoroutine(Cycle(repos));
    }

    [NonSerialized] private WaitForSeconds? _wait;

    private IEnumerator Cycle(QuickReposComponent repos)
    {
        _index = repos.startPosIndex;
        while (repos.pos.Length > 1)
        {
            // One wait while the length stays the same (a wait only carries its length, read when yielded).
            if (_wait is null || _wait.Seconds != seconds) _wait = new WaitForSeconds(seconds);
            yield return _wait;
            _index = (_index + 1) % repos.pos.Length;
            repos.SetPos(_index);
        }
    }
}
