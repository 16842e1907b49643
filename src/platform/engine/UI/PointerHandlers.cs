namespace Zolta.Engine;

// Components that implement these receive the pointer events of the element they sit on, or of a
// child without a handler of its own (the event goes to the nearest object up the hierarchy that has one).

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Sent to the object that received the down, when that finger lifts or is cancelled.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Sent after the up when the finger lifts over the element it went down on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
