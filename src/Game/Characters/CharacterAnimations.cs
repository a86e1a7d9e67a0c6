// The character's animator set-up, made by code: a locomotion blend on "Blend" (0 standing, 1 full run), a
// punch swing on the trigger "Punch" whose events open and close the fist's trigger volume, and a hit reaction
// on "Hit". Every clip keys the same set of joints, so a clip cut short never leaves a joint where it was.
using System.Numerics;
using Engine.Animation;

namespace ShutterRush.Characters;

/// <summary>
/// CreateController builds the four clips and joins them into states. Each clip starts as a Keys
/// set holding the full rest pose and then overrides the curves it moves, so a new animated joint
/// has to be added to the Keys constructor as well as to the clip.
/// </summary>
public static class CharacterAnimations
{
    public const string BlendParameter = "Blend";
    public const string PunchParameter = "Punch";
    public const string HitParameter = "Hit";

    public const string LocomotionState = "Locomotion";
    public const string PunchState = "Punch";
    public const string HitState = "Hit";

    /// <summary>
    /// Sent as event names by the punch and hit clips, so a receiver has to answer to exactly these
    /// strings.
    /// </summary>
    public const string EnablePunchTrigger = "EnablePunchTrigger";
    public const string DisablePunchTrigger = "DisablePunchTrigger";

    /// <summary>Length of the punch swing in seconds.</summary>
    public const float PunchLength = 0.4f;

    /// <summary>When, within the swing, the fist turns live and dead again.</summary>
    public const float PunchTriggerOn = 0.1f;
    /// <summary>
    /// The fist is live for 0.2 s. The arm is fully out from 0.14 to 0.28 s, so the window opens
    /// during the thrust and closes just after the recoil begins.
    /// </summary>
    public const float PunchTriggerOff = 0.3f;

    public const float HitLength = 0.5f;

    // Rest pose of the animated joints (local values); the template builds its parts at these.
    internal static readonly Vector3 ArmRightRest = new(0.47f, 0.95f, 0f);
    /// <summary>
    /// The left side mirrors the right: X changes sign for positions, Z for angles, which are in
    /// degrees.
    /// </summary>
    internal static readonly Vector3 ArmLeftRest = new(-0.47f, 0.95f, 0f);
    internal static readonly Vector3 ArmRightAngles = new(0f, 0f, 12f);
    internal static readonly Vector3 ArmLeftAngles = new(0f, 0f, -12f);
    internal static readonly Vector3 FistRest = new(0f, -0.45f, 0f);
    internal static readonly Vector3 SleeveRest = new(0f, -0.2f, 0f);
    internal static readonly Vector3 BodyRest = new(0f, 0.9f, 0f);
    internal static readonly Vector3 FootRightRest = new(0.2f, 0.07f, 0.04f);
    internal static readonly Vector3 FootLeftRest = new(-0.2f, 0.07f, 0.04f);

    /// <summary>
    /// Joint paths, parent first and separated by slashes, made from the template's own names. A
    /// rename there carries over, but moving a part to another parent means changing its path here.
    /// </summary>
    internal const string Model = CharacterTemplate.ModelName;
    internal const string Body = Model + "/" + CharacterTemplate.BodyName;
    internal const string ArmR = Model + "/" + CharacterTemplate.ArmRightName;
    internal const string ArmL = Model + "/" + CharacterTemplate.ArmLeftName;
    internal const string FistR = ArmR + "/" + CharacterTemplate.FistRightName;
    internal const string FistL = ArmL + "/" + CharacterTemplate.FistLeftName;
    internal const string SleeveR = ArmR + "/" + CharacterTemplate.SleeveRightName;
    internal const string SleeveL = ArmL + "/" + CharacterTemplate.SleeveLeftName;
    internal const string FootR = Model + "/" + CharacterTemplate.FootRightName;
    internal const string FootL = Model + "/" + CharacterTemplate.FootLeftName;

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Character");
        c.AddParameter(BlendParameter, AnimatorControllerParameterType.Float);
        c.AddParameter(PunchParameter, AnimatorControllerParameterType.Trigger);
        c.AddParameter(HitParameter, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        // Idle sits at 0 and Run at 1, so values between them mix the two poses. Both clips last
        // one second and key the same joints.
        var move = new BlendTree("Locomotion", BlendParameter).AddChild(Idle(), 0f).AddChild(Run(), 1f);
        var locomotion = layer.AddState(LocomotionState, move);
        var punch = layer.AddState(PunchState, Punch());
        var hit = layer.AddState(HitState, Hit());
        layer.DefaultState = locomotion;
        // Starting from any state lets a hit interrupt a punch, which may then never reach its own
        // closing event.
        layer.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, HitParameter).WithDuration(0.05f);
        layer.AddAnyStateTransition(punch).When(AnimatorConditionMode.If, PunchParameter).WithDuration(0.04f);
        // The punch and hit states have no condition on their way back to locomotion, only the
        // exit time, so nothing needs to reset them from outside.
        punch.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.12f);
        hit.AddTransition(locomotion).WithExitTime(1f).WithDuration(0.15f);
        return c;
    }

    /// <summary>Standing: a slow sway and breath.</summary>
    private static AnimationClip Idle()
    {
        // First and last keys are equal on each curve, so the loop has no jump. Feet, fists and
        // arm positions are not set here and stay at rest.
        var k = new Keys(1f);
        k.Set(Model, AnimatedProperty.LocalPosition, (0f, V(0, 0, 0)), (0.5f, V(0, 0.015f, 0)), (1f, V(0, 0, 0)));
        k.Set(Model, AnimatedProperty.LocalEulerAngles, (0f, V(0, 0, -2.5f)), (0.5f, V(0, 0, 2.5f)), (1f, V(0, 0, -2.5f)));
        k.Set(Body, AnimatedProperty.LocalScale, (0f, V(1, 1, 1)), (0.5f, V(1.02f, 0.98f, 1.02f)), (1f, V(1, 1, 1)));
        // The arms open outwards together: Z goes from 12 to 17 on the right and from -12 to -17
        // on the left.
        k.Set(ArmR, AnimatedProperty.LocalEulerAngles, (0f, ArmRightAngles), (0.5f, ArmRightAngles + V(0, 0, 5)), (1f, ArmRightAngles));
        k.Set(ArmL, AnimatedProperty.LocalEulerAngles, (0f, ArmLeftAngles), (0.5f, ArmLeftAngles - V(0, 0, 5)), (1f, ArmLeftAngles));
        return k.Build("Idle", loop: true);
    }

    /// <summary>Full speed: two strides a second, a bounce each step, arms pumping against the feet.</summary>
    private static AnimationClip Run()
    {
        var k = new Keys(1f);
        // Steps of 0.125 s give nine keys with the high value at 0.125, 0.375, 0.625 and 0.875 s:
        // four bounces a second, one for each step of two strides.
        k.Set(Model, AnimatedProperty.LocalPosition, Steps(0.125f, V(0, 0, 0), V(0, 0.09f, 0)));
        k.Set(Model, AnimatedProperty.LocalEulerAngles, Steps(0.25f, V(10, 0, -4), V(10, 0, 4)));
        // Uses the same step as the bounce, so the body is squashed at the low points and
        // stretched at the high ones.
        k.Set(Body, AnimatedProperty.LocalScale, Steps(0.125f, V(1.04f, 0.95f, 1.04f), V(0.98f, 1.03f, 0.98f)));
        // The two arms swap extremes every quarter second: at 0 s the right is at X -50 and the
        // left at 45, at 0.25 s the reverse.
        k.Set(ArmR, AnimatedProperty.LocalEulerAngles, Steps(0.25f, ArmRightAngles + V(-50, 0, 4), ArmRightAngles + V(45, 0, 4)));
        k.Set(ArmL, AnimatedProperty.LocalEulerAngles, Steps(0.25f, ArmLeftAngles + V(45, 0, -4), ArmLeftAngles + V(-50, 0, -4)));
        k.Set(FootR, AnimatedProperty.LocalPosition, Stride(FootRightRest, 0f));
        // A stride lasts half a second, so a phase of 0.25 puts the left foot half a cycle away
        // from the right.
        k.Set(FootL, AnimatedProperty.LocalPosition, Stride(FootLeftRest, 0.25f));
        return k.Build("Run", loop: true);
    }

    /// <summary>A right jab: wind back, shoot the fist forward (the arm stretches), hold, recoil.</summary>
    private static AnimationClip Punch()
    {
        const float l = PunchLength;
        var k = new Keys(l);
        var armOut = V(-92, -18, 0);
        var shoulderOut = ArmRightRest + V(-0.09f, 0.05f, 0.12f);
        // The shared timing of the jab: wound back at 0.06, out at 0.14, held to 0.28, home at
        // 0.4. Each curve ends on its rest value, so the blend back to locomotion starts from a
        // neutral pose.
        k.Set(ArmR, AnimatedProperty.LocalEulerAngles, (0f, ArmRightAngles), (0.06f, V(25, 0, 20)), (0.14f, armOut), (0.28f, armOut), (l, ArmRightAngles));
        k.Set(ArmR, AnimatedProperty.LocalPosition, (0f, ArmRightRest), (0.14f, shoulderOut), (0.28f, shoulderOut), (l, ArmRightRest));
        // The repeated rest key at 0.06 holds the fist still during the wind-back; without it the
        // arm would begin to stretch at once. The move is along the arm, from 0.45 to 0.95 below
        // the shoulder joint.
        k.Set(FistR, AnimatedProperty.LocalPosition, (0f, FistRest), (0.06f, FistRest), (0.14f, V(0, -0.95f, 0)), (0.28f, V(0, -0.95f, 0)), (l, FistRest));
        k.Set(FistR, AnimatedProperty.LocalScale, (0f, V(1, 1, 1)), (0.14f, V(1.35f, 1.35f, 1.35f)), (0.28f, V(1.35f, 1.35f, 1.35f)), (l, V(1, 1, 1)));
        // Position and scale have to change together. The sleeve mesh is 0.46 long, so at rest it
        // spans about 0.03 to -0.43 along the arm; centred at -0.45 and scaled by 2.1 it spans
        // about 0.03 to -0.93. The shoulder end stays put while the other end follows the fist.
        k.Set(SleeveR, AnimatedProperty.LocalPosition, (0f, SleeveRest), (0.06f, SleeveRest), (0.14f, V(0, -0.45f, 0)), (0.28f, V(0, -0.45f, 0)), (l, SleeveRest));
        k.Set(SleeveR, AnimatedProperty.LocalScale, (0f, V(1, 1, 1)), (0.06f, V(1, 1, 1)), (0.14f, V(1, 2.1f, 1)), (0.28f, V(1, 2.1f, 1)), (l, V(1, 1, 1)));
        k.Set(ArmL, AnimatedProperty.LocalEulerAngles, (0f, ArmLeftAngles), (0.14f, ArmLeftAngles + V(30, 0, -10)), (0.28f, ArmLeftAngles + V(30, 0, -10)), (l, ArmLeftAngles));
        // The torso twists 12 degrees one way to wind up and 14 the other way on the strike.
        k.Set(Model, AnimatedProperty.LocalEulerAngles, (0f, V(0, 0, 0)), (0.06f, V(-4, 12, 0)), (0.14f, V(8, -14, 0)), (0.28f, V(8, -14, 0)), (l, V(0, 0, 0)));
        var clip = k.Build("Punch", loop: false);
        clip.AddEvent(PunchTriggerOn, EnablePunchTrigger);
        clip.AddEvent(PunchTriggerOff, DisablePunchTrigger);
        return clip;
    }

    /// <summary>Knocked back: the body squashes and tips back, arms fly up, then it settles.</summary>
    private static AnimationClip Hit()
    {
        const float l = HitLength;
        var k = new Keys(l);
        // The curves peak at about 0.1 s and are back at rest by the end. As in the punch, that
        // gives the return blend a neutral start.
        k.Set(Model, AnimatedProperty.LocalEulerAngles, (0f, V(0, 0, 0)), (0.08f, V(-22, 0, 8)), (0.3f, V(-8, 0, -5)), (l, V(0, 0, 0)));
        k.Set(Model, AnimatedProperty.LocalPosition, (0f, V(0, 0, 0)), (0.1f, V(0, 0.12f, 0)), (0.25f, V(0, 0, 0)), (l, V(0, 0, 0)));
        // Squashes to 0.85 of its height, overshoots to 1.06 and settles, widening as it shortens
        // and narrowing as it stretches.
        k.Set(Body, AnimatedProperty.LocalScale, (0f, V(1, 1, 1)), (0.08f, V(1.15f, 0.85f, 1.15f)), (0.2f, V(0.95f, 1.06f, 0.95f)), (l, V(1, 1, 1)));
        k.Set(ArmR, AnimatedProperty.LocalEulerAngles, (0f, ArmRightAngles), (0.1f, V(-20, 0, 125)), (0.3f, V(-10, 0, 60)), (l, ArmRightAngles));
        k.Set(ArmL, AnimatedProperty.LocalEulerAngles, (0f, ArmLeftAngles), (0.1f, V(-20, 0, -125)), (0.3f, V(-10, 0, -60)), (l, ArmLeftAngles));
        var clip = k.Build("Hit", loop: false);
        // A hit can cut the swing short before its closing event: close the fist here too.
        clip.AddEvent(0f, DisablePunchTrigger);
        return clip;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Alternates two values every <paramref name="step"/> seconds over one second, starting and ending on <paramref name="a"/>.</summary>
    private static (float, Vector3)[] Steps(float step, Vector3 a, Vector3 b)
    {
        // The rounding absorbs float error in the division. The count has to be even for the last
        // key to land on the first value: 0.125 gives 8 and 0.25 gives 4, while an odd count would
        // end on the second value and make a loop jump.
        int n = (int)MathF.Round(1f / step);
        var keys = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++) keys[i] = (i * step, i % 2 == 0 ? a : b);
        return keys;
    }

    /// <summary>A foot swinging forward and back twice a second, lifted while it passes under the body.</summary>
    private static (float, Vector3)[] Stride(Vector3 rest, float phase)
    {
        // Nine keys an eighth of a second apart cover two full cycles, so the last key equals the
        // first and the loop closes.
        var keys = new (float, Vector3)[9];
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // The phase is in seconds, added before scaling to two turns a second: 0.25 becomes
            // half a turn.
            float a = (t + phase) * MathF.Tau * 2f;
            // Clamping the negative half of the sine keeps the foot at rest height for half of
            // each cycle. With phase 0, key 1 is at a quarter turn, lifted 0.1 and level with its
            // rest Z; key 3 is level too but not lifted.
            float lift = MathF.Max(0f, MathF.Sin(a)) * 0.1f;
            keys[i] = (t, rest + new Vector3(0f, lift, MathF.Cos(a) * 0.2f));
        }
        return keys;
    }

    /// <summary>Keys of one clip, starting from the rest pose of every animated joint.</summary>
    private sealed class Keys
    {
        private readonly float _length;
        /// <summary>
        /// One curve for each pair of joint path and property, so setting a pair again replaces its
        /// curve.
        /// </summary>
        private readonly Dictionary<(string, AnimatedProperty), Keyframe[]> _curves = new();

        /// <summary>
        /// Has to list every pair that any clip sets. A pair missing here would be keyed by some
        /// clips and not by others, and could stay displaced when its clip is cut off.
        /// </summary>
        public Keys(float length)
        {
            _length = length;
            Rest(Model, AnimatedProperty.LocalPosition, Vector3.Zero);
            Rest(Model, AnimatedProperty.LocalEulerAngles, Vector3.Zero);
            Rest(Body, AnimatedProperty.LocalScale, Vector3.One);
            Rest(ArmR, AnimatedProperty.LocalPosition, ArmRightRest);
            Rest(ArmL, AnimatedProperty.LocalPosition, ArmLeftRest);
            Rest(ArmR, AnimatedProperty.LocalEulerAngles, ArmRightAngles);
            Rest(ArmL, AnimatedProperty.LocalEulerAngles, ArmLeftAngles);
            Rest(FistR, AnimatedProperty.LocalPosition, FistRest);
            Rest(FistR, AnimatedProperty.LocalScale, Vector3.One);
            Rest(SleeveR, AnimatedProperty.LocalPosition, SleeveRest);
            Rest(SleeveR, AnimatedProperty.LocalScale, Vector3.One);
            Rest(FootR, AnimatedProperty.LocalPosition, FootRightRest);
            Rest(FootL, AnimatedProperty.LocalPosition, FootLeftRest);
        }

        /// <summary>
        /// Two equal keys at the start and the end hold the value constant over the whole clip.
        /// </summary>
        private void Rest(string path, AnimatedProperty p, Vector3 v) => _curves[(path, p)] = new[] { new Keyframe(0f, v), new Keyframe(_length, v) };

        /// <summary>
        /// Replaces the rest curve outright and merges nothing, so callers give keys from 0 to the
        /// clip's length, in ascending time. Neither is checked here.
        /// </summary>
        public void Set(string path, AnimatedProperty p, params (float t, Vector3 v)[] keys) =>
            _curves[(path, p)] = keys.Select(k => new Keyframe(k.t, k.v)).ToArray();

        public AnimationClip Build(string name, bool loop)
        {
            var clip = new AnimationClip(name, _length, loop);
            foreach (var ((path, p), keys) in _curves) clip.SetCurve(path, p, keys);
            return clip;
        }
    }
}
