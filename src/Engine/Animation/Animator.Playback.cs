// The per-frame step of an animator: state time, events, transitions, behaviours, then the blended pose.
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Advances by <paramref name="dt"/> seconds of animation time and writes the pose (AnimationSystem calls it).</summary>
    public void Evaluate(float dt)
    {
        // Assigning another Controller takes effect here: parameters, layers and bindings are
        // rebuilt, so values set for the old one are gone.
        EnsureBuilt();
        if (Controller is null || _layers is null) return;
        // Speed scales state time and fade time alike. At 0 both stand still, but transitions are
        // still tested and behaviours still updated.
        dt *= Speed;
        _final.Clear();
        for (int li = 0; li < _layers.Length; li++)
        {
            var run = _layers[li];
            var layer = Controller.Layers[li];
            if (run.State is null)
            {
                // A layer with nothing to play adds nothing to the pose, and the layers after it
                // still run.
                if (layer.DefaultState is null) continue;
                Enter(li, run, layer.DefaultState, 0f);
            }
            Advance(li, run, dt);
            // Leaving before Apply means this frame writes no transform at all, not even for the
            // layers already blended into _final.
            if (!IsActiveAndEnabled) return; // an event or behaviour switched us off
            run.Pose.Clear();
            // Share of the incoming state: 0.1 s into a 0.4 s fade gives 0.25, so the current
            // state is sampled with 0.75.
            float fade = run.Next is null ? 0f : (run.FadeDuration > 0 ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f);
            run.State!.Motion?.Sample(this, run.Time / MotionLength(run.State), 1f - fade, run.Pose);
            if (run.Next is { } next) next.Motion?.Sample(this, run.NextTime / MotionLength(next), fade, run.Pose);
            // The base layer counts fully whatever weight was stored for it, since there is no
            // layer below to show through.
            Blend(run.Pose, li == 0 ? 1f : run.Weight);
        }
        Apply();
    }

    private void Advance(int li, LayerRun run, float dt)
    {
        var state = run.State!;
        float before = run.Time;
        // Time is in seconds and is not wrapped at the clip's end; looping events and exit times
        // rely on it growing on.
        run.Time += dt * state.Speed;
        // A receiver may call Play, which replaces State and clears Next, so both are read from
        // run again below.
        FireEvents(state, before, run.Time);
        if (run.Next is { } next)
        {
            float nb = run.NextTime;
            run.NextTime += dt * next.Speed;
            FireEvents(next, nb, run.NextTime);
            run.FadeElapsed += dt;
            // The fade is over: the old state exits and the next one carries on at the time it
            // reached while fading in, so its motion does not jump. Its enter call came in Begin
            // and is not repeated. With a duration of 0.25 s and steps of 0.1 s this happens on
            // the third step.
            if (run.FadeElapsed >= run.FadeDuration)
            {
                Exit(li, state, run.Time);
                run.State = next;
                run.Time = run.NextTime;
                run.Next = null;
            }
        }
        if (run.State is null) return;
        foreach (var b in BehavioursOf(run.State)) Notify(b, 1, run.State, run.Time, li);
        // A running fade is not interrupted by another transition; only Play cuts it short.
        // Triggers set meanwhile stay set until a transition uses them.
        if (run.Next is null) TryTransitions(li, run);
    }

    private void TryTransitions(int li, LayerRun run)
    {
        var layer = Controller!.Layers[li];
        // Any-state transitions come before the state's own, and within a list the first that
        // passes wins. One that leads to the current state is skipped, or it would restart that
        // state for as long as its conditions hold.
        foreach (var t in layer.AnyStateTransitions)
            if (t.Destination != run.State && Passes(t, run)) { Begin(li, run, t); return; }
        foreach (var t in run.State!.Transitions)
            if (Passes(t, run)) { Begin(li, run, t); return; }
    }

    private bool Passes(AnimatorStateTransition t, LayerRun run)
    {
        // Exit time is in lengths of the motion, counted from entry: 0.75 of a 2 s clip passes
        // from 1.5 s on and stays passed in later loops.
        if (t.HasExitTime && run.Time / MotionLength(run.State!) < t.ExitTime) return false;
        // With neither exit time nor conditions there is nothing to wait for, and such a
        // transition never starts.
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
        {
            // All conditions must hold, and one on a parameter the controller lacks counts as not
            // met.
            if (!_params!.TryGetValue(c.ParameterId, out var p)) return false;
            // Every parameter type is stored as a float, with bools and triggers as 1 or 0, so one
            // comparison per mode serves them all.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Value != 0,
                AnimatorConditionMode.IfNot => p.Value == 0,
                AnimatorConditionMode.Greater => p.Value > c.Threshold,
                AnimatorConditionMode.Less => p.Value < c.Threshold,
                AnimatorConditionMode.Equals => p.Value == c.Threshold,
                AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(int li, LayerRun run, AnimatorStateTransition t)
    {
        // A transition uses up the triggers it tested.
        foreach (var c in t.Conditions)
            if (_params!.TryGetValue(c.ParameterId, out var p) && p.Type == AnimatorControllerParameterType.Trigger)
            {
                p.Value = 0;
                // Param is a struct, so p is a copy and the change is lost unless it is stored
                // back.
                _params[c.ParameterId] = p;
            }
        // Without a duration the states swap at once, exit before enter, and this same Evaluate
        // already samples the new state.
        if (t.Duration <= 0f)
        {
            Exit(li, run.State!, run.Time);
            Enter(li, run, t.Destination, 0f);
            return;
        }
        // State stays the current one during the fade and exits only when Advance completes it.
        run.Next = t.Destination;
        // As in Enter: just before 0, so events at the clip's very start fire on the first advance.
        run.NextTime = -1e-6f;
        run.FadeElapsed = 0f;
        run.FadeDuration = t.Duration;
        // The incoming state is entered as the fade starts, but gets update calls only once it has
        // become the current state.
        foreach (var b in BehavioursOf(t.Destination)) Notify(b, 0, t.Destination, 0f, li);
    }

    /// <summary>
    /// Neither exits the old state nor clears Next; a caller replacing a running state must do both
    /// first.
    /// </summary>
    private void Enter(int li, LayerRun run, AnimatorState state, float time)
    {
        run.State = state;
        run.Time = time;
        // Events at the very start of the clip fire on the first advance.
        if (time == 0f) run.Time = -1e-6f;
        // Behaviours are told 0 rather than the tiny negative start time.
        foreach (var b in BehavioursOf(state)) Notify(b, 0, state, MathF.Max(0, run.Time), li);
    }

    private void Exit(int li, AnimatorState state, float time)
    {
        foreach (var b in BehavioursOf(state)) Notify(b, 2, state, time, li);
    }

    /// <summary>
    /// The copies are made once per state and kept, so enter, update and exit reach the same
    /// instances and what they store in between survives.
    /// </summary>
    private StateMachineBehaviour[] BehavioursOf(AnimatorState s)
    {
        if (s.Behaviours.Count == 0) return Array.Empty<StateMachineBehaviour>();
        if (!_behaviours!.TryGetValue(s, out var list))
        {
            list = s.Behaviours.Select(b => b.Copy()).ToArray();
            _behaviours[s] = list;
        }
        return list;
    }

    /// <summary>Calls enter (0), update (1) or exit (2) of a behaviour; an exception is logged and ends only that call.</summary>
    private void Notify(StateMachineBehaviour b, int what, AnimatorState state, float time, int layer)
    {
        try
        {
            var info = Info(state, time);
            if (what == 0) b.OnStateEnter(this, info, layer);
            else if (what == 1) b.OnStateUpdate(this, info, layer);
            else b.OnStateExit(this, info, layer);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    // ---- events ----

    private void FireEvents(AnimatorState state, float from, float to)
    {
        // Events belong to plain clips only, not blend trees. The span excludes from and includes
        // to, so an event on the border of two steps fires once; time that stands still or runs
        // backwards fires none.
        if (state.Motion is not AnimationClip clip || clip.Events.Count == 0 || to <= from) return;
        var events = clip.Events;
        float len = clip.Length;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time > from && events[i].Time <= to) Send(clip, events[i]);
            return;
        }
        // Each loop of the clip passes every event once.
        int first = (int)MathF.Floor(from / len), last = (int)MathF.Floor(to / len);
        // A long step can cross several loops. With a length of 1 and a step from 0.9 to 2.1, k
        // runs from 0 to 2, and an event at 0.5 is tried at 0.5, 1.5 and 2.5; only 1.5 lies in the
        // span.
        for (int k = first; k <= last; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = k * len + events[i].Time;
                if (at > from && at <= to) Send(clip, events[i]);
            }
    }

    // A receiver per component type and function name, compiled once into a call that allocates nothing.
    private static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>?> s_receivers = new();

    /// <summary>
    /// Reused from event to event to avoid an allocation; Prepare borrows it too while it compiles
    /// receivers.
    /// </summary>
    private readonly List<Component> _sendTargets = new();
    /// <summary>
    /// True while _sendTargets is being walked; refilling the list then would make the outer
    /// foreach throw.
    /// </summary>
    private bool _sending;

    private void Send(AnimationClip clip, AnimationEvent e)
    {
        // A receiver that makes this animator send again gets a list of its own.
        var targets = _sending ? new List<Component>() : _sendTargets;
        // Only the outermost call may reset the flag, because a nested one returns while the outer
        // list is still in use.
        bool outer = !_sending;
        _sending = true;
        try
        {
            targets.Clear();
            GameObject.GetComponents(targets);
            bool received = false;
            foreach (var c in targets)
            {
                // Disabled components do not count as receivers, so an event that finds only those
                // ends in the warning below.
                if (c is Transform || !c.Enabled) continue;
                var call = Receiver(c.GetType(), e.FunctionName);
                if (call is null) continue;
                // Set before the call, so a receiver that throws is logged for its exception and
                // not also reported as missing.
                received = true;
                try
                {
                    call(c, e);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, c);
                }
            }
            if (!received)
                Log.Warning($"Animation event \"{e.FunctionName}\" of clip {clip.Name} has no receiver on {GameObject.Name}.", this);
        }
        finally
        {
            if (outer)
            {
                _sending = false;
                // Emptied so that the list does not keep components alive between events.
                targets.Clear();
            }
        }
    }

    /// <summary>
    /// The cache is static and shared by all animators, hence the lock. A null result is stored as
    /// well, so a type without a matching method is searched by reflection only once per name.
    /// </summary>
    private static Action<Component, AnimationEvent>? Receiver(Type type, string name)
    {
        lock (s_receivers)
        {
            if (s_receivers.TryGetValue((type, name), out var call)) return call;
            call = FindReceiver(type, name) is { } m ? Compile(type, m) : null;
            s_receivers[(type, name)] = call;
            return call;
        }
    }

    // Apart from the lookup above: a lambda capturing the name there would cost an allocation on every call.
    private static MethodInfo? FindReceiver(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(x => x.Name == name && x.GetParameters() is { } p && (p.Length == 0 || (p.Length == 1 &&
                (p[0].ParameterType == typeof(float) || p[0].ParameterType == typeof(int) || p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(AnimationEvent)))));

    /// <summary>(component, event) => ((type)component).method(the event's parameter the method takes, or none).</summary>
    private static Action<Component, AnimationEvent> Compile(Type type, MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var ps = m.GetParameters();
        // FindReceiver lets through only float, int, string and AnimationEvent, so the last branch
        // is string.
        Expression[] args = ps.Length == 0 ? [] : [ps[0].ParameterType == typeof(AnimationEvent) ? e
            : Expression.Property(e, ps[0].ParameterType == typeof(float) ? nameof(AnimationEvent.FloatParameter)
                : ps[0].ParameterType == typeof(int) ? nameof(AnimationEvent.IntParameter) : nameof(AnimationEvent.StringParameter))];
        // The cast is needed because the delegate takes a plain Component. A method that returns a
        // value fits too, as the void delegate drops the result.
        return Expression.Lambda<Action<Component, AnimationEvent>>(Expression.Call(Expression.Convert(c, type), m, args), c, e).Compile();
    }

    // ---- pose ----

    private void Blend(Pose layerPose, float weight)
    {
        if (weight <= 0f) return;
        foreach (var (key, e) in layerPose.Values)
        {
            if (e.Weight <= 0f) continue;
            // Dividing by the weight gives the average, so a sum of 1 at weight 0.25 counts as a
            // full 4.
            var v = e.Sum / e.Weight;
            if (weight < 1f)
            {
                // Mixes with what the lower layers produced, or with the transform's present value
                // if they left this property alone. From 2 below towards 6 at weight 0.25 the
                // result is 3.
                var below = _final.Values.TryGetValue(key, out var f) && f.Weight > 0 ? f.Sum / f.Weight : Current(key.Item1, key.Item2);
                v = Vector3.Lerp(below, v, weight);
            }
            // Replaces the lower value instead of adding to it; weight 1 marks it as finished for
            // the next layer.
            _final.Values[key] = new Pose.Entry { Sum = v, Weight = 1f };
        }
    }

    private static Vector3 Current(Transform t, AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPosition => t.LocalPosition,
        AnimatedProperty.LocalEulerAngles => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    /// <summary>
    /// Runs once after all layers, so transforms never show a half-blended pose; properties without
    /// an entry are left untouched.
    /// </summary>
    private void Apply()
    {
        foreach (var ((t, p), e) in _final.Values)
        {
            // Bindings are cached per clip, so a transform may have been destroyed since it was
            // bound.
            if (t.IsDestroyed || e.Weight <= 0f) continue;
            var v = e.Sum / e.Weight;
            switch (p)
            {
                case AnimatedProperty.LocalPosition: t.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: t.LocalRotation = MathUtil.Euler(v.X, v.Y, v.Z); break;
                default: t.LocalScale = v; break;
            }
        }
    }
}
