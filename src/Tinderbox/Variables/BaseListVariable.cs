// List assets: a variable whose value is a list shared by reference. Setters in levels register scene points in them
// and readers index them. In-place operations (Item, Count, Add, Clear) notify nobody; only assigning `v` does.
using Engine;

namespace Tinderbox.Variables;

public class BaseListVariable<T> : BaseVariable<List<T>>
{
    /// <summary>Empty the list each time the asset is enabled (the authored initial entries included, being the same list).</summary>
    public bool clearOnEnable;

    /// <summary>
    /// Takes the initial list itself (no copy), makes an empty one when none was authored, then clears when asked.
    /// A constant keeps its authored list, or stays null when none was authored.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (v is null) v = new List<T>();
        if (clearOnEnable && value is not null) Clear();
    }

    /// <summary>The element at <paramref name="i"/> (a copy for value types); writing replaces it. No notice.</summary>
    public T this[int i]
    {
        get => value[i];
        set => this.value[i] = value;
    }

    public int Count => value.Count;

    /// <summary>Appends in place; no log, notice or save.</summary>
    public void Add(T x) => value.Add(x);

    /// <summary>Empties in place; no log, notice or save.</summary>
    public void Clear() => value.Clear();
}

public class IntListVariable : BaseListVariable<int>
{
}

public class FloatListVariable : BaseListVariable<float>
{
}

public class TransformListVariable : BaseListVariable<Transform?>
{
}

public class Vector3ListVariable : BaseListVariable<System.Numerics.Vector3>
{
}
