using System.Numerics;

namespace Engine.UI;

/// <summary>The primary pointer as the event system sees it, handed to every pointer callback. Positions are screen pixels, lower-left origin.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the pointer is over now (topmost pointer target), or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The element that was under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object whose press or click handler took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object whose drag handler takes this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
