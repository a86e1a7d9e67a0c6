namespace ShutterRush.Collectibles;

/// <summary>The short knock a reward image gives as it starts flying.</summary>
internal static class RewardHaptics
{
    public static void RigidImpact() { }
}
