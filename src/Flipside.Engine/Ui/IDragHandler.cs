namespace Flipside.Engine;

/// <summary>Implemented by a component on an interface element to hear that the pointer moved during a drag that began on its element.</summary>
public interface IDragHandler
{
    /// <summary>Called by the interface layer (or directly, in tests) with the pointer's positions.</summary>
    void OnDrag(in PointerEventData eventData);
}
