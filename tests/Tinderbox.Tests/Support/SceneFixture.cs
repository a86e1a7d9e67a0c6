using Engine;

namespace Tinderbox.Tests.Support;

/// <summary>The fresh-loop fixture plus helpers for building small object trees.</summary>
public abstract class SceneFixture : LoopFixture
{
    /// <summary>A new child object under <paramref name="parent"/>, active or not.</summary>
    protected static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }
}
