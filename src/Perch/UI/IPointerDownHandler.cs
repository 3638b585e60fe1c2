namespace Perch.UI;

/// <summary>Receives the UI event raised when a pointer goes down on this element (or a child without a handler of its own).</summary>
/// <remarks>Called by <see cref="UISystem"/> in the input stage, on the main thread.</remarks>
public interface IPointerDownHandler
{
    /// <summary>Called when a pointer goes down on this element (or a child without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
