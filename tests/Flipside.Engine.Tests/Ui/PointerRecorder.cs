/*
 * Passes its pointer callbacks through Record, which adds one string such as panel:down to Log and
 * the matching event data to Events.
 */
namespace Flipside.Engine.Tests.Ui;

/// <summary>Writes every pointer notification it hears into a shared log, tagged with its object's name.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced, so that several recorders write to one list and the order across objects
    /// shows; Events stays separate for each.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public List<PointerEventData> Events { get; } = new();

    public void OnPointerDown(in PointerEventData eventData) => Record("down", eventData);

    public void OnBeginDrag(in PointerEventData eventData) => Record("begin", eventData);

    public void OnDrag(in PointerEventData eventData) => Record("drag", eventData);

    public void OnEndDrag(in PointerEventData eventData) => Record("end", eventData);

    private void Record(string what, in PointerEventData e)
    {
        Log.Add($"{Name}:{what}");
        Events.Add(e);
    }
}
