using System.Numerics;
using Engine;
using Tinderbox.Events;

namespace Tinderbox.Managers;

/// <summary>Authored responses for a step coming in and going out; an animated step hides itself until it is brought in.</summary>
public class StepComponent : Component
{
    public BetterEvent onStepIn;
    public BetterEvent onStepOut;
    public bool isAnimated;

    /// <summary>The world position the step had when it started.</summary>
    public Vector3 StartPos { get; set; }

    protected override void Start()
    {
        StartPos = Transform.Position;
        if (isAnimated) GameObject.SetActive(false);
    }

    public void OnStepIn()
    {
        if (onStepIn.Events is { Count: > 0 }) onStepIn.Invoke();
    }

    public void OnStepOut()
    {
        if (onStepOut.Events is { Count: > 0 }) onStepOut.Invoke();
    }
}
