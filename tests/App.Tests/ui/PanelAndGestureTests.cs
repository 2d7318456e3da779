/*
 * Builds small scenes in code, sends pointer input or method calls to the widgets in them, steps
 * the host frame by frame and checks the state and events that result. Most widgets report through
 * event lists, so the tests attach listeners that count calls or write to a journal, then compare
 * it with the expected order. The helpers build a sliding panel, a gesture surface, a drag and a
 * pair of scenes. Timing is counted in frames, with 60 steps standing for one second, so the
 * number of steps between two assertions is part of what is tested.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;
using static SceneManagerLoadLevel;

namespace Showroom.App.Tests.ui;

public class PanelAndGestureTests : UiFixture
{
    /// <summary>
    /// Makes a panel that travels between -400 and 0 on one axis. The fields are passed along with
    /// the component because it takes its end position on creation, and callers read that position
    /// before any step.
    /// </summary>
    private AnimateRectTransformTo Slider(bool atMin, float seconds = 0.5f, bool vertical = false)
    {
        var canvas = UiFactory.CreateCanvas("C", new Vector2(1280, 720));
        var panel = UiFactory.CreateObject("Panel", canvas.Transform);
        // Neither coordinate is an end of the travel, so the axis that must stay put can be
        // recognised: a horizontal slide keeps y at 9, a vertical one keeps x at 7.
        Rect(panel).AnchoredPosition = new Vector2(7, 9);
        return AddConfigured<AnimateRectTransformTo>(panel, ("minValue", -400f), ("maxValue", 0f), ("lerpSeconds", seconds), ("shouldBeMin", atMin), ("slideVertically", vertical));
    }

    /// <summary>
    /// The slide covers 400 units in 0.5 seconds, which is 30 frames. After 15 frames the panel
    /// must be near -200, and at time scale 0 it gets there only if the slide ignores scaled time.
    /// </summary>
    [Fact]
    public void APanelSlide_RunsOnRealTime_EvenAtTimeScaleZero_AndArrivesTheFrameAfterItsEnd()
    {
        var slide = Slider(atMin: true);
        var rect = Rect(slide.SceneObject);
        Assert.Equal(new Vector2(-400, 9), rect.AnchoredPosition);   // the end taken on creation; y kept
        int arrived = 0;
        slide.AtMaxEvent.AddListener(() => arrived++);
        Time.TimeScale = 0f;                                         // the simulation paused behind a cover
        Host.Step();
        slide.LeadSceneAtMax();
        Host.Step(15);                                               // a quarter second of the half-second slide... twice
        Assert.InRange(rect.AnchoredPosition.X, -201f, -199f);
        slide.LeadSceneAtMin();                                      // ignored while sliding: a slide always completes
        Host.Step(15);
        // Thirty frames have now passed, so the panel is within a unit of its end, yet the arrival
        // event must still be outstanding. Had the call to go to the minimum been obeyed, the
        // panel would be on its way back to -400.
        Assert.InRange(rect.AnchoredPosition.X, -1f, 0f);
        Assert.Equal(0, arrived);
        // The arrival comes in a frame after the slide's time is up. Two steps leave room for it,
        // and the count of 1 shows that it fires once and not in each frame at the end.
        Host.Step(2);
        Assert.Equal(1, arrived);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        Assert.True(slide.IsAtMax);

        slide.LeadSceneAtMax();                                      // already there: no move, the list fires next frame
        Host.Step();
        Assert.Equal(2, arrived);
        Assert.Equal(0f, rect.AnchoredPosition.X);
        // The time scale is static state, so it is put back before the test ends.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Setting GoToMin and starting a slide are separate things: the property alone must leave the
    /// panel where it is, while LeadSceneAtMin moves it.
    /// </summary>
    [Fact]
    public void GoToMin_ChoosesTheEnd_WithoutMoving_AndASheetSlidesVertically()
    {
        var slide = Slider(atMin: false, vertical: true);
        var rect = Rect(slide.SceneObject);
        Assert.Equal(new Vector2(7, 0), rect.AnchoredPosition);
        slide.GoToMin = true;
        // A full second is twice the slide's duration, so a move started by the property would
        // have finished and shown up in the next assertion.
        Host.Step(60);
        Assert.Equal(new Vector2(7, 0), rect.AnchoredPosition);
        int atMin = 0;
        slide.AtMinEvent.AddListener(() => atMin++);
        slide.LeadSceneAtMin();
        // The slide takes 0.5 seconds; the extra 0.1 covers the later frame in which the arrival
        // event fires.
        Host.RunFor(0.6f);
        Assert.Equal(new Vector2(7, -400), rect.AnchoredPosition);
        Assert.Equal(1, atMin);
    }

    /// <summary>
    /// Returns a gesture panel that fills its canvas, so a drag can start at the middle of the
    /// screen, with a journal that receives one word for each direction event.
    /// </summary>
    private GesturePanel Gestures(out List<string> journal)
    {
        var canvas = UiFactory.CreateCanvas("C", new Vector2(1280, 720));
        var panel = UiFactory.CreatePanel("Sheet Handle", canvas.Transform, Color.White);
        Rect(panel.SceneObject).Fill();
        var g = panel.SceneObject.AddComponent<GesturePanel>();
        // A lambda cannot capture an out parameter, so the listeners write through this local,
        // which refers to the same list the caller receives.
        var j = journal = new List<string>();
        g.DragUp.AddListener(() => j.Add("up")); g.DragDown.AddListener(() => j.Add("down"));
        g.DragLeft.AddListener(() => j.Add("left")); g.DragRight.AddListener(() => j.Add("right"));
        Host.Step();
        return g;
    }

    /// <summary>
    /// Plays a press, a straight move and a release, with a frame after each input. The duration
    /// becomes a number of moves at 60 a second, at least two: 0.05 seconds gives 3 moves, 0.2
    /// gives 12 and 1.5 gives 90. The frames of the press and the release come on top of that.
    /// </summary>
    private void Drag(Vector2 from, Vector2 by, float seconds)
    {
        int frames = Math.Max(2, (int)MathF.Round(seconds * 60f));
        Host.PointerDown(from.X, from.Y); Host.Step();
        // Multiplying by i before dividing keeps this in floating point, and the last move, where
        // i equals frames, ends at the full distance.
        for (int i = 1; i <= frames; i++) { Host.PointerMove(from.X + by.X * i / frames, from.Y + by.Y * i / frames); Host.Step(); }
        Host.PointerUp(); Host.Step();
    }

    [Theory]
    // movement (pixels at scale 1) and its duration: the list that fires, or none
    [InlineData(0f, 200f, 0.2f, "up")]
    [InlineData(0f, -200f, 0.2f, "down")]
    [InlineData(-300f, 40f, 0.25f, "left")]
    [InlineData(300f, -40f, 0.25f, "right")]
    [InlineData(120f, 120f, 0.2f, "up")]          // exactly diagonal counts as vertical
    [InlineData(0f, 30f, 0.05f, "")]              // too short
    [InlineData(0f, 200f, 1.5f, "")]              // a slow drag is no swipe
    public void ASwipe_NeedsDistanceAndSpeed_AndGoesByItsMainDirection(float dx, float dy, float seconds, string expected)
    {
        Gestures(out var journal);
        Drag(new Vector2(640, 360), new Vector2(dx, dy), seconds);
        // Joining the journal also checks the count: a swipe reported twice would read "up,up" and
        // fail.
        Assert.Equal(expected, string.Join(",", journal));
        // The panel also logs the direction by its capitalised name, so "up" in the journal goes
        // with the message "Up".
        if (expected != "") Assert.Contains(Logs.Messages(LogLevel.Info), m => m == char.ToUpper(expected[0]) + expected[1..]);
    }

    /// <summary>
    /// Both drags last 0.1 seconds and differ in length alone. At 1.6 pixels a unit, 70 pixels are
    /// 43.75 units and 90 pixels are 56.25, so the required distance lies between those two values.
    /// </summary>
    [Fact]
    public void TheSwipeDistance_IsInCanvasUnits_SoItHoldsOnDenseScreens()
    {
        SetScreen(1280, 720, 460);
        MainCanvas();                                    // class 2: 1.6 pixels a unit, for every canvas that follows the device
        Gestures(out var journal);
        Drag(new Vector2(640, 360), new Vector2(0, 70), 0.1f);   // 70 px = 44 units: too short here
        Assert.Empty(journal);
        Drag(new Vector2(640, 360), new Vector2(0, 90), 0.1f);   // 56 units
        Assert.Equal(new[] { "up" }, journal);
    }

    /// <summary>
    /// Equal horizontal and vertical amounts count as vertical, and a y that is not above zero
    /// means down. No movement is such a tie with y at 0, hence Down; (-1, 1) is a tie with a
    /// positive y, hence Up.
    /// </summary>
    [Fact]
    public void GetDragDirection_ForNoMovement_IsDown()
    {
        var g = Gestures(out _);
        Assert.Equal(GesturePanel.DraggedDirection.Down, g.GetDragDirection(Vector3.Zero));
        Assert.Equal(GesturePanel.DraggedDirection.Up, g.GetDragDirection(new Vector3(-1, 1, 0)));
    }

    /// <summary>
    /// The second round shows that the reset belongs to each activation and not just to the first
    /// one.
    /// </summary>
    [Fact]
    public void ResetComponents_PutTheirElementBack_EveryTimeItIsShown()
    {
        var canvas = UiFactory.CreateCanvas("C", new Vector2(1280, 720));
        var view = UiFactory.CreateScrollView("List", canvas.Transform, Color.White, Color.White, Color.White, out _);
        view.HorizontalScrollbar = UiFactory.CreateScrollbar("H", view.Transform, ScrollbarDirection.LeftToRight, Color.White, Color.White);
        view.SceneObject.AddComponent<OnEnableResetScrollbar>();
        var sheet = UiFactory.CreateObject("Sheet", canvas.Transform);
        sheet.AddComponent<OnEnableResetY>();
        var viewport = UiFactory.CreateObject("Viewport", canvas.Transform);
        viewport.AddComponent<ViewportResetAnchor>();
        for (int round = 0; round < 2; round++)
        {
            // The values set here all differ from the ones expected after the reset, so an element
            // left untouched fails its assertion.
            view.VerticalScrollbar!.Value = 0.2f; view.HorizontalScrollbar.Value = 0.7f;
            sheet.Transform.LocalPosition = new Vector3(5, 300, 1);
            Rect(viewport).AnchorMin = new Vector2(0.2f, 0.3f); Rect(viewport).AnchorMax = new Vector2(0.4f, 0.5f);
            // Going from inactive to active is what triggers the resets; no frame is stepped, so
            // they must happen within the activation itself.
            foreach (var o in new[] { view.SceneObject, sheet, viewport }) { o.SetActive(false); o.SetActive(true); }
            Assert.Equal((0f, 1f), (view.HorizontalScrollbar.Value, view.VerticalScrollbar.Value));
            // Of the position, y alone is reset: 300 becomes 0 while x stays 5 and z stays 1.
            Assert.Equal(new Vector3(5, 0, 1), sheet.Transform.LocalPosition);
            Assert.Equal((Vector2.Zero, Vector2.One), (Rect(viewport).AnchorMin, Rect(viewport).AnchorMax));
        }
    }

    /// <summary>Two scenes with a scene flow (kept alive) and a main camera each; "AR" has a blur source on its camera.</summary>
    private void RegisterTwoScenes(Action<Scene>? extra3D = null)
    {
        Host.Runtime.Scenes.SetBuildList(new[] { "3D", "AR" });
        foreach (var name in new[] { "3D", "AR" })
        {
            string n = name;
            RegisterScene(n, scene =>
            {
                // The object stays inactive until its id is set and both components are on it, so
                // that they come alive fully configured. Both scenes create a flow with the same
                // id, which is how a second one is known as a duplicate.
                var flow = new SceneObject("Flow"); flow.SetActive(false);
                flow.AddComponent<KeepAliveAndCheckDuplicate>().keepAliveId = 1;
                flow.AddComponent<SceneManagerLoadLevel>();
                flow.SetActive(true);
                var cam = new SceneObject("Camera " + n) { Tag = "MainCamera" };
                cam.AddComponent<Camera>();
                if (n == "AR") cam.AddComponent<BlurSource>();
                // Runs last, when the scene's flow and camera already exist.
                if (n == "3D") extra3D?.Invoke(scene);
            });
        }
    }

    [Fact]
    public void SceneBoundWidgets_FollowTheLoadedScene()
    {
        var journal = new List<string>();
        SceneObject? widgets = null;
        BlurredImage? image = null;
        CanvasGroup? tutorial = null;
        RegisterTwoScenes(scene =>
        {
            // The 3D scene is loaded twice in this test and this callback runs both times. The
            // widgets survive the scene change, so the second run must not build another set.
            if (widgets) return;
            widgets = UiFactory.CreateObject("Kept Widgets");
            EngineObject.DontDestroyOnLoad(widgets!);
            var events = widgets!.AddComponent<CheckSceneAndCallEvent>();
            events.On_3D_Scene.AddListener(() => journal.Add("3D"));
            events.On_AR_Scene.AddListener(() => journal.Add("AR"));
            var blurObj = UiFactory.CreateObject("Frosted", widgets.Transform);
            image = blurObj.AddComponent<BlurredImage>();
            blurObj.SetActive(false);                                // collected although hidden
            widgets.AddComponent<OnSceneSwitchApplyBlurImage>();
            var tut = UiFactory.CreateObject("Tutorial", widgets.Transform);
            tutorial = tut.AddComponent<CanvasGroup>();
            AddConfigured<CheckSceneAndActivateTutorial>(tut, ("activateSceneName", "AR"));
        });
        Host.LoadScene("3D");
        Host.Step();
        Assert.Equal(new[] { "3D" }, journal);                       // at start: the scene the flow reports
        Assert.Equal((0f, false, false), (tutorial!.Alpha, tutorial.Interactable, tutorial.BlocksRaycasts));
        Assert.False(image!.Source);

        SceneManagerLoadLevel.Instance!.LoadAugmenedScene();
        Host.Step(3);
        Assert.Equal(new[] { "3D", "AR" }, journal);
        Assert.Equal((1f, true, true), (tutorial.Alpha, tutorial.Interactable, tutorial.BlocksRaycasts));
        Assert.True(image.Source);                                   // the new main camera's blur source
        Assert.Same(Camera.Main!.GetComponent<BlurSource>(), image.Source);

        SceneManagerLoadLevel.Instance!.LoadNormalScene();
        Host.Step(3);
        Assert.Equal(new[] { "3D", "AR", "3D" }, journal);
        Assert.False(image.Source);                                  // that camera has none
        Assert.Equal(0f, tutorial.Alpha);

        tutorial.GetComponent<CheckSceneAndActivateTutorial>()!.Clicked();
        // The step lets the destruction take effect; a destroyed engine object then converts to
        // false.
        Host.Step();
        Assert.False(tutorial);                                      // dismissed for the rest of the run
    }

    [Fact]
    public void ASceneEventWidget_InASceneTheFlowDoesNotKnow_WaitsForTheNextLoad()
    {
        var journal = new List<string>();
        RegisterTwoScenes();
        RegisterScene("Other", _ =>
        {
            var flow = new SceneObject("Flow"); flow.SetActive(false);
            flow.AddComponent<KeepAliveAndCheckDuplicate>().keepAliveId = 1;
            flow.AddComponent<SceneManagerLoadLevel>();
            flow.SetActive(true);
            var w = new SceneObject("Widget"); w.SetActive(false);
            // An id different from the flow's keeps the widget alive across the load without it
            // being taken for a duplicate of the flow.
            w.AddComponent<KeepAliveAndCheckDuplicate>().keepAliveId = 2;
            var e = w.AddComponent<CheckSceneAndCallEvent>();
            w.SetActive(true);
            e.On_3D_Scene.AddListener(() => journal.Add("3D"));
            e.On_AR_Scene.AddListener(() => journal.Add("AR"));
        });
        Host.LoadScene("Other");
        Host.Step(2);
        // The flow has no value for this scene, so the widget has nothing to report until AR is
        // loaded.
        Assert.Equal(LoadedSceneEnum.None, SceneManagerLoadLevel.Instance!.activeScene);
        Assert.Empty(journal);
        SceneManagerLoadLevel.Instance.LoadAugmenedScene();
        Host.Step(3);
        Assert.Equal(new[] { "AR" }, journal);
    }
}
