using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Utils;

/// <summary>Adds itself to a shared total, when it wakes or when <see cref="Count"/> is called from authored data.</summary>
public class CountableComponent : Component
{
    public bool countOnAwake;
    public IntVariable? total;

    protected override void Awake()
    {
        if (countOnAwake) Count();
    }

    public virtual void Count()
    {
        if (total is null)
        {
            Log.Warning($"\"{Name}\" has no total to count into.", this);
            return;
        }
        total.Add(1);
    }
}
