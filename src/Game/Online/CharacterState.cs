using System.Numerics;

namespace ShutterRush.Online;

/// <summary>One character as a snapshot carries it: where it stands and faces, how it moves and looks.</summary>
public struct CharacterState
{
    /// <summary>The feet, in world units.</summary>
    public Vector3 Position;

    /// <summary>Heading about the vertical axis in degrees, 0 to 360 (sent to 1/182 of a degree).</summary>
    public float Yaw;

    /// <summary>The run animation's blend, 0 standing to 1 running (sent to 1/255).</summary>
    public float Blend;

    public CharacterFlags Flags;

    /// <summary>The eyes and mouth cells of the expression atlas.</summary>
    public byte Eyes;
    public byte Mouth;

    /// <summary>The participant's total so far this level.</summary>
    public ushort Score;

    public readonly bool Active => (Flags & CharacterFlags.Active) != 0;
    public readonly bool Stunned => (Flags & CharacterFlags.Stunned) != 0;
}

[Flags]
public enum CharacterFlags : byte
{
    None = 0,
    /// <summary>Shown in the level (spawned and not fallen out).</summary>
    Active = 1,
    Stunned = 2,
    /// <summary>A punch swing is running.</summary>
    Punching = 4,
    /// <summary>Steered by a human (the host's player or a client), not by the computer.</summary>
    Human = 8,
    All = Active | Stunned | Punching | Human,
}
