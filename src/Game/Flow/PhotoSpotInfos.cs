// A photo spot's own settings: where the photo rig stands relative to the spot and how long the step waits
// before its photo. Read by the photo rig when a step starts; has no behaviour of its own.
using System.Numerics;
using Engine;

namespace ShutterRush.Flow;

public sealed class PhotoSpotInfos : Component
{
    /// <summary>World offset from the spot's position to where the photo rig moves for this step.</summary>
    public Vector3 PFTargetOffset = Vector3.Zero;

    /// <summary>Seconds from the start of this step to its photo.</summary>
    public float timeBeforePicture = 15f;
}
