using Engine.Entities;

namespace ShutterRush.Navigation;

public sealed partial class Pathfinding
{
    /// <summary>
    /// The search of <paramref name="world"/>, made on first use and then switched off: only the photo steps of a
    /// level switch it on, so requests made before a step wait for it.
    /// </summary>
    public static Pathfinding In(World world)
    {
        var system = world.GetExistingSystem<Pathfinding>();
        if (system is not null) return system;
        system = world.CreateSystem<Pathfinding>();
        system.Enabled = false;
        return system;
    }
}
