// The host's side of a snapshot: reads every participant's placement, run blend, stun, punch and face from the
// characters the game plays, and the step and scores from the shared assets. Component lookups are kept per
// participant, so a capture once warm allocates nothing.
using Engine;
using Engine.Animation;
using ShutterRush.Characters;
using ShutterRush.Scenes;

namespace ShutterRush.Online;

/// <summary>
/// Fill overwrites the caller's Snapshot in place: the shared values first, then one entry per
/// index of playerTransforms. The private arrays run on that same index, with _roots recording
/// which transform the cached components came from. Ack is left untouched, and SnapshotCodec.Write
/// sends whatever it holds.
/// </summary>
public sealed class SnapshotCapture
{
    private readonly GameAssets _a;
    private readonly int _humans;
    private readonly Transform?[] _roots = new Transform?[NetProtocol.MaxCharacters];
    private readonly PlayerGameplayController?[] _gameplay = new PlayerGameplayController?[NetProtocol.MaxCharacters];
    private readonly Animator?[] _anims = new Animator?[NetProtocol.MaxCharacters];
    private readonly EyesController?[] _eyes = new EyesController?[NetProtocol.MaxCharacters];
    private readonly MouthController?[] _mouths = new MouthController?[NetProtocol.MaxCharacters];

    public SnapshotCapture(GameAssets a, int humans)
    {
        _a = a;
        _humans = humans;
    }

    public void Fill(Snapshot s, uint tick)
    {
        var a = _a;
        s.Tick = tick;
        // Clamped before the narrowing cast, which would otherwise wrap: level 70000 becomes
        // 65535, not 4464.
        s.Level = (ushort)Math.Clamp(a.playerLevelCurrent.v, 0, ushort.MaxValue);
        // States are matched by reference, and one that is neither asset is sent as Menu.
        s.State = ReferenceEquals(a.gameState.v, a.playingState) ? NetGameState.Playing
            : ReferenceEquals(a.gameState.v, a.levelCompletedState) ? NetGameState.LevelCompleted : NetGameState.Menu;
        s.Step = (byte)Math.Clamp(a.currentStep.v, 0, 255);
        s.StepTotal = (byte)Math.Clamp(a.stepTotal.v, 0, 255);
        s.PhotoTimer = 0f;
        // Entries from n upwards keep their old contents, so readers must stop at Count.
        int n = Math.Min(a.playerTransforms.Count, NetProtocol.MaxCharacters);
        s.Count = n;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref s.Characters[i];
            var root = a.playerTransforms[i];
            if (root is null || root.IsDestroyed)
            {
                // The cleared entry still counts, so later participants keep their index.
                c = default;
                continue;
            }
            // A missing component is cached as null too, and is looked up again only when this
            // index gets a different transform.
            if (!ReferenceEquals(_roots[i], root))
            {
                _roots[i] = root;
                var go = root.GameObject;
                _gameplay[i] = go.GetComponent<PlayerGameplayController>();
                _anims[i] = go.GetComponent<Animator>() ?? go.GetComponentInChildren<Animator>();
                _eyes[i] = go.GetComponent<EyesController>();
                _mouths[i] = go.GetComponent<MouthController>();
            }
            var g = _gameplay[i];
            var flags = CharacterFlags.None;
            if (root.GameObject.ActiveInHierarchy) flags |= CharacterFlags.Active;
            if (g is { stunned: true }) flags |= CharacterFlags.Stunned;
            // Punching is inferred: unable to hit yet still able to move. With both false the flag
            // stays off.
            if (g is { canHit: false, canMove: true }) flags |= CharacterFlags.Punching;
            // Humans hold the lowest indices: with _humans at 2, participants 0 and 1 are flagged.
            if (i < _humans) flags |= CharacterFlags.Human;
            c.Position = root.Position;
            c.Yaw = root.EulerAngles.Y;
            c.Blend = Math.Clamp(_anims[i]?.GetFloat(PlayerGameplayController.Blend) ?? 0f, 0f, 1f);
            c.Flags = flags;
            // Kept within 0 to 8 because TryRead refuses a packet with a higher cell; no
            // controller gives 0.
            c.Eyes = (byte)Math.Clamp((int)(_eyes[i]?.eyeState ?? 0), 0, SnapshotCodec.MaxFaceCell);
            c.Mouth = (byte)Math.Clamp((int)(_mouths[i]?.MouthState ?? 0), 0, SnapshotCodec.MaxFaceCell);
            // The score list may be shorter than the cast; a missing or negative score is sent as
            // 0.
            c.Score = (ushort)Math.Clamp(i < a.scoreList.Count ? a.scoreList[i] : 0, 0, ushort.MaxValue);
        }
    }
}
