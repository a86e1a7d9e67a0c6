using Engine;
using Tinderbox.Variables;

namespace Tinderbox.Utils;

/// <summary>Publishes, when it starts, how many children (with a tag, or components of a named type below it) it has.</summary>
public class ChildCounter : Component
{
    public IntVariable? childCount;
    public bool isTagFiltered;
    public string tagFilter = "";
    public bool isComponentFiltered;
    public string componentTypeName = "";

    protected override void Start()
    {
        if (childCount is null)
        {
            Log.Warning($"\"{Name}\" has no variable to publish its count in.", this);
            return;
        }
        int n;
        if (isTagFiltered) n = Transform.GetChildrenByTag(tagFilter).Count;
        else if (isComponentFiltered) n = Transform.GetChildrenByComponent(componentTypeName).Count;
        else n = Transform.ChildCount;
        childCount.v = n;
    }
}
