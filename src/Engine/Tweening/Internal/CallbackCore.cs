namespace Engine.Tweening.Internal;

/// <summary>A tween that changes nothing: delayed calls (its completion is the call) and timers.</summary>
internal sealed class CallbackCore : TweenCore
{
    protected override void Apply(float t, int loop, bool callbacks) { }
}
