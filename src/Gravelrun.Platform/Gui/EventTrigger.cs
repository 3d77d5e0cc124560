/*
 * Turns the pointer callbacks of one element into calls on a list of listeners. The handler
 * methods do no work of their own: they pass their event kind to Raise, which walks Entries in
 * list order and invokes the callbacks whose kind matches.
 */
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>Calls listeners for the pointer events that reach its element.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public sealed class Entry
    {
        public PointerEventKind Kind;
        public readonly UiEvent<PointerEvent> Callback = new();
    }

    [NonSerialized] public readonly List<Entry> Entries = new();

    /// <summary>Appends an entry for one kind of event with one listener.</summary>
    public Entry Add(PointerEventKind kind, Action<PointerEvent> listener)
    {
        var e = new Entry { Kind = kind };
        e.Callback.AddListener(listener);
        Entries.Add(e);
        // Returned so the caller can add more listeners to it, or take it out of Entries later.
        return e;
    }

    void Raise(PointerEventKind kind, PointerEvent e)
    {
        // Tested once, before the loop, so an event that arrives when the component is not live
        // reaches no listener.
        if (!IsLive) return;
        // Count is read again on every turn, so an entry that a listener appends is reached in
        // this same walk.
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Kind != kind) continue;
            // Caught per entry, so one failing callback is reported and the loop goes on to later
            // entries.
            try { Entries[i].Callback.Invoke(e); }
            catch (Exception ex) { Engine.ReportException(this, ex); }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => Raise(PointerEventKind.PointerDown, e);
    void IPointerUpHandler.OnPointerUp(PointerEvent e) => Raise(PointerEventKind.PointerUp, e);
    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Raise(PointerEventKind.PointerClick, e);
    void IBeginDragHandler.OnBeginDrag(PointerEvent e) => Raise(PointerEventKind.BeginDrag, e);
    void IDragHandler.OnDrag(PointerEvent e) => Raise(PointerEventKind.Drag, e);
    void IEndDragHandler.OnEndDrag(PointerEvent e) => Raise(PointerEventKind.EndDrag, e);
    void IPointerEnterHandler.OnPointerEnter(PointerEvent e) => Raise(PointerEventKind.PointerEnter, e);
    void IPointerExitHandler.OnPointerExit(PointerEvent e) => Raise(PointerEventKind.PointerExit, e);
}
