namespace Perch.UI;

/// <summary>Receives the UI event raised when a pointer that went down on this element comes up, wherever it is.</summary>
/// <remarks>Called by <see cref="UISystem"/> in the input stage, on the main thread.</remarks>
public interface IPointerUpHandler
{
    /// <summary>Called when a pointer that went down on this element comes up, wherever it is.</summary>
    void OnPointerUp(PointerEventData eventData);
}
