// Change tracking of the interface: whatever alters what a canvas draws or where the pointer hits it moves the version
// of the canvas the changed element draws in (the nearest enabled one above it; a nested canvas keeps its own walk),
// so a canvas whose version stands still is not walked again. Setters call
// it only when the value really changes: a widget writing the same value every frame costs nothing. A change to a
// property inside a branch the last walk found fully see-through and letting the pointer pass (a faded-out panel)
// changes nothing either; what can end that (activation, parents, groups, enabling) always counts.
namespace Engine.UI;

internal static class InterfaceChanges
{
    /// <summary>A property of an element changed: placement, colour, text, sprite, fill, tint.</summary>
    public static void Touch(Transform? t)
    {
        if (t is null || t.InterfaceQuiet) return;
        Bump(t, t);
    }

    /// <summary>
    /// What the branch holds or whether it shows changed: activation, parents, order, components, groups. The canvas
    /// the element draws in counts even when the element is itself a nested canvas (its parent then draws it or not).
    /// </summary>
    public static void Structure(Transform? t)
    {
        if (t is not null) Bump(t, t.Parent);
    }

    // Bumps every canvas from t up, until an enabled one at or above `stopFrom` took the change.
    private static void Bump(Transform t, Transform? stopFrom)
    {
        bool stopping = ReferenceEquals(t, stopFrom);
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, stopFrom)) stopping = true;
            if (x.AttachedObject is not { } go || go.GetComponent<Canvas>() is not { } c) continue;
            c.MarkChanged();
            if (stopping && c.IsActiveAndEnabled) return;
        }
    }

    /// <summary>Every canvas below <paramref name="t"/>: for what reaches nested canvases from outside their walk (the
    /// interactable switch of a group, which tints the buttons below).</summary>
    public static void Below(Transform t)
    {
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].AttachedObject?.GetComponent<Canvas>() is { } c) c.MarkChanged();
            Below(children[i]);
        }
    }

    /// <summary>A property change on a component: its own branch, and the graphic a selectable tints when that sits elsewhere.</summary>
    public static void Touch(Component c) => Notify(c, structural: false);

    /// <summary>A component was added, enabled, disabled or destroyed.</summary>
    public static void Structure(Component c) => Notify(c, structural: true);

    private static void Notify(Component c, bool structural)
    {
        if (c.AttachedObject is not { } go) return;
        if (structural) Structure(go.Transform);
        else Touch(go.Transform);
        if (c is Selectable { TargetGraphic: { } g } && g.AttachedObject is { } target && !ReferenceEquals(target, go))
        {
            if (structural) Structure(target.Transform);
            else Touch(target.Transform);
        }
    }

    /// <summary>Tracks a moved branch that now lies under tracked elements (plain transforms inside a canvas).</summary>
    public static void Track(Transform t)
    {
        t.InInterface = true;
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) Track(children[i]);
    }
}
