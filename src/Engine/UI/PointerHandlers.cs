namespace Hordekeep.Engine.UI;

// A component implements the events it wants; each goes to the top-most graphic under the pointer
// or to its nearest ancestor that implements it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Press and release on the same object, without a drag taken by another object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The selected object (a focused input field) lost the selection: a press landed elsewhere.</summary>
public interface IDeselectHandler { void OnDeselect(); }
