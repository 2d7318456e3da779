/*
 * Sets up the small world the UI tests share: a headless host, a canvas with a raycaster and an
 * event system. The constructor fixes the screen size before it creates the canvas, and runs a
 * frame at the end so that a test starts from a settled state. Tests add boxes under Root, attach
 * an EventProbe where they want to listen, feed input through Host, and dispose the fixture to
 * shut the host down.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Ui;

namespace Showroom.Engine.Tests.UiToolkit;

/// <summary>A headless host with a 1280x720 screen and one screen-overlay canvas at scale 1.</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public UiFixture(int sortingOrder = 0)
    {
        Host.Input.ScreenWidth = 1280; Host.Input.ScreenHeight = 720;
        Host.Step();
        Canvas = MakeCanvas("Canvas", sortingOrder);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Host.Step();
    }

    /// <summary>
    /// Adds the raycaster along with the canvas, since graphics on a canvas without an enabled one
    /// do not receive the pointer.
    /// </summary>
    public Canvas MakeCanvas(string name, int sortingOrder)
    {
        var o = UiFactory.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An image of a given size with its centre at a screen point.</summary>
    public Image Box(string name, Transform parent, float cx, float cy, float w, float h)
    {
        var o = UiFactory.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        // The canvas root's centre is the screen centre.
        var rt = UiFactory.Rect(o);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
        // Comes after Set, which would otherwise reset the anchored position to zero. With a
        // centred pivot the position is the centre, so a 200 x 200 box at (300, 300) covers 200 to
        // 400 on both axes.
        rt.Position = new Vector3(cx, cy, 0);
        return img;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the pointer events one object receives.</summary>
internal sealed class EventProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Holds event names in order of arrival and grows until a test clears it.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Stays null until a drag has ended, then refers to the data of the latest one.
    /// </summary>
    public PointerEventData? LastEnd;
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) { Events.Add("end"); LastEnd = e; }
    public void OnScroll(PointerEventData e) => Events.Add("scroll");
    public string Joined => string.Join(",", Events);
}
