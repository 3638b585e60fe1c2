namespace Perch.UI;

/// <summary>Receives the UI event raised when a pointer that went down on this element moves.</summary>
/// <remarks>Called by <see cref="UISystem"/> in the input stage, on the main thread.</remarks>
public interface IDragHandler
{
    /// <summary>Called when a pointer that went down on this element moves.</summary>
    void OnDrag(PointerEventData eventData);
}
