using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Core;

/// <summary>Enabling and disabling while timed sequences and tweens run: who stops, who goes on.</summary>
public class LifecycleWithSequencesTests : LoopFixture
{
    private sealed class Walker : Component
    {
        public readonly List<string> Calls = new();
        public int Ticks;

        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void Update() => Calls.Add("Update");

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public LifecycleWithSequencesTests() : base(dt: 0.1)
    {
    }

    [Fact]
    public void DisablingTheComponent_KeepsItsSequencesAndTweens_DeactivatingEndsSequences_DestroyKillsTweens()
    {
        var w = new GameObject("walker").AddComponent<Walker>();
        w.StartCoroutine(w.Tick());
        var tween = w.Transform.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        Frames(2);

        w.Enabled = false;
        int ticks = w.Ticks;
        Frames(2);
        Assert.True(w.Ticks > ticks); // the sequence goes on while the component is off
        Assert.True(w.Transform.Position.X > 3f);
        Assert.DoesNotContain("Update", w.Calls.SkipWhile(c => c != "OnDisable"));

        w.Enabled = true;
        w.GameObject.SetActive(false);
        ticks = w.Ticks;
        Frames(2);
        Assert.Equal(ticks, w.Ticks); // deactivation ended it
        w.GameObject.SetActive(true);
        Frames(1);
        Assert.Equal(ticks, w.Ticks); // and it does not come back
        Assert.Equal(new[] { "OnEnable", "Update", "Update", "OnDisable", "OnEnable", "OnDisable", "OnEnable", "Update" }, w.Calls);

        EngineObject.Destroy(w.GameObject);
        Frames(2); // removed at the end of the first frame, the tween dropped in the next tween update
        Assert.False(DOTween.IsTweening(w.Transform));
        Assert.False(tween.IsActive());
        Frames(3); // the killed tween never touches the destroyed object
        Assert.Empty(Capture.Entries.Where(e => e.Level >= LogLevel.Error));
    }
}
