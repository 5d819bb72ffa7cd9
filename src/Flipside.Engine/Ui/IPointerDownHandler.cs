namespace Flipside.Engine;

/// <summary>Implemented by a component on an interface element to hear that the pointer went down on its element (or a descendant that does not handle it).</summary>
public interface IPointerDownHandler
{
    /// <summary>Called by the interface layer (or directly, in tests) with the pointer's positions.</summary>
    void OnPointerDown(in PointerEventData eventData);
}
