/*
 * Turns the frame's touches and the secondary and middle mouse buttons into down, drag, up and
 * click calls on UI components. OnInput calls RoutePointers, which clears the seen marks, sends
 * each touch and button through RoutePointer, then cancels held pointers that nothing marked.
 * Press looks up the handlers under the pointer and keeps them in a slot, so later drags and the
 * release reach the same components wherever the pointer has moved. Release ends the press and
 * frees the slot. The slots in _pointers are what this routing carries from one frame to the next.
 */
using System.Numerics;
using Perch.Core;
using Perch.Input;

namespace Perch.UI;

/// <summary>Pointer routing: presses, drags, releases and clicks.</summary>
public sealed partial class UISystem
{
    /// <summary>
    /// One slot for each possible touch, plus one each for the secondary and middle mouse buttons,
    /// which are routed as pointers of their own.
    /// </summary>
    private const int MAX_POINTERS = InputSnapshot.MAX_TOUCHES + 2;

    /// <summary>
    /// The slots and their event data are made once and reused. A handler that keeps the
    /// PointerEventData after its call will see it change with later moves and presses.
    /// </summary>
    private readonly PointerState[] _pointers = CreatePointers();

    private static PointerState[] CreatePointers()
    {
        var pointers = new PointerState[MAX_POINTERS];
        for (int i = 0; i < pointers.Length; i++)
        {
            pointers[i] = new PointerState();
        }

        return pointers;
    }

    private void RoutePointers()
    {
        InputSystem input = Input;
        for (int i = 0; i < _pointers.Length; i++)
        {
            _pointers[i].IsSeen = false;
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            RoutePointer(touch.FingerId, MouseButton.Left, touch.Phase, touch.Position, touch.DeltaPosition);
        }

        RouteMouseButton(input, MouseButton.Right, SECONDARY_MOUSE_POINTER_ID);
        RouteMouseButton(input, MouseButton.Middle, MIDDLE_MOUSE_POINTER_ID);

        // A pointer that vanished without an end (the input source changed) is let go as a cancel.
        for (int i = 0; i < _pointers.Length; i++)
        {
            PointerState p = _pointers[i];
            if (p.IsInUse && !p.IsSeen)
            {
                // No fresh position exists, so the last known one is used. The up handler still
                // hears of the end, but no click follows.
                Release(p, p.Data.Position, isCanceled: true);
            }
        }
    }

    private void RouteMouseButton(InputSystem input, MouseButton button, int pointerId)
    {
        Vector2 position = input.MousePosition;
        // Pressed is tested before down: a button that is also down in its first frame would
        // otherwise route as Stationary or Moved, find no slot and never start a press. An idle
        // button routes nothing.
        if (input.WasMouseButtonPressed(button))
        {
            RoutePointer(pointerId, button, TouchPhase.Began, position, Vector2.Zero);
        }
        else if (input.IsMouseButtonDown(button))
        {
            Vector2 delta = input.MouseDelta;
            RoutePointer(pointerId, button, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
        }
        else if (input.WasMouseButtonReleased(button))
        {
            RoutePointer(pointerId, button, TouchPhase.Ended, position, Vector2.Zero);
        }
    }

    private void RoutePointer(int pointerId, MouseButton button, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        PointerState? p = FindPointer(pointerId);
        if (phase == TouchPhase.Began)
        {
            if (p is not null)
            {
                // A new press on an id still held: the old press never saw its end.
                Release(p, p.Data.Position, isCanceled: true);
            }

            // int.MinValue asks for a free slot. With none left the press is dropped, and its
            // later phases find no slot and are ignored below.
            p = FindPointer(int.MinValue);
            if (p is null)
            {
                return;
            }

            p.IsSeen = true;
            Press(p, pointerId, button, position);
            return;
        }

        if (p is null)
        {
            return;
        }

        p.IsSeen = true;
        PointerEventData data = p.Data;
        // The data is brought up to date before any handler runs. A Stationary phase does only
        // this and the seen mark, which is enough to keep the press from being cancelled.
        data.Delta = delta;
        data.Position = position;
        if (phase == TouchPhase.Moved)
        {
            if (p.DragHandler is not null)
            {
                Invoke(p.DragHandler, data, PointerEvent.Drag);
            }
        }
        else if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(p, position, phase == TouchPhase.Canceled);
        }
    }

    private void Press(PointerState p, int pointerId, MouseButton button, Vector2 position)
    {
        PointerEventData data = p.Data;
        data.PointerId = pointerId;
        data.Button = button;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.IsPressed = true;
        p.IsInUse = true;

        // One raycast serves the four lookups, but each climbs the parents by itself, so the
        // handlers may sit on different objects: a child may take the down while its parent takes
        // the drag. A press on empty space still holds its slot, with all handlers null.
        Graphic? hit = Raycast(position);
        // This is the object of the element that was hit, which need not be the object that holds
        // a handler.
        data.PressedObject = hit?.SceneObject;
        p.DownHandler = hit is null ? null : FindHandler<IPointerDownHandler>(hit);
        p.UpHandler = hit is null ? null : FindHandler<IPointerUpHandler>(hit);
        p.DragHandler = hit is null ? null : FindHandler<IDragHandler>(hit);
        p.ClickHandler = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        if (p.DownHandler is not null)
        {
            Invoke(p.DownHandler, data, PointerEvent.Down);
        }
    }

    /// <summary>
    /// Ends a press: up first, then click if it was not cancelled, and only then is the slot freed.
    /// Both handlers see IsPressed as false.
    /// </summary>
    private void Release(PointerState p, Vector2 position, bool isCanceled)
    {
        PointerEventData data = p.Data;
        data.Position = position;
        data.IsPressed = false;
        if (p.UpHandler is not null)
        {
            Invoke(p.UpHandler, data, PointerEvent.Up);
        }

        if (!isCanceled && p.ClickHandler is not null)
        {
            // The click handler is looked up again at the release point and must be the same
            // instance as at the press. Pressing a button's label and releasing on its background
            // both climb to the button, so it clicks; releasing on another button or on nothing
            // does not.
            Graphic? hit = Raycast(position);
            object? releasedOn = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            if (ReferenceEquals(releasedOn, p.ClickHandler))
            {
                Invoke(p.ClickHandler, data, PointerEvent.Click);
            }
        }

        p.IsInUse = false;
        p.DownHandler = null;
        p.UpHandler = null;
        p.DragHandler = null;
        p.ClickHandler = null;
        // The id is reset after the handlers have run, so they still read the real one.
        data.PointerId = int.MinValue;
    }

    private PointerState? FindPointer(int pointerId)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            PointerState p = _pointers[i];
            // The id counts only while the slot is in use; int.MinValue matches the first slot
            // that is not.
            if (pointerId == int.MinValue ? !p.IsInUse : p.IsInUse && p.Data.PointerId == pointerId)
            {
                return p;
            }
        }

        return null;
    }

    // The first enabled handler of a kind on the hit element's object or its parents.
    private static object? FindHandler<T>(Graphic hit)
        where T : class
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // A disabled handler does not end the search: later components and then the
                // parents are still tried.
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Calls one handler. Slots hold handlers across frames, so one may have been destroyed since
    /// the press; it is then skipped. An exception is logged and goes no further, so the other
    /// pointers are still routed and Release still reaches the lines that free the slot.
    /// </summary>
    private void Invoke(object handler, PointerEventData data, PointerEvent kind)
    {
        if (handler is Component c && !c.IsAlive())
        {
            return;
        }

        try
        {
            switch (kind)
            {
                case PointerEvent.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(data);
                    break;
                case PointerEvent.Up:
                    ((IPointerUpHandler)handler).OnPointerUp(data);
                    break;
                case PointerEvent.Drag:
                    ((IDragHandler)handler).OnDrag(data);
                    break;
                default:
                    ((IPointerClickHandler)handler).OnPointerClick(data);
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "UI: " + handler + " " + kind);
        }
    }

    private enum PointerEvent
    {
        Down,
        Up,
        Drag,
        Click,
    }

    /// <summary>
    /// The handlers are set by Press and cleared by Release; null means that nothing takes that
    /// event.
    /// </summary>
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new() { PointerId = int.MinValue };
        public bool IsInUse;
        /// <summary>
        /// Holds for one RoutePointers pass: cleared at its start and read at its end.
        /// </summary>
        public bool IsSeen;
        public object? DownHandler;
        public object? UpHandler;
        public object? DragHandler;
        public object? ClickHandler;
    }
}
