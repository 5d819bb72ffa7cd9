namespace Flipside.Engine;

/// <summary>Implemented by a component on an interface element to hear that a drag that began on its element ended (pointer up, or pointer input switched off).</summary>
public interface IEndDragHandler
{
    /// <summary>Called by the interface layer (or directly, in tests) with the pointer's positions.</summary>
    void OnEndDrag(in PointerEventData eventData);
}
