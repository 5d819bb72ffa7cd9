namespace Flipside.Engine;

/// <summary>Implemented by a component on an interface element to hear that a press on its element moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called by the interface layer (or directly, in tests) with the pointer's positions.</summary>
    void OnBeginDrag(in PointerEventData eventData);
}
