// The level's spawn and respawn points, collected at run time: point objects register copies of their positions,
// the spawner takes the spawn points and respawnable objects ask for the nearest respawn point. Outlives scenes,
// so the spawner empties it when a scene starts.
using System.Numerics;
using Engine;

namespace ShutterRush.Flow;

public class RespawnPointManager : DataAsset
{
    /// <summary>Where an object comes back when no registered point is nearer.</summary>
    public static readonly Vector3 FallbackRespawnPoint = new(6f, 1f, -10f);

    /// <summary>World positions in registration order, copied when registered; the same position may appear twice.</summary>
    public List<Vector3> respawnPoints = new();

    public List<Vector3> spawnPoints = new();

    public void storeRP(Transform trans) => respawnPoints.Add(trans.Position);

    public void storeSP(Transform trans) => spawnPoints.Add(trans.Position);

    public void clearLists()
    {
        respawnPoints.Clear();
        spawnPoints.Clear();
    }

    /// <summary>The registered point strictly nearer than every earlier one and than the fallback point, else the fallback.</summary>
    public Vector3 getClosestRP(Vector3 pos) => Closest(respawnPoints, pos);

    /// <summary>The registered point nearest to <paramref name="pos"/> (the earlier of equally near ones); null when none is registered. The fallback point does not compete.</summary>
    public Vector3? NearestRegistered(Vector3 pos)
    {
        if (respawnPoints.Count == 0) return null;
        var best = respawnPoints[0];
        for (int i = 1; i < respawnPoints.Count; i++)
            if (Vector3.DistanceSquared(respawnPoints[i], pos) < Vector3.DistanceSquared(best, pos)) best = respawnPoints[i];
        return best;
    }

    public static Vector3 Closest(IReadOnlyList<Vector3> points, Vector3 pos)
    {
        var best = FallbackRespawnPoint;
        float bestSq = Vector3.DistanceSquared(best, pos);
        for (int i = 0; i < points.Count; i++)
        {
            float d = Vector3.DistanceSquared(points[i], pos);
            if (d < bestSq)
            {
                best = points[i];
                bestSq = d;
            }
        }
        return best;
    }
}
