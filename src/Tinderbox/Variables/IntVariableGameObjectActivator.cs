using Engine;

namespace Tinderbox.Variables;

/// <summary>Shows the first N objects of a row (N = the variable's value) and hides the rest: stars, lives, steps.</summary>
public class IntVariableGameObjectActivator : Component
{
    public GameObject?[] gameObjects = [];
    public IntVariable? variable;

    [NonSerialized] private Action? _update;

    protected override void OnEnable() => variable?.AddOnChangeCallback(_update ??= UpdateActives);

    protected override void OnDisable()
    {
        if (_update is not null) variable?.RemoveOnChangeCallback(_update);
    }

    protected override void Start() => UpdateActives();

    public void UpdateActives()
    {
        if (variable is null) return;
        int n = variable.v;
        for (int i = 0; i < gameObjects.Length; i++) gameObjects[i]?.SetActive(i < n);
    }
}
