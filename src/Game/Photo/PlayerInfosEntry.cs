// Sits on each participant and, at every level begin, writes the participant's record (index, shown name,
// colour) into the shared record list at the participant's own index.
using Engine;
using Engine.UI;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class PlayerInfosEntry : Component
{
    public PlayerInfosListVariable? PlayerInfosList;
    public SimpleEventSO? levelBegin;
    public Color color = Color.White;

    /// <summary>The participant's place among its siblings, which is its participant index.</summary>
    [NonSerialized] public int siblingIndex;
    [NonSerialized] public TMP_Text? nameTMP;

    protected override void Awake()
    {
        if (levelBegin is null) return;
        var listener = GameObject.AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(levelBegin);
        listener.AddCallback(ResetLevelScore);
    }

    protected override void Start()
    {
        nameTMP = GetComponentInChildren<TMP_Text>(includeInactive: true);
        siblingIndex = Transform.GetSiblingIndex();
    }

    public void ResetLevelScore()
    {
        if (PlayerInfosList is null) return;
        if (siblingIndex >= PlayerInfosList.Count)
        {
            Log.Warning($"{Name}: the participant list {PlayerInfosList.Name} has no entry {siblingIndex}.", this);
            return;
        }
        PlayerInfosList[siblingIndex] = new PlayerInfos(siblingIndex, nameTMP?.Text ?? "", color);
    }
}
