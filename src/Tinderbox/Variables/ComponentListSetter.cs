using Engine;

namespace Tinderbox.Variables;

/// <summary>
/// Appends components of type <typeparamref name="T"/> (own, or of each direct child) to a list on creation; an
/// object without one adds null. Nothing is cleared before and nothing is removed later.
/// </summary>
public class ComponentListSetter<T> : Component where T : Component
{
    public BaseListVariable<T?>? BaseList;
    public bool addMyComponentOnAwake;
    public bool addChildComponentsOnAwake;

    protected override void Awake()
    {
        if (addMyComponentOnAwake) AddMyComponent();
        if (addChildComponentsOnAwake) AddChildComponents();
    }

    public void AddMyComponent() => List.Add(GetComponent<T>());

    public void AddChildComponents()
    {
        var l = List;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) l.Add(t.GetChild(i).GameObject.GetComponent<T>());
    }

    private BaseListVariable<T?> List =>
        BaseList ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no list asset set.");
}
