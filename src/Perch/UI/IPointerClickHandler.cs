namespace Perch.UI;

/// <summary>Receives the UI event raised when a pointer went down and came up on this element.</summary>
/// <remarks>Called by <see cref="UISystem"/> in the input stage, on the main thread.</remarks>
public interface IPointerClickHandler
{
    /// <summary>Called when a pointer went down and came up on this element.</summary>
    void OnPointerClick(PointerEventData eventData);
}
