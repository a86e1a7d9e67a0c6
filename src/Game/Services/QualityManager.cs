// Follows the measured frame rate: a sustained low rate lowers the quality level (and below the lowest level
// switches post-processing off); a sustained good rate restores post-processing first, then raises the level.
using Engine;
using Engine.Rendering;
using Tinderbox.Variables;

namespace ShutterRush;

/// <summary>
/// Samples averageFPS every intervalOfMesure frames and counts runs of low and good samples, each
/// kind resetting the other's count. A run of maxSuccesiveFPS samples triggers one step; with the
/// defaults that is 15 samples 5 frames apart, about 75 frames. Update works from the level and
/// post-processing state that Start copied, not from the live settings.
/// </summary>
public sealed class QualityManager : Component
{
    public Camera? mainCam;
    public IntVariable? averageFPS;
    public int targetFPS = 55;
    public int tolerance = 15;
    public int intervalOfMesure = 5;
    public int maxSuccesiveFPS = 15;

    [NonSerialized] public int successiveLowFPS;
    [NonSerialized] public int successiveHighFPS;
    [NonSerialized] public int currentQualityLevel;
    [NonSerialized] public bool isPostProcess;

    protected override void Awake()
    {
        // Resolved in Awake so that Start can already read the camera's post-processing flag.
        if (mainCam is null) mainCam = Camera.Main;
    }

    protected override void Start()
    {
        currentQualityLevel = QualitySettings.GetQualityLevel();
        isPostProcess = mainCam?.RenderPostProcessing ?? false;
        Time.TargetFrameRate = 60;
    }

    protected override void Update()
    {
        // Max keeps the divisor at 1 or more, since an interval of 0 would make the remainder
        // throw.
        if (averageFPS is null || Time.FrameCount % Math.Max(1, intervalOfMesure) != 0) return;
        // With the defaults the limit is 55 - 15 = 40: 39 counts as low, 40 as good.
        if (averageFPS.v < targetFPS - tolerance)
        {
            successiveLowFPS++;
            successiveHighFPS = 0;
            if (successiveLowFPS < maxSuccesiveFPS) return;
            // Restarting the count makes the next step wait for a full run measured under the new
            // setting.
            successiveLowFPS = 0;
            if (currentQualityLevel > 0)
            {
                currentQualityLevel--;
                QualitySettings.SetQualityLevel(currentQualityLevel, true);
                Log.Info("Quality decrease to " + QualitySettings.Names[currentQualityLevel]);
            }
            else
            {
                if (mainCam is not null) mainCam.RenderPostProcessing = false;
                isPostProcess = false;
            }
        }
        else
        {
            successiveLowFPS = 0;
            successiveHighFPS++;
            // The last valid index is Names.Count - 1, so the increment below cannot pass it.
            if (currentQualityLevel >= QualitySettings.Names.Count - 1 || successiveHighFPS < maxSuccesiveFPS) return;
            successiveHighFPS = 0;
            if (!isPostProcess)
            {
                if (mainCam is not null) mainCam.RenderPostProcessing = true;
                // Set even without a camera, so the next good run can go on to raise the level.
                isPostProcess = true;
            }
            else
            {
                currentQualityLevel++;
                QualitySettings.SetQualityLevel(currentQualityLevel, true);
                Log.Info("Quality increase to " + QualitySettings.Names[currentQualityLevel]);
            }
        }
    }
}
