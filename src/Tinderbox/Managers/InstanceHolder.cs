using Engine;

namespace Tinderbox.Managers;

/// <summary>Holds one object at a time and remembers the one it replaced, for the code that then moves or destroys it.</summary>
public abstract class InstanceHolder : Component
{
    [NonSerialized] private GameObject? _currentInstance;
    [NonSerialized] private GameObject? _lastInstance;

    /// <summary>The current object; writing keeps the one it replaces as the last instance.</summary>
    public GameObject? CurrentInstance
    {
        get => _currentInstance;
        set
        {
            _lastInstance = _currentInstance;
            _currentInstance = value;
        }
    }

    public GameObject? LastInstance => _lastInstance;
}
