/*
 * Drives the shipped AR scene with pointer events and checks which module gets placed, dragged or
 * turned. Ready loads the scene, waits until AR input is unblocked and hooks two counters to the
 * static drag events. After that a test sets the pointer through the host, and the next Step runs
 * the frame that reads it, so each move needs its own Step to be seen. Two tests go round the
 * scene's receivers: they build a receiver themselves and hand it a FakePointer, with no Step
 * between calls, so that they control each edge exactly.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>The AR input in the shipped scene: the receivers in order, the records they pass on within a frame, tap, drag and twist.</summary>
public sealed class ArInputTests : ArStageTest
{
    /// <summary>Takes every record the receivers hand out and notes the frame it came in.</summary>
    private sealed class Recorder : IInsertData<SpawnData>, IInsertData<ModuleData>, IInsertData<ModuleDragData>
    {
        /// <summary>
        /// Kept in order of arrival, so comparing the whole list checks the frame, the order and
        /// that nothing else came.
        /// </summary>
        public readonly List<(int frame, string what)> Seen = new();
        /// <summary>
        /// Picks the overload by the record's runtime type; a record of another type is dropped
        /// without a trace.
        /// </summary>
        public void SetData(IHandlerData d)
        {
            switch (d)
            {
                case SpawnData s: SetData(s); break;
                case ModuleData m: SetData(m); break;
                case ModuleDragData g: SetData(g); break;
            }
        }
        public void SetData(SpawnData s) => Seen.Add((Time.FrameCount, $"spawn {s.spawnedInInteraction}"));
        /// <summary>
        /// Only frames that hit a module are noted, since an unconditional entry would break the
        /// exact list the tap test compares.
        /// </summary>
        public void SetData(ModuleData m) { if (m.hitModuleThisFrame) Seen.Add((Time.FrameCount, "on " + m.lastModule?.DisplayName)); }
        public void SetData(ModuleDragData g) { if (g.isDraggingModule) Seen.Add((Time.FrameCount, "dragging")); }
    }

    /// <summary>
    /// Looked up anew at each use, and the null check is only suppressed, so the scene must be
    /// loaded before the first access.
    /// </summary>
    private InputHandler Input => EngineObject.FindFirstObjectByType<InputHandler>()!;
    /// <summary>
    /// Both start at 0 in each test, because xUnit builds a new instance of the class for every
    /// test method.
    /// </summary>
    private int _dragStarts, _dragEnds;

    /// <summary>
    /// Must run first in a test: the counters see only drags that begin after the goal is reached.
    /// </summary>
    private void Ready()
    {
        LoadAr();
        WaitForGoal();
        GetModuleDataArFramework.dragStarted += () => _dragStarts++;
        GetModuleDataArFramework.dragEnded += () => _dragEnds++;
    }

    /// <summary>
    /// Projects a point 0.3 above the module's origin, so that a press there aims at its body and
    /// not at the floor line, and drops the depth.
    /// </summary>
    private Vector2 OnScreen(ArModuleData m) { var s = Screen(m.ModuleTransform.Position + new Vector3(0f, 0.3f, 0f)); return new Vector2(s.X, s.Y); }

    [Fact]
    public void A_tap_places_and_the_records_reach_later_receivers_in_the_same_frame_but_the_same_press_does_not_drag()
    {
        Ready();
        // Order matters here: the records of one receiver reach those after it, and the test below
        // takes index 0 to be the spawner.
        Assert.Equal(new[] { typeof(ArSpawnerHandler), typeof(ArDragHandler), typeof(ArRotateHandler), typeof(TogglePlanesHandler) }, Input.Receivers.Select(r => r.GetType()));
        var rec = new Recorder();
        Input.AddRecordSubscriber<SpawnData>(rec);
        Input.AddRecordSubscriber<ModuleData>(rec);
        Input.AddRecordSubscriber<ModuleDragData>(rec);

        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.PointerDown(p.X, p.Y);
        _host.Step();
        var placed = VisualModelHolder.GetCurrentSpawnData!;
        Assert.True(placed.ModuleTransform.SceneObject.ActiveInHierarchy);
        // Read after the Step, the count still names the frame that handled the press, so both
        // records must carry this number.
        int frame = Time.FrameCount;
        Assert.Equal(new[] { (frame, "spawn True"), (frame, "on Drum unit") }, rec.Seen);

        // the finger moves on before it is lifted: the module stays where it was placed
        var at = placed.ModuleTransform.Position;
        // Goes 72 pixels from the press in steps of 12, far past the distance at which the drag
        // test sees a drag begin, so only the placing press itself can hold the drag back.
        for (int i = 1; i <= 6; i++) { _host.PointerMove(p.X + 12 * i, p.Y); _host.Step(); }
        _host.PointerUp();
        _host.Step();
        Assert.Equal(0, _dragStarts);
        Assert.True(Vector3.Distance(at, placed.ModuleTransform.Position) < 0.02f);
        Assert.DoesNotContain(rec.Seen, s => s.what == "dragging");
        // the spawner is off until all modules are reset
        Assert.False(Input.Receivers[0].Enabled);
        // The reset switches the receiver on at once; no Step is needed before the next check.
        Spawner.Reset();
        Assert.True(Input.Receivers[0].Enabled);
    }

    [Fact]
    public void A_drag_starts_after_the_threshold_and_keeps_the_module_under_the_pointer()
    {
        Ready();
        var m = PlaceModule0();
        _host.Step(3);
        var grab = OnScreen(m);
        _host.PointerDown(grab.X, grab.Y);
        _host.Step();
        _host.PointerMove(grab.X + 19f, grab.Y);
        _host.Step();
        Assert.Equal(0, _dragStarts); // 19 pixels: not yet

        // Only 2 pixels on from the last move, yet the drag starts: the distance is counted from
        // the press point, not from frame to frame.
        _host.PointerMove(grab.X + 21f, grab.Y);
        _host.Step();
        Assert.Equal(1, _dragStarts);
        // from here on the module keeps the offset to the finger it had when the drag started
        var offset = grab + new Vector2(21f, 0f) - new Vector2(Screen(m.ModuleTransform.Position).X, Screen(m.ModuleTransform.Position).Y);
        var start = m.ModuleTransform.Position;
        var to = grab + new Vector2(-180f, 60f);
        // Ten equal steps of -20.1 pixels across and 6 along y, from 21 right of the grab point to
        // 180 left of it; at i = 10 the pointer is exactly at the target.
        for (int i = 1; i <= 10; i++) { _host.PointerMove(grab.X + 21f + (to.X - grab.X - 21f) * i / 10f, grab.Y + (to.Y - grab.Y) * i / 10f); _host.Step(); }
        var now = Screen(m.ModuleTransform.Position);
        Assert.True(Vector2.Distance(to - offset, new Vector2(now.X, now.Y)) < 6f, $"the module is at {now}, the pointer less the grab offset at {to - offset}");
        Assert.True(Vector3.Distance(start, m.ModuleTransform.Position) > 0.3f);
        Assert.True(MathF.Abs(start.Y - m.ModuleTransform.Position.Y) < 0.01f); // still on the floor (as tracking refines it)
        _host.PointerUp();
        _host.Step();
        // The end is raised in the frame that sees the release, and just once.
        Assert.Equal(1, _dragEnds);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_twist_turns_the_module_by_the_angle_between_the_fingers()
    {
        Ready();
        var m = PlaceModule0();
        _host.Step(30); // the scale-in is over
        float yaw0 = QuaternionUtil.ToEuler(m.ModuleTransform.Rotation).Y;
        var pivot = new Vector2(700f, 400f);
        // the right button is the second finger, mirrored around the press point
        _host.PointerDown(pivot.X, pivot.Y, 1);
        _host.Step();
        // The 0 degree step is needed: at the press point both fingers coincide and have no
        // direction. It moves them apart to set the starting angle, and the six steps of 10
        // degrees after it make the 60.
        for (int deg = 0; deg <= 60; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            _host.PointerMove(pivot.X + 120f * MathF.Cos(a), pivot.Y + 120f * MathF.Sin(a));
            _host.Step();
        }
        _host.PointerUp(1);
        _host.Step();
        // Wrapped, because the two yaws may lie on either side of the 180 degree seam, where the
        // plain difference is off by a full turn.
        float turned = Mathf(QuaternionUtil.ToEuler(m.ModuleTransform.Rotation).Y - yaw0);
        // a counter-clockwise twist on the screen turns the model by minus the angle about world up
        Assert.Equal(-60f, turned, 1);
        // The pointer was 120 pixels from its press point, well beyond the drag distance, but a
        // twist must not count as a drag.
        Assert.Equal(0, _dragStarts);
    }

    /// <summary>
    /// Brings an angle in degrees into -180 to 180 by whole turns: 300 becomes -60, while 180 and
    /// -180 stay as they are.
    /// </summary>
    private static float Mathf(float d) { while (d > 180f) d -= 360f; while (d < -180f) d += 360f; return d; }

    [Fact]
    public void A_press_that_starts_over_the_ui_places_nothing()
    {
        Ready();
        var overUi = new Vector2(150f, 690f); // the top bar
        _host.PointerMove(overUi.X, overUi.Y);
        _host.Step();
        // Guards the test itself: if the layout moved and the point were no longer over the UI,
        // the checks below would say nothing about UI presses.
        Assert.True(EventSystem.Current!.IsPointerOverUi());
        _host.Click(overUi.X, overUi.Y);
        _host.Step();
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        // The data of module 0 exists before any placement, so the active flag, not a null check,
        // tells whether it was placed.
        Assert.False(VisualModelHolder.GetCurrentSpawnData!.ModuleTransform.SceneObject.ActiveInHierarchy);
    }

    /// <summary>A pointer whose edges a test sets directly (a touch cancelled, a press with no release seen).</summary>
    private sealed class FakePointer : IInputHandler
    {
        public bool FrameDown { get; set; }
        public bool Pressed { get; set; }
        public bool FrameUp { get; set; }
        public Vector3 Position { get; set; }
        public Vector3 DeltaPosition => Vector3.Zero;
        /// <summary>
        /// Does nothing, so the edges stay as the test set them until the next Down, Hold or Gone.
        /// </summary>
        public void GetInputs() { }
        public bool HasPointerStartedOverUi => false;
        public void Down(Vector2 p) { FrameDown = Pressed = true; FrameUp = false; Position = new Vector3(p, 0f); }
        public void Hold(Vector2 p) { FrameDown = FrameUp = false; Pressed = true; Position = new Vector3(p, 0f); }
        /// <summary>
        /// Clears all three flags without ever raising FrameUp, which is what sets a cancelled
        /// touch apart from a release; Position keeps its last value.
        /// </summary>
        public void Gone() { FrameDown = Pressed = FrameUp = false; }
    }

    [Fact]
    public void A_press_that_places_nothing_after_one_that_placed_is_reported_as_placing_nothing()
    {
        Ready();
        // A receiver of the test's own; the scene's spawner does not run meanwhile, as the host is
        // not stepped from here on.
        var spawner = new ArSpawnerHandler(Cam, EngineObject.FindFirstObjectByType<GetModuleDataArFramework>()!);
        var pointer = new FakePointer();
        pointer.Down(ArAnchorLogic.MiddleScreenPoint);
        Assert.True(spawner.HandleInput(pointer, out var output));
        Assert.True(((SpawnData)Assert.Single(output.handlerDataList)).spawnedInInteraction);
        // no release was seen, and this press places nothing (module 1 is not prepared)
        pointer.Down(ArAnchorLogic.MiddleScreenPoint);
        // The call returns true here as well, so its result does not tell a placement; only the
        // flag in the record does, and it must not linger from the first press.
        Assert.True(spawner.HandleInput(pointer, out output));
        Assert.False(((SpawnData)Assert.Single(output.handlerDataList)).spawnedInInteraction);
        spawner.Destroyed();
    }

    [Fact]
    public void A_drag_whose_touch_is_cancelled_still_ends()
    {
        Ready();
        var m = PlaceModule0();
        _host.Step(3);
        var drag = new ArDragHandler(Cam, EngineObject.FindFirstObjectByType<GetModuleDataArFramework>()!);
        var pointer = new FakePointer();
        var grab = OnScreen(m);
        pointer.Down(grab);
        drag.HandleInput(pointer, out _);
        // 40 pixels in one move, enough to start the drag on this call.
        pointer.Hold(grab + new Vector2(40f, 0f));
        drag.HandleInput(pointer, out _);
        Assert.Equal(1, _dragStarts);
        pointer.Gone(); // cancelled: no up frame
        drag.HandleInput(pointer, out var output);
        // A second idle call, so that the count of 1 below also shows the end is not raised again.
        drag.HandleInput(pointer, out output);
        Assert.Equal(1, _dragEnds);
        Assert.False(((ModuleDragData)output.handlerDataList[0]).isDraggingModule);
    }
}
