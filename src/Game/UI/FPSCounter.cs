// Measures the frame rate over the last frames (highest, average, lowest) into shared variables, every frame and
// whether or not the panel shows it: the quality adaptation reads the average too.
using Engine;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public class FPSCounter : Component
{
    public int frameRange = 30;
    public IntVariable? averageFPS;
    public IntVariable? highFPS;
    public IntVariable? lowFPS;

    [NonSerialized] private int[]? fpsBuffer;
    [NonSerialized] private int fpsBufferIndex;

    protected override void Update()
    {
        if (fpsBuffer is null || fpsBuffer.Length != frameRange)
        {
            if (frameRange <= 0) frameRange = 1;
            fpsBuffer = new int[frameRange];
            fpsBufferIndex = 0;
        }
        fpsBuffer[fpsBufferIndex] = Rate(Time.UnscaledDeltaTime);
        fpsBufferIndex = (fpsBufferIndex + 1) % frameRange;

        long sum = 0;
        int high = 0, low = int.MaxValue;
        foreach (int fps in fpsBuffer)
        {
            sum += fps;
            if (fps > high) high = fps;
            if (fps < low) low = fps;
        }
        if (averageFPS is not null) averageFPS.v = (int)(sum / (float)frameRange);
        if (highFPS is not null) highFPS.v = high;
        if (lowFPS is not null) lowFPS.v = low;
    }

    /// <summary>Frames per second of one frame, truncated; a frame without measurable length counts as the highest rate.</summary>
    public static int Rate(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return int.MaxValue;
        float fps = 1f / unscaledDeltaTime;
        return fps >= int.MaxValue ? int.MaxValue : (int)fps;
    }
}
