/*
 * Checks tab groups, the elements that change a tab's look, and on/off switches. A tab is a
 * button, a background, a label and a content object; the group takes lists of buttons and
 * contents matched by index, hides everything on creation and shows its start tab in the first
 * frame. Clicks are simulated by invoking the button's event directly, and their effect is read at
 * once without a step. Look elements save the designed colour and size before they first apply the
 * inactive ones, so a tab's design must be complete before they are added.
 */
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ui;

public class ToggleButtonTests : UiFixture
{
    /// <summary>
    /// Blue is the designed background, grey the inactive background and orange the inactive label,
    /// so a colour alone tells which state an element is in.
    /// </summary>
    private static readonly Color Blue = new(0.1f, 0.4f, 0.9f, 1f), Grey = new(0.3f, 0.3f, 0.3f, 1f), Orange = new(1f, 0.5f, 0f, 1f);

    private sealed class Tab
    {
        public Button Button = null!;
        public Image Background = null!;
        public RichText Label = null!;
        public SceneObject Content = null!;
    }

    /// <summary>A tab button with a coloured background and a label that both follow the state.</summary>
    private static Tab MakeTab(Transform parent, string name, bool lookActive = true)
    {
        var t = new Tab { Button = UiFactory.CreateButton(name, parent, name, Blue) };
        t.Background = t.Button.GetComponent<Image>()!;
        var look = AddConfigured<ToggleButtonControlImage>(t.Button.SceneObject, ("changeColor", Grey));
        t.Label = t.Button.GetComponentInChildren<RichText>()!;
        // The label gets its designed look before the look element is added below, because that
        // look is what is saved and later restored.
        t.Label.Color = Color.White; t.Label.FontSize = 20;
        var labelLook = AddConfigured<ToggleButtonControlText>(t.Label.SceneObject, ("changeColor", Orange), ("fontSize", 16f));
        // An inactive label is not collected by the group, which gives a tab whose background
        // follows the state while its label does not.
        if (!lookActive) labelLook.SceneObject.SetActive(false);
        // The content is a sibling of the button, not its child, so hiding it leaves the button in
        // place.
        t.Content = UiFactory.CreateObject(name + " Content", parent);
        return t;
    }

    /// <summary>
    /// A negative contents value hands over the content of each tab; otherwise the first so many
    /// are passed, which makes a group with fewer contents than buttons.
    /// </summary>
    private MultipleToggleButtons Group(Tab[] tabs, int startIndex = 0, int contents = -1)
    {
        var o = new SceneObject("Tabs");
        return AddConfigured<MultipleToggleButtons>(o,
            ("toggleButtons", tabs.Select(t => t.Button).ToList()),
            ("toggleObjects", tabs.Take(contents < 0 ? tabs.Length : contents).Select(t => t.Content).ToList()),
            ("startIndex", startIndex));
    }

    /// <summary>
    /// The indices of the tabs whose content is switched on, in ascending order, so one assertion
    /// checks both which tab shows and that no other does.
    /// </summary>
    private static int[] Shown(Tab[] tabs) => tabs.Select((t, i) => (t, i)).Where(x => x.t.Content.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void ATabGroup_HasExactlyOneActiveTab_WhoseContentAndLookShow()
    {
        var canvas = UiFactory.CreateCanvas("C", new System.Numerics.Vector2(1280, 720));
        var tabs = new[] { MakeTab(canvas.Transform, "Views"), MakeTab(canvas.Transform, "Machine"), MakeTab(canvas.Transform, "Parts") };
        var group = Group(tabs, startIndex: 1);
        Assert.Empty(Shown(tabs));                                   // after creation: every content hidden, every look inactive
        Assert.All(tabs, t => Assert.Equal(Grey, t.Background.Color));
        Host.Step();                                                 // start
        Assert.Equal(new[] { 1 }, Shown(tabs));
        Assert.Equal(Blue, tabs[1].Background.Color);                // the designed look while active
        Assert.Equal((Color.White, 20f), (tabs[1].Label.Color, tabs[1].Label.FontSize));
        Assert.Equal((Orange, 16f), (tabs[0].Label.Color, tabs[0].Label.FontSize));

        // Starting from tab 1, this goes to the last tab, then to the first, then clicks the first
        // again: a click on the active tab must leave it active.
        foreach (int i in new[] { 2, 0, 0 })                         // each button's handler keeps its own index
        {
            tabs[i].Button.OnClick.Invoke();
            Assert.Equal(new[] { i }, Shown(tabs));
            Assert.Equal(i, group.activeIndex);
            Assert.Equal(new[] { Grey, Grey, Grey }.Select((g, j) => j == i ? Blue : g), tabs.Select(t => t.Background.Color));
        }

        group.SetButtonActive(3); group.SetButtonActive(-1);         // out of range: nothing changes
        Assert.Equal(new[] { 0 }, Shown(tabs));
        // The step completes the destruction before the click. Tab 2 is clicked because tab 0 is
        // showing, so a handler still attached would visibly change the result.
        EngineObject.Destroy(group.SceneObject); Host.Step();
        tabs[2].Button.OnClick.Invoke();                             // the group took its handlers with it
        Assert.Equal(new[] { 0 }, Shown(tabs));
    }

    /// <summary>
    /// Index 5 does not exist among two tabs, so no tab is chosen at the start, but the buttons are
    /// connected all the same and a click works as usual.
    /// </summary>
    [Fact]
    public void AnOutOfRangeStart_LeavesEverythingHidden_UntilAClick_AndInactiveLooksNeverChange()
    {
        var canvas = UiFactory.CreateCanvas("C", new System.Numerics.Vector2(1280, 720));
        var tabs = new[] { MakeTab(canvas.Transform, "A"), MakeTab(canvas.Transform, "B", lookActive: false) };
        Group(tabs, startIndex: 5);
        Host.Step();
        Assert.Empty(Shown(tabs));
        tabs[1].Button.OnClick.Invoke();
        Assert.Equal(new[] { 1 }, Shown(tabs));
        Assert.Equal((Color.White, 20f), (tabs[1].Label.Color, tabs[1].Label.FontSize)); // its label was not collected
        Assert.Equal(Blue, tabs[1].Background.Color);
    }

    [Fact]
    public void ContentsMissingForSomeButtons_AreReported_AndTheButtonsStillSwitchTheirLook()
    {
        var canvas = UiFactory.CreateCanvas("C", new System.Numerics.Vector2(1280, 720));
        var tabs = new[] { MakeTab(canvas.Transform, "A"), MakeTab(canvas.Transform, "B") };
        // Two buttons share one content, so index 1 has a button and nothing to show. Clicking it
        // must still hide content 0 and give the button its active look.
        Group(tabs, contents: 1);
        Host.Step();
        tabs[1].Button.OnClick.Invoke();
        Assert.Equal(Blue, tabs[1].Background.Color);
        Assert.False(tabs[0].Content.ActiveSelf);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("2 buttons but 1 contents"));
    }

    /// <summary>
    /// The object is inactive, so the state is set before the element has been activated. The first
    /// change must save blue before it applies the unconfigured white, or switching back could not
    /// restore it.
    /// </summary>
    [Fact]
    public void ALookElement_SetBeforeItsCreation_StillSavesItsDesignedLookFirst()
    {
        var canvas = UiFactory.CreateCanvas("C", new System.Numerics.Vector2(1280, 720));
        var o = UiFactory.CreateObject("Late", canvas.Transform);
        o.SetActive(false);
        var img = o.AddComponent<Image>(); img.Color = Blue;
        var look = o.AddComponent<ToggleButtonControlImage>();
        look.ChangeActiveState = false;
        Assert.Equal(Color.White, img.Color);
        look.ChangeActiveState = true;
        Assert.Equal(Blue, img.Color);
    }

    [Fact]
    public void ASwitch_FiresOnlyOnRealChanges_AndToggleAlwaysFiresOne()
    {
        var journal = new List<string>();
        // Builds the switch inactive, so the start settings and both listeners are in place when
        // activation decides the first state; an event fired at that moment would otherwise be
        // missed.
        ToggleEvents Make(bool on, bool check)
        {
            var o = new SceneObject("Switch"); o.SetActive(false);
            var t = o.AddComponent<ToggleEvents>();
            t.isOnAtStart = on; t.useOnOffCheck = check;
            t.ToggleOn.AddListener(() => journal.Add("on"));
            t.ToggleOff.AddListener(() => journal.Add("off"));
            o.SetActive(true);
            return t;
        }
        var a = Make(on: true, check: false);
        Assert.Equal(new[] { "on" }, journal);
        // The switch is already on, so the journal keeps its single entry.
        a.SetToggleOn();
        Assert.Single(journal);
        // From on, the two toggles give off and on, and the explicit call then gives off: three
        // changes and three new entries.
        a.Toggle(); a.Toggle(); a.SetToggleOff();
        Assert.Equal(new[] { "on", "off", "on", "off" }, journal);
        Assert.False(a.IsToggleOn);

        // Both switches write to the same journal, so it is emptied before the second one is made.
        journal.Clear();
        var b = Make(on: true, check: true);                         // with the check: starts off, silently
        Assert.Empty(journal);
        Assert.False(b.IsToggleOn);
        b.SetToggleOff();
        Assert.Empty(journal);
    }
}
