namespace Engine.Animation;

/// <summary>
/// A set of procedural pose constraints faded in and out as one (a head-look, for example). Here it only holds the
/// weight; constraint components read it.
/// </summary>
public sealed class Rig : Component
{
    private float _weight = 1f;

    /// <summary>0 (off) to 1 (fully applied); values outside are clamped.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }
}
