namespace Flipside.Engine;

/// <summary>Implemented by a component on an interface element to hear that the pointer went down and came up on its element without starting a drag.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called by the interface layer (or directly, in tests) with the pointer's positions.</summary>
    void OnPointerClick(in PointerEventData eventData);
}
