using Engine;

namespace ShutterRush.UI;

/// <summary>A colour used from a frame rate upwards.</summary>
[Serializable]
public struct FPSColor
{
    public Color color;
    public int minimumFPS;

    public FPSColor(Color color, int minimumFPS)
    {
        this.color = color;
        this.minimumFPS = minimumFPS;
    }
}
