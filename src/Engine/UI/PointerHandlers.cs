// The pointer callbacks an interface component can implement; the event system calls them on enabled components.
namespace Engine.UI;

public interface IEventSystemHandler { }

/// <summary>The pointer went down over this element (or a child that does not take it itself).</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down over this element was released, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Press and release both happened over this element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The pointer moved while held, after a press over this element.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The pointer came over this element (the topmost target under it, or a child that does not take it itself).</summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left this element (or the element stopped being the one under it).</summary>
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Enter or Space pressed this element: it has the keyboard focus, or it is the visible default button.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(PointerEventData eventData); }

/// <summary>Escape pressed this element: it is the visible cancel button (back, close).</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(PointerEventData eventData); }
