/*
 * Checks the Animator from the outside: a test builds a small controller in code, gives it to an
 * Animator on a new object, sets parameters and steps the loop through the fixture's Frames and
 * Run. Results are read back as state info, parameter values, child transforms, captured warnings,
 * or the calls noted by the small components declared here. Character() supplies the
 * Idle/Punch/Hit setup shared by several tests. Setting a trigger only arms it, so a frame has to
 * run before the new state can be asserted.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : LoopFixture
{
    /// <summary>
    /// Hashed once and used for writing, while the damping test also reads the value back by the
    /// name "Blend", so both ways must reach the same parameter.
    /// </summary>
    private static readonly int Blend = Animator.StringToHash("Blend");

    /// <summary>Records the animation-event calls it receives.</summary>
    public sealed class Fist : Component
    {
        /// <summary>
        /// Each entry pairs the call with Time.TotalTime at that moment, so a test can check order,
        /// count and timing from one list.
        /// </summary>
        public readonly List<(string what, float time)> Calls = new();

        public void EnablePunchTrigger() => Calls.Add(("on", Time.TotalTime));
        public void DisablePunchTrigger() => Calls.Add(("off", Time.TotalTime));
    }

    /// <summary>
    /// Counts callbacks per instance and collects in Seen the instances that have been entered, in
    /// order of first entry. The test cannot reach an Animator's own copy directly, so Seen is its
    /// way to find them.
    /// </summary>
    public sealed class CountingBehaviour : StateMachineBehaviour
    {
        public int Entered, Exited, Updated;
        /// <summary>
        /// Static, so entries outlive a test; clear it before building animators or older instances
        /// will be counted too.
        /// </summary>
        public static readonly List<CountingBehaviour> Seen = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Entered++;
            if (!Seen.Contains(this)) Seen.Add(this);
        }

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Updated++;
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Exited++;
    }

    /// <summary>
    /// Builds one object holding both a Fist and an Animator, so clip events find their receiver
    /// beside the Animator. Idle loops until Punch is triggered, Hit can interrupt from any state,
    /// and both return to Idle by themselves. Pass a clip to give the Punch state events or another
    /// length; without one it is a plain 0.5 s clip.
    /// </summary>
    private (Animator anim, AnimatorState idle, AnimatorState punch, AnimatorState hit) Character(AnimationClip? punchClip = null)
    {
        var c = new AnimatorController("Character")
            .AddParameter("Blend", AnimatorControllerParameterType.Float)
            .AddParameter("Punch", AnimatorControllerParameterType.Trigger)
            .AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var punch = layer.AddState("Punch", punchClip ?? new AnimationClip("Punch", 0.5f));
        var hit = layer.AddState("Hit", new AnimationClip("Hit", 0.4f));
        idle.AddTransition(punch).When(AnimatorConditionMode.If, "Punch");
        // Exit time counts in clip lengths, not seconds: 1 means one full pass, so the default
        // punch leaves after 0.5 s with no condition needed.
        punch.AddTransition(idle).WithExitTime(1f);
        layer.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, "Hit");
        hit.AddTransition(idle).WithExitTime(1f);
        var go = new GameObject("Character");
        go.AddComponent<Fist>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        return (anim, idle, punch, hit);
    }

    [Fact]
    public void Trigger_StartsItsTransition_IsUsedUp_AndExitTimeReturns()
    {
        var (anim, _, _, _) = Character();
        Frames(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        anim.SetTrigger("Punch");
        Frames(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Punch"));
        // A trigger left set would fire again as soon as the character was back in Idle, so taking
        // the transition must reset it.
        Assert.False(anim.IsTriggerSet("Punch"));

        // 0.6 s outlasts the 0.5 s punch but is well short of a second one, so Idle here means the
        // exit-time transition ran.
        Run(0.6);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // A trigger nobody listens to in this state waits; any-state transitions fire from everywhere.
        anim.SetTrigger(Animator.StringToHash("Hit"));
        Frames(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
    }

    [Fact]
    public void ConditionsOnFloats_AndCrossFades_SwitchAfterTheirDuration()
    {
        var c = new AnimatorController().AddParameter("Speed", AnimatorControllerParameterType.Float);
        var layer = c.AddLayer("Base");
        var stand = layer.AddState("Stand");
        var run = layer.AddState("Run");
        stand.AddTransition(run).When(AnimatorConditionMode.Greater, "Speed", 0.5f).WithDuration(0.25f);
        var anim = new GameObject("A").AddComponent<Animator>();
        anim.Controller = c;

        // Exactly the threshold: Greater is strict, so 0.5 must not start the transition and 0.6
        // must.
        anim.SetFloat("Speed", 0.5f);
        Frames(2);
        Assert.False(anim.IsInTransition(0));
        anim.SetFloat("Speed", 0.6f);
        Frames(1);
        Assert.True(anim.IsInTransition(0));
        // Longer than the 0.25 s fade, so the transition has ended and Run is the current state.
        Run(0.3);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void DampedFloat_ApproachesTheTargetOverAboutTheDampTime()
    {
        var (anim, _, _, _) = Character();
        float dt = 0.02f, previous = 0f;
        var samples = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            // The step is passed in by hand and no frame runs, so the loop alone drives the
            // damping: 100 steps of 0.02 s make 2 s. Sample 14 is the 15th step, which is 0.3 s,
            // one damp time.
            anim.SetFloat(Blend, 1f, 0.3f, dt);
            float v = anim.GetFloat(Blend);
            Assert.True(v >= previous && v <= 1f, "rises steadily and never overshoots");
            previous = v;
            samples.Add(v);
        }
        Assert.InRange(samples[14], 0.55f, 0.85f); // after 0.3 s: most of the way
        Assert.True(samples[^1] > 0.99f);           // after 2 s: there

        // A damp time of zero must set the value outright, with no division by zero and no trace
        // of the earlier approach to 1.
        anim.SetFloat(Blend, 0.25f, 0f, dt);
        Assert.Equal(0.25f, anim.GetFloat("Blend"));
    }

    [Fact]
    public void AnimationEvents_CallTheNamedMethodAtTheirClipTime()
    {
        var swing = new AnimationClip("Punch", 0.5f).AddEvent(0.1f, "EnablePunchTrigger").AddEvent(0.3f, "DisablePunchTrigger");
        var (anim, _, _, _) = Character(swing);
        var fist = anim.GetComponent<Fist>()!;
        Frames(1);
        // Taken before the trigger is set, so the measured times include the delay until the state
        // starts. The upper bounds allow 2.5 frames, about 0.042 s, for that delay and for
        // rounding up to a whole frame.
        float start = Time.TotalTime;
        anim.SetTrigger("Punch");
        Run(1.0);

        Assert.Equal(new[] { "on", "off" }, fist.Calls.Select(c => c.what));
        // Frames are 1/60 s: the state starts in the frame after the trigger, and each call lands in the frame that crosses its time.
        Assert.InRange(fist.Calls[0].time - start, 0.1f, 0.1f + 2.5f / 60f);
        Assert.InRange(fist.Calls[1].time - start, 0.3f, 0.3f + 2.5f / 60f);
    }

    [Fact]
    public void EventAtTheStartOfAClip_FiresAlsoWhenTheStateIsCrossFadedIn()
    {
        var c = new AnimatorController().AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        // An event at time 0 is an edge case: no frame moves from before 0 to after it, so a plain
        // crossing test would miss it.
        var hit = layer.AddState("Hit", new AnimationClip("Hit", 0.4f).AddEvent(0f, "DisablePunchTrigger"));
        layer.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, "Hit").WithDuration(0.1f);
        var go = new GameObject("Character");
        var fist = go.AddComponent<Fist>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        Frames(2);
        anim.SetTrigger("Hit");
        // Three frames are 0.05 s, half of the 0.1 s fade, so the event must fire while Hit is
        // still blending in, and only once.
        Frames(3);
        Assert.Equal(new[] { "off" }, fist.Calls.Select(x => x.what));
    }

    [Fact]
    public void LoopingClip_FiresItsEventOncePerCycle_AndMissingReceiversWarn()
    {
        var c = new AnimatorController();
        // Fist has no Footstep method, so that event has no receiver and must end in a warning,
        // while the other event goes on being delivered.
        c.AddLayer("Base").AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true).AddEvent(0f, "EnablePunchTrigger").AddEvent(0.25f, "Footstep"));
        var go = new GameObject("Walker");
        var fist = go.AddComponent<Fist>();
        go.AddComponent<Animator>().Controller = c;
        // Stops just short of 2.0 s, where a fifth cycle would begin and add another call.
        Run(1.99);
        Assert.Equal(4, fist.Calls.Count); // at 0, 0.5, 1.0, 1.5
        Assert.Contains(Capture.Messages(LogLevel.Warning), m => m.Contains("Footstep"));
    }

    [Fact]
    public void Clip_MovesChildTransformsOverTime()
    {
        // Curve paths are child names below the Animator's own object, joined by slashes, so the
        // hierarchy built below must use the same names. Halfway through the clip the hand should
        // be at y = 1 and the arm at 45 degrees.
        var clip = new AnimationClip("Raise", 1f)
            .SetCurve("Arm/Hand", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 2f, 0f)))
            .SetCurve("Arm", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 90f, 0f)));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Raise", clip);
        var root = new GameObject("Root");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        root.AddComponent<Animator>().Controller = c;

        Run(0.5);
        Assert.InRange(hand.Transform.LocalPosition.Y, 0.95f, 1.05f);
        Assert.InRange(arm.Transform.LocalEulerAngles.Y, 42f, 48f);
        // Brings the total to 1.5 s, past the end of the 1 s clip.
        Run(1.0);
        Assert.Equal(2f, hand.Transform.LocalPosition.Y, 3); // a non-looping clip holds its last pose
    }

    [Fact]
    public void StateBehaviours_AreToldOfEnterUpdateExit_WithACopyPerAnimator()
    {
        // Needed because the list is static and the count below must cover only the two animators
        // made here.
        CountingBehaviour.Seen.Clear();
        var shared = new CountingBehaviour();
        var c = new AnimatorController().AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        a.AddBehaviour(shared);
        a.AddTransition(b).When(AnimatorConditionMode.If, "Go");
        var first = new GameObject("One").AddComponent<Animator>();
        var second = new GameObject("Two").AddComponent<Animator>();
        // Both animators run the same controller asset, so counters kept on its behaviour would
        // mix the two; each must work on its own copy, and the shared one must never be entered.
        first.Controller = c;
        second.Controller = c;

        Frames(3);
        first.SetTrigger("Go");
        Frames(1);

        Assert.Equal(2, CountingBehaviour.Seen.Count);
        Assert.DoesNotContain(shared, CountingBehaviour.Seen);
        // The first animator enters A first, so its copy is at index 0. It went A to B on the
        // trigger, giving one enter and one exit; B carries no behaviour and adds nothing.
        var mine = CountingBehaviour.Seen[0];
        Assert.Equal((1, 1), (mine.Entered, mine.Exited));
        Assert.True(mine.Updated >= 3);
        // Triggers belong to an Animator and not to the controller, so the second one is still in
        // A.
        Assert.Equal(0, CountingBehaviour.Seen[1].Exited);
    }

    [Fact]
    public void LayerWeights_AreClamped_AndBadParametersWarnWithoutThrowing()
    {
        var (anim, _, _, _) = Character();
        Assert.Equal(1f, anim.GetLayerWeight(0));
        // Weights are held to at most 1, but an index beyond the single layer throws instead of
        // being clamped or logged.
        anim.SetLayerWeight(0, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.SetLayerWeight(2, 0.5f));

        anim.SetFloat("Nope", 1f);
        anim.SetTrigger("Blend"); // a float, not a trigger
        // One warning for the unknown name and one for the wrong type. The count is exact, so an
        // extra warning from building the character would fail here as well.
        Assert.Equal(2, Capture.Messages(LogLevel.Warning).Count());
        Assert.Equal(0f, anim.GetFloat("Blend"));
    }

    /// <summary>Reads its child's position in LateUpdate, as a camera following an animated bone would.</summary>
    public sealed class LateReader : Component
    {
        /// <summary>
        /// Holds what the last LateUpdate saw, to be compared with the transform after the frame is
        /// over.
        /// </summary>
        public float SeenY;
        protected override void LateUpdate() => SeenY = Transform.GetChild(0).LocalPosition.Y;
    }

    [Fact]
    public void Pose_IsAppliedBeforeLateUpdate_OfTheSameFrame()
    {
        var clip = new AnimationClip("Rise", 1f)
            .SetCurve("Head", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 1f, 0f)));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Rise", clip);
        var root = new GameObject("Root");
        new GameObject("Head").Transform.SetParent(root.Transform, false);
        // Added ahead of the Animator, so the result cannot come from the Animator merely being
        // the earlier component on the object.
        var reader = root.AddComponent<LateReader>();
        root.AddComponent<Animator>().Controller = c;
        Run(0.5);
        // Exact equality is intended: a pose applied after LateUpdate would leave the reader one
        // frame behind, about 0.017 on this curve. The check below rules out both values simply
        // staying at 0.
        Assert.Equal(root.Transform.GetChild(0).LocalPosition.Y, reader.SeenY);
        Assert.True(reader.SeenY > 0.4f);
    }

    /// <summary>
    /// Out-of-range weights are pulled to the nearest end of 0 to 1 rather than refused.
    /// </summary>
    [Fact]
    public void Rig_WeightIsClamped()
    {
        var rig = new GameObject("Head").AddComponent<Rig>();
        rig.Weight = 1.5f;
        Assert.Equal(1f, rig.Weight);
        rig.Weight = -1f;
        Assert.Equal(0f, rig.Weight);
    }
}
