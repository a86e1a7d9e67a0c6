// Camera shake. An ImpulseSource sends an impulse (a short signal of a chosen shape along a velocity) into the
// loop's ImpulseManager; every ImpulseListener on a camera sums the live impulses each frame and adds the result
// to the camera's drawn pose only, so gameplay transforms never shake.
using System.Numerics;

namespace Engine.Effects;

public enum ImpulseShape { Bump, Recoil, Explosion, Rumble }

public sealed class ImpulseSource : Component
{
    /// <summary>Direction and strength of one impulse at force 1, in world units.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -0.25f, 0f);
    public ImpulseShape Shape { get; set; } = ImpulseShape.Bump;

    /// <summary>Seconds the signal lasts.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>Listeners within this distance feel the full impulse ...</summary>
    public float ImpactRadius { get; set; } = 100f;

    /// <summary>... and it fades to nothing over this much further distance.</summary>
    public float DissipationDistance { get; set; } = 100f;

    public void GenerateImpulse() => GenerateImpulseWithVelocity(DefaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulseWithVelocity(DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseWithVelocity(velocity);

    public void GenerateImpulseWithForce(float force) => GenerateImpulse(force);

    public void GenerateImpulseWithVelocity(Vector3 velocity)
    {
        var loop = RunLoop;
        if (loop is null) return;
        ImpulseManager.Of(loop).Add(new Impulse(Transform.Position, velocity, Shape, MathF.Max(0.01f, Duration),
            loop.Time.TotalTime, ImpactRadius, DissipationDistance));
    }
}

public readonly record struct Impulse(Vector3 Origin, Vector3 Velocity, ImpulseShape Shape, float Duration, float StartTime,
    float ImpactRadius, float DissipationDistance)
{
    /// <summary>Signal value at <paramref name="t"/> of 0..1 along the impulse: (along velocity, across it).</summary>
    public static Vector2 Signal(ImpulseShape shape, float t)
    {
        if (t < 0f || t >= 1f) return Vector2.Zero;
        float fade = 1f - t;
        return shape switch
        {
            ImpulseShape.Bump => new Vector2(MathF.Sin(MathF.PI * t) * fade, 0f),
            ImpulseShape.Recoil => new Vector2(t < 0.08f ? t / 0.08f : MathF.Cos((t - 0.08f) * 14f) * fade * fade, 0f),
            ImpulseShape.Explosion => new Vector2(MathF.Sin(t * 47f) * fade * fade, MathF.Sin(t * 31f + 1.3f) * fade * fade * 0.7f),
            _ => new Vector2(MathF.Sin(t * 75f) * MathF.Min(1f, fade * 3f) * 0.6f, MathF.Sin(t * 53f) * MathF.Min(1f, fade * 3f) * 0.4f),
        };
    }
}

/// <summary>The live impulses of one loop.</summary>
public sealed class ImpulseManager
{
    private readonly List<Impulse> _impulses = new();

    public static ImpulseManager Of(EngineLoop loop) => loop.GetService(static _ => new ImpulseManager());

    public IReadOnlyList<Impulse> Active => _impulses;

    internal void Add(Impulse i) => _impulses.Add(i);

    public void Clear() => _impulses.Clear();

    /// <summary>The summed displacement felt at <paramref name="listener"/> at game time <paramref name="now"/>.</summary>
    public Vector3 Displacement(Vector3 listener, float now)
    {
        var sum = Vector3.Zero;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            var im = _impulses[i];
            float t = (now - im.StartTime) / im.Duration;
            if (t >= 1f)
            {
                _impulses.RemoveAt(i);
                continue;
            }
            float d = Vector3.Distance(listener, im.Origin);
            float k = d <= im.ImpactRadius ? 1f : im.DissipationDistance <= 0 ? 0f : MathF.Max(0f, 1f - (d - im.ImpactRadius) / im.DissipationDistance);
            if (k <= 0f) continue;
            var s = Impulse.Signal(im.Shape, t);
            var along = im.Velocity;
            var across = Vector3.Cross(along, Vector3.UnitY);
            if (across.LengthSquared() < 1e-8f) across = Vector3.Cross(along, Vector3.UnitX);
            if (across.LengthSquared() > 0) across = Vector3.Normalize(across) * along.Length();
            sum += (along * s.X + across * s.Y) * k;
        }
        return sum;
    }
}
