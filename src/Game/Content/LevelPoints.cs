// Registers a level's spawn and respawn points with the shared point lists the moment the level is created, after
// dropping the points of the level before it, so a spawn pass in the same frame already finds the new level's
// points. Registers again at its start when a spawner starting after it emptied the lists.
using Engine;
using ShutterRush.Flow;

namespace ShutterRush.Content;

public sealed class LevelPoints : Component
{
    public RespawnPointManager? rpm;
    public List<Transform> spawnPoints = new();
    public List<Transform> respawnPoints = new();

    protected override void Awake() => Register();

    protected override void Start()
    {
        if (rpm is not null && rpm.spawnPoints.Count == 0) Register();
    }

    public void Register()
    {
        if (rpm is null) return;
        rpm.clearLists();
        foreach (var p in spawnPoints) rpm.storeSP(p);
        foreach (var p in respawnPoints) rpm.storeRP(p);
    }
}
