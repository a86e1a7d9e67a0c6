// Change tracking of the interface: whatever alters what a canvas draws or where the pointer hits it moves the version
// of every canvas above the changed element, so a canvas whose version stands still is not walked again. Setters call
// it only when the value really changes: a widget writing the same value every frame costs nothing.
namespace Engine.UI;

internal static class InterfaceChanges
{
    /// <summary>Moves the version of every canvas from <paramref name="t"/> up to the top of its hierarchy.</summary>
    public static void Touch(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.AttachedObject is { } go && go.GetComponent<Canvas>() is { } c) c.MarkChanged();
    }

    /// <summary>A change on a component: its own branch, and the graphic a selectable tints when that sits elsewhere.</summary>
    public static void Touch(Component c)
    {
        if (c.AttachedObject is not { } go) return;
        Touch(go.Transform);
        if (c is Selectable { TargetGraphic: { } g } && g.AttachedObject is { } target && !ReferenceEquals(target, go)) Touch(target.Transform);
    }

    /// <summary>Tracks a moved branch that now lies under tracked elements (plain transforms inside a canvas).</summary>
    public static void Track(Transform t)
    {
        t.InInterface = true;
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) Track(children[i]);
    }
}
