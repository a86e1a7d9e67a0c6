using System.Numerics;
using Engine;

namespace Tinderbox.Utils.Components;

/// <summary>Jumps between preset positions; an index outside the list is ignored.</summary>
public sealed class QuickReposComponent : Component
{
    public Vector3[] pos = Array.Empty<Vector3>();
    public bool posOnStart;
    public int startPosIndex;

    protected override void Start()
    {
        if (posOnStart) SetPos(startPosIndex);
    }

    public void SetPos(int index)
    {
        if (index >= 0 && index < pos.Length) Transform.Position = pos[index];
    }
}
