namespace ShutterRush.Online;

/// <summary>
/// The host's view of the game at one frame: every character, the step and the game state. Made once with room for
/// the largest cast and written in place, so sending and receiving one allocates nothing.
/// </summary>
public sealed class Snapshot
{
    /// <summary>The host's frame number; a client keeps only newer ones.</summary>
    public uint Tick;

    /// <summary>The newest input of the receiving client the host had applied (0: none); the client's prediction replays from it.</summary>
    public uint Ack;

    /// <summary>The level number being played.</summary>
    public ushort Level;

    public NetGameState State;

    /// <summary>The current photo step, 0-based, and how many the level has.</summary>
    public byte Step;
    public byte StepTotal;

    /// <summary>Seconds left until the step's photo (0 outside a step), sent to 1/100 s.</summary>
    public float PhotoTimer;

    public int Count;
    public readonly CharacterState[] Characters = new CharacterState[NetProtocol.MaxCharacters];

    public void CopyTo(Snapshot other)
    {
        other.Tick = Tick;
        other.Ack = Ack;
        other.Level = Level;
        other.State = State;
        other.Step = Step;
        other.StepTotal = StepTotal;
        other.PhotoTimer = PhotoTimer;
        other.Count = Count;
        Array.Copy(Characters, other.Characters, Count);
    }
}

/// <summary>The game state as the wire names it.</summary>
public enum NetGameState : byte
{
    Menu = 0,
    Playing = 1,
    LevelCompleted = 2,
}
