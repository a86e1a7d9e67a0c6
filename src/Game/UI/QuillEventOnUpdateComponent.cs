using Engine;
using Engine.UI;

namespace ShutterRush.UI;

/// <summary>Runs its responses on every frame whose number is a multiple of <see cref="refreshRate"/>.</summary>
public class QuillEventOnUpdateComponent : Component
{
    /// <summary>Frames between runs, at least 1 (lower values count as 1).</summary>
    public int refreshRate = 1;
    /// <summary>Responses added at run time; copies of the object start with none, as with a button's clicks.</summary>
    public readonly UIEvent events = new();

    protected override void Update()
    {
        int rate = refreshRate < 1 ? 1 : refreshRate;
        if (Time.FrameCount % rate == 0) events.Invoke();
    }
}
