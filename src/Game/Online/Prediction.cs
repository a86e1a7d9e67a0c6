// The client's own character, moved at once by its own stick and set right by the host: every sent input is
// remembered with where it left the character; when a snapshot says where the host had the character after input
// N, the difference to what was predicted for N is the error, taken out over a few frames. A big error (a respawn,
// a long stun push) is taken at once.
using System.Numerics;

namespace ShutterRush.Online;

public sealed class Prediction
{
    private const int History = 128;
    private const float SnapDistance = 3f;
    private const float CorrectionRate = 0.25f;

    private readonly Vector3[] _at = new Vector3[History];
    private uint _sequence;
    private uint _lastAck;
    private Vector3 _pendingError;

    public Vector3 Position { get; private set; }
    public bool Valid { get; private set; }

    public void Reset()
    {
        Valid = false;
        _sequence = 0;
        _lastAck = 0;
        _pendingError = Vector3.Zero;
    }

    /// <summary>One frame of the own stick (world x, z) at <paramref name="speed"/> units a second, sent as input <paramref name="sequence"/>.</summary>
    public void Step(uint sequence, Vector2 world, float speed, float dt, bool canMove)
    {
        _sequence = sequence;
        if (!Valid) return;
        var p = Position;
        // The same dead zone as the gameplay: a light touch does not move the character.
        if (canMove && world.LengthSquared() >= 0.1f) p += new Vector3(world.X, 0f, world.Y) * speed * dt;
        var take = _pendingError * CorrectionRate;
        _pendingError -= take;
        Position = p + take;
        // Remembered with the correction still to come, so the next check does not count it again.
        _at[_sequence % History] = Position + _pendingError;
    }

    /// <summary>Checks the prediction against the host's snapshot <paramref name="s"/> for participant <paramref name="own"/>.</summary>
    public void Correct(Snapshot s, int own)
    {
        if (own >= s.Count || !s.Characters[own].Active)
        {
            Valid = false;
            return;
        }
        var host = s.Characters[own].Position;
        if (!Valid)
        {
            Position = host;
            Valid = true;
            _lastAck = s.Ack;
            for (int k = 0; k < History; k++) _at[k] = host;
            return;
        }
        if (s.Ack == _lastAck || (int)(_sequence - s.Ack) >= History || (int)(s.Ack - _sequence) > 0) return;
        _lastAck = s.Ack;
        var error = host - _at[s.Ack % History];
        if (error.Length() > SnapDistance)
        {
            Position = host + (Position - _at[s.Ack % History]);
            for (int k = 0; k < History; k++) _at[k] += error;
            _pendingError = Vector3.Zero;
            return;
        }
        // What was predicted after N is shifted too, so the next snapshot does not count the same error again.
        for (int k = 0; k < History; k++) _at[k] += error;
        _pendingError += error;
    }
}
