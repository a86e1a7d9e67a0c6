/*
 * Copies templates into the scene: the public methods pick a template and pass it to Spawn, which
 * works out the placement, makes the copy and schedules its optional destruction. The two methods
 * that draw from the list refuse with a warning while useList is off; SpawnPrefab ignores that
 * switch and takes the single prefab field.
 */
using System.Numerics;
using Engine;

namespace Tinderbox.Utils;

/// <summary>Makes a copy of one template, a random one or one chosen by index, at the spawner or a fixed placement;
/// meant to be called from authored responses.</summary>
public class PrefabSpawner : Component
{
    public bool useList;
    public List<GameObject> prefabs = new();
    public GameObject? prefab;
    public Transform? parent;
    public bool useSpawnerPos;
    public Vector3 posOffset;
    public Vector3 spawnPos;
    public bool useSpawnerRot;
    public Quaternion rotOffset = Quaternion.Identity;
    public Quaternion spawnRot = Quaternion.Identity;
    public bool selfDestruct;
    public float selfDestructDelay = 1f;

    public void SpawnPrefab() => Spawn(prefab);

    public void SpawnRandomPrefab()
    {
        if (!useList)
        {
            Log.Warning("try to spawn a prefab from an empty list (useList = false)", this);
            return;
        }
        // GetRandom throws on an empty list, so that case ends here with a warning.
        if (prefabs.Count == 0)
        {
            Log.Warning($"\"{Name}\" has no templates in its list to spawn from.", this);
            return;
        }
        Spawn(prefabs.GetRandom());
    }

    public void SpawnPrefabById(int id)
    {
        if (!useList)
        {
            Log.Warning("try to spawn a prefab from an empty list (useList = false)", this);
            return;
        }
        // Valid ids run from 0 to Count - 1: with three templates, 3 is refused.
        if (id < 0 || id >= prefabs.Count)
        {
            Log.Warning(string.Format("try to spawn a prefab by an invalid id: {0} (prefabs count: {1})", id, prefabs.Count), this);
            return;
        }
        Spawn(prefabs[id]);
    }

    private void Spawn(GameObject? template)
    {
        // Reached by an unset prefab and by a null entry in the list alike.
        if (template is null)
        {
            Log.Warning($"\"{Name}\" has no template to spawn.", this);
            return;
        }
        // The offset is added along the world axes, not turned with the spawner; spawnPos is used
        // without it.
        var position = useSpawnerPos ? Transform.Position + posOffset : spawnPos;
        // The offset is the right-hand factor, so it turns about the spawner's own axes.
        var rotation = useSpawnerRot ? Transform.Rotation * rotOffset : spawnRot;
        var made = Instantiate(template, position, rotation, parent);
        if (selfDestruct) Destroy(made, selfDestructDelay);
    }
}
