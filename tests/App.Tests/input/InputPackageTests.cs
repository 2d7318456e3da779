/*
 * Tests the input handler with fake receivers, the touch and mouse sources, the typed receiver
 * collections and the demo canvas. Receivers share one log list, so the joined log shows the order
 * of calls across them. TestInput takes its receivers from a static list, which has to be set
 * before the component is added. The other tests drive a HeadlessHost: a pointer call queues the
 * state, Step runs a frame, and only then are the source or the UI read.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.InputPackage;

/// <summary>
/// The number ends up in the log as "got1", which shows that the record itself arrived and not just
/// a call. Other carries nothing, because no receiver is registered for its type.
/// </summary>
internal struct Rec : IHandlerData { public int n; public bool IsNull => false; }
internal struct Other : IHandlerData { public bool IsNull => false; }

internal sealed class Receiver : IInputReceiver, IPostUpdate, IInputOnDestroy, IInsertData<Rec>
{
    public readonly List<string> Log;
    public readonly string Name;
    public bool Emit, ReturnTrue = true;
    /// <summary>
    /// Reused between calls: HandleInput clears it, fills it again and hands out the same list, so
    /// an output's records hold until this receiver's next HandleInput.
    /// </summary>
    private readonly List<IHandlerData> _out = new();
    public Receiver(string name, List<string> log) { Name = name; Log = log; }
    public bool Enabled { get; set; } = true;
    public bool HandleInput(IInputHandler h, out HandlerOutputData o)
    {
        Log.Add($"{Name}.handle");
        _out.Clear();
        if (Emit) { _out.Add(new Rec { n = 1 }); _out.Add(new Other()); }
        o = new HandlerOutputData { handlerDataList = _out };
        return ReturnTrue;
    }
    public void PostUpdate() => Log.Add($"{Name}.post");
    public void Destroyed() => Log.Add($"{Name}.destroyed");
    /// <summary>
    /// The untyped entry point casts and forwards to the typed one. A record of another type would
    /// throw here, so the key used at registration must match the record type.
    /// </summary>
    public void SetData(IHandlerData d) => SetData((Rec)d);
    public void SetData(Rec r) => Log.Add($"{Name}.got{r.n}");
}

internal sealed class TestInput : InputHandlerBase
{
    /// <summary>
    /// Read once during InitNormalInput. Assign a fresh list before AddComponent, since a later
    /// change does not reach a handler that is already set up.
    /// </summary>
    public static List<IInputReceiver> Pending = new();
    protected override void InitNormalInput()
    {
        normalInput.inputReceivers.AddRange(Pending);
        // Registers the receiver under the record type it accepts. Disabled receivers are
        // registered too, which is why "off.got1" appears in the expected log.
        foreach (var r in Pending) if (r is IInsertData<Rec> ins) normalInput.genericCollection.Add(typeof(Rec), ins);
        CollectPostUpdates(normalInput);
    }
    public IInputHandler Source => inputHandler;
}

public class InputPackageTests
{
    [Fact]
    public void Receivers_run_in_order_records_reach_later_receivers_and_post_updates_wait_for_no_activity()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Receiver("a", log) { Emit = true };
        var off = new Receiver("off", log) { Enabled = false };
        var b = new Receiver("b", log);
        TestInput.Pending = new List<IInputReceiver> { a, off, b };
        var obj = new SceneObject("Input");
        obj.AddComponent<TestInput>();
        host.Step();
        // No pointer: records are delivered at once (b gets a's record before its own handle), Other is dropped,
        // the disabled receiver is neither asked nor fed but still gets its post-update.
        Assert.Equal("a.handle,a.got1,off.got1,b.got1,b.handle,a.post,off.post,b.post", string.Join(",", log));

        log.Clear();
        // The down frame and the held frame both count as activity, so the log holds handle and
        // got entries but no post entry.
        host.PointerDown(10, 10); host.Step();
        host.Step(); // held
        Assert.DoesNotContain(log, l => l.EndsWith(".post"));
        host.PointerUp(); host.Step();
        Assert.DoesNotContain(log, l => l.EndsWith(".post")); // the up frame is activity
        log.Clear();
        host.Step();
        Assert.Equal(3, log.Count(l => l.EndsWith(".post")));

        log.Clear();
        // The destroy calls arrive within DestroyImmediate, without another Step, and in the order
        // of the receiver list.
        EngineObject.DestroyImmediate(obj);
        Assert.Equal("a.destroyed,off.destroyed,b.destroyed", string.Join(",", log));
    }

    [Fact]
    public void Dynamic_collection_bounds_and_types()
    {
        var list = new List<IInsertData> { new Receiver("x", new()) };
        var dc = new DynamicCollection(list);
        // With one element, index 0 is the sole valid one; 1 and -1 return false instead of
        // throwing.
        Assert.True(dc.GetItem<Receiver>(0, out var r) && r.Name == "x");
        Assert.False(dc.GetItem<Receiver>(1, out _));
        Assert.False(dc.GetItem<Receiver>(-1, out _));
        Assert.True(dc.GetList<IInsertData>(out var same) && ReferenceEquals(same, list));
        // The element is a Receiver, but the list is a List<IInsertData>. Generic lists are not
        // covariant, so asking for a list of Receiver fails.
        Assert.False(dc.GetList<Receiver>(out _));
        var g = new GenericCollectionInsertData();
        Assert.False(g.Get(typeof(Rec), out _));
    }

    [Fact]
    public void Touch_source_edges_one_frame_each_and_cancel_has_no_up()
    {
        using var host = new HeadlessHost();
        var src = new TouchInputHandler();
        // Runs one frame, reads the source and spells its flags: D for down, P for pressed, U for
        // up. An empty string means no touch activity in that frame.
        string Frame() { host.Step(); src.GetInputs(); return $"{(src.FrameDown ? "D" : "")}{(src.Pressed ? "P" : "")}{(src.FrameUp ? "U" : "")}"; }
        host.PointerDown(100, 100);
        Assert.Equal("DP", Frame());
        host.PointerMove(120, 100);
        Assert.Equal("P", Frame());
        // The pointer went from x 100 to x 120 with y unchanged, so the delta of this frame is
        // (20, 0, 0).
        Assert.Equal(new Vector3(20, 0, 0), src.DeltaPosition);
        host.PointerUp();
        // The release frame still reports Pressed along with FrameUp, so code that looks at
        // Pressed alone sees the touch end one frame later.
        Assert.Equal("PU", Frame());
        Assert.Equal("", Frame());
        Assert.Equal(new Vector3(120, 100, 0), src.Position); // kept after the touch ends
    }

    [Fact]
    public void Mouse_source_never_reports_a_real_mouse_over_ui_and_none_without_an_event_system()
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 1280; host.Input.ScreenHeight = 720;
        var canvas = UiFactory.CreateCanvas("C", new Vector2(1280, 720));
        canvas.SceneObject.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
        var img = UiFactory.CreatePanel("P", canvas.Transform, Color.White);
        UiFactory.Rect(img.SceneObject).Fill();
        host.Step();

        // Constructed for its side effect: the static IsPointerOverUi queries answer from the
        // event system given here. Constructing it again with null below makes them return false.
        new PointerOverUiHandler(EventSystem.Current);
        var mouse = new MouseInputHandler();
        // Touch emulation is on, so a pressed left button is a touch and is over the UI...
        host.PointerDown(300, 300); host.Step(); mouse.GetInputs();
        Assert.True(mouse.HasPointerStartedOverUi);
        // ...while a hovering mouse (no touch) never is, even over the panel.
        host.PointerUp(); host.Step(2); mouse.GetInputs();
        Assert.False(mouse.HasPointerStartedOverUi);
        // The static query does see the panel under the hovering pointer, so the false above comes
        // from the mouse source and not from a missed hit.
        Assert.True(PointerOverUiHandler.IsPointerOverUi());

        new PointerOverUiHandler(null);
        Assert.False(PointerOverUiHandler.IsPointerOverUi(0));
        Assert.False(PointerOverUiHandler.IsPointerOverUi());
    }

    [Fact]
    public void Demo_canvas_buttons_switch_scenes()
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 1280; host.Input.ScreenHeight = 720;
        string? asked = null;
        var parts = DemoCanvas.Build(SceneManager.GetActiveScene(), "3D", s => asked = s);
        host.Step();
        Assert.False(parts.To3D.Interactable);
        Span<Vector3> c = stackalloc Vector3[4];
        // Corners 0 and 2 lie diagonally opposite, so the mean of their coordinates is the middle
        // of the button.
        UiFactory.Rect(parts.ToAr.SceneObject).GetWorldCorners(c);
        host.Click((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Assert.Equal("AR", asked);
    }
}
