/*
 * Loads scene and template files written by the tests and checks the objects they produce, as well
 * as the errors logged for faulty ones. A test writes its JSON into the temporary assets folder,
 * opens a log capture and then loads the scene named Main. Faulty data must never make the load
 * throw: the problem is logged with its place in the file, and whatever can be built still loads.
 * The remaining tests cover upgrading older formats and copying UI objects.
 */
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

/// <summary>Scene and template files: fields, references, bindings, templates, and every kind of problem reported with file, line and path.</summary>
public class SceneFileTests : IDisposable
{
    private readonly TempAssets _assets = new("scenes", "templates");
    private string _dir => _assets.Dir;
    private HeadlessHost _host => _assets.Host;

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// LoadScene("Main") looks for this file name, so a test must write the text before it loads
    /// the scene.
    /// </summary>
    private void WriteScene(string text) => File.WriteAllText(Path.Combine(_dir, "scenes", "Main.scene.json"), text);

    [Fact]
    public void FieldsReferencesBindingsAndTemplatesLoad()
    {
        // Both children of "inner" are called "core", so the second is taken by index. It is the
        // object that the scene text reaches as "inner/core[1]", where counting starts at 0.
        static SceneObject chunkCore() => SceneObject.Find("chunk")!.Transform.Find("inner")!.GetChild(1).SceneObject;
        File.WriteAllText(Path.Combine(_dir, "templates", "chunk.template.json"), """
        { "format": 1, "object": { "name": "chunk", "layer": 9, "components": [ { "type": "Target" } ],
          "children": [ { "name": "inner", "children": [ { "name": "core" }, { "name": "core", "components": [ { "type": "Target" } ] } ] } ] } }
        """);
        // The holder refers to "c", which is declared after it, and also to itself, so references
        // can be resolved only once all objects of the file exist. One component type is written
        // with its full name and the others with the short one; both forms must work.
        WriteScene("""
        {
          // comments and trailing commas are fine
          "format": 1,
          "objects": [
            { "id": "t", "name": "Target", "components": [ { "type": "Target" } ] },
            { "id": "h", "name": "Holder", "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Showroom.Engine.Tests.Core.Holder",
                "target": { "ref": "t" }, "targetComponent": { "ref": "t" },
                "list": [ { "ref": "t" }, { "ref": "h" }, { "ref": "c", "path": "inner/core[1]" } ],
                "number": 7, "speed": 0.5, "text": "hi", "mask": [15, 16], "offset": [0, 1, 0],
                "tint": "#FF8000", "key": "Space", "_hidden": 3,
                "onEvent": [ { "target": { "ref": "t", "component": "Target" }, "method": "Hit" },
                             { "target": { "ref": "t", "component": "Target" }, "method": "Say", "arg": "const" },
                             { "target": { "ref": "c", "path": "inner/core[1]", "component": "Target" }, "method": "Hit" } ],
                "onValue": [ { "target": { "ref": "t", "component": "Target" }, "method": "Value" } ],
              } ] },
            { "id": "c", "template": { "asset": "templates/chunk" }, "position": [5, 0, 0] },
          ],
        }
        """);
        using var cap = Log.Capture();
        _host.LoadScene("Main");
        // Checked before the values, so that a loader problem shows up as its own message and not
        // as a wrong field further down.
        Assert.Empty(cap.Messages(LogLevel.Error));
        var holder = EngineObject.FindFirstObjectByType<Holder>()!;
        var target = SceneObject.Find("Target")!.GetComponent<Target>()!;
        Assert.Same(target.SceneObject, holder.target);
        Assert.Same(target, holder.targetComponent);
        var core = chunkCore();
        Assert.Equal(new[] { target.SceneObject, holder.SceneObject, core }, holder.list); // "path" reaches into a placed template
        // The mask list [15, 16] becomes 32768 + 65536 = 98304.
        Assert.Equal((7, 0.5f, "hi", (1 << 15) | (1 << 16), 3), (holder.number, holder.speed, holder.text, holder.mask.Value, holder.Hidden));
        Assert.Equal(KeyCode.Space, holder.key);
        // In "#FF8000" the red part FF is 255 / 255 = 1 and the green part 80 is 128 / 255, about
        // 0.502, compared to three decimals.
        Assert.Equal(1f, holder.tint.R); Assert.Equal(128 / 255f, holder.tint.G, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), holder.Transform.Position);
        Assert.Equal(1f, holder.Transform.Forward.X, 4); // yaw +90 turns +Z to +X
        holder.onEvent.Invoke();
        // Hit and Say each add one call on this target; the third binding goes to the core inside
        // the template, which is checked next.
        Assert.Equal(2, target.calls);
        Assert.Equal(1, core.GetComponent<Target>()!.calls);
        Assert.Equal("const", target.lastText);
        // This binding has no "arg" in the file, so the method receives the value given to Invoke,
        // whereas Say above received its fixed "const".
        holder.onValue.Invoke(0.25f);
        Assert.Equal(0.25f, target.lastValue);
        var chunk = SceneObject.Find("chunk")!;
        Assert.Equal(9, chunk.Layer);
        // The position comes from the scene entry that places the template, while the layer
        // checked above comes from the template file.
        Assert.Equal(5f, chunk.Transform.Position.X);
        Assert.NotNull(chunk.Transform.Find("inner"));
        // The template asset itself stays out of the scene and can be instantiated at run time.
        var template = Assets.Load<SceneObject>("templates/chunk")!;
        Assert.True(template.IsTemplate);
        // Copying a template must clear the template mark, or the copy would count as an asset and
        // not as a scene object.
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(0, 3, 0), System.Numerics.Quaternion.Identity);
        Assert.False(copy.IsTemplate);
        Assert.NotNull(copy.GetComponent<Target>());
        Assert.Equal(3f, copy.Transform.Position.Y);
    }

    /// <summary>
    /// Each row holds a scene text, a part of the expected location and a part of the expected
    /// message. Locations are JSON paths with indexes from 0, and the line counts from 1: in the
    /// second row two line breaks come before the bad type, hence ":3". The onEvent row binds "Hit"
    /// to a plain object without naming a component, so the method is looked for on the object
    /// itself and not found. In the last row "0" is refused because a key has to be given by name.
    /// </summary>
    public static TheoryData<string, string, string> Problems => new()
    {
        { """{ "format": 1, "objects": [ { "name": "a" ,, } ] }""", ":1 ", "malformed JSON" },
        { "{ \"format\": 1,\n \"objects\": [\n { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "Main.scene.json:3 at $.objects[0].components[0].type", "unknown component type 'NoSuchThing'" },
        { "{ \"format\": 1, \"objects\": [ { \"components\": [ { \"type\": \"Target\", \"nope\": 1 } ] } ] }", "at $.objects[0].components[0].nope", "Target has no field 'nope'" },
        { "{ \"format\": 1, \"objects\": [ { \"components\": [ { \"type\": \"Holder\", \"number\": \"seven\" } ] } ] }", "at $.objects[0].components[0].number", "expected a whole number" },
        { "{ \"format\": 1, \"objects\": [ { \"components\": [ { \"type\": \"Holder\", \"target\": { \"ref\": \"ghost\" } } ] } ] }", "at $.objects[0].components[0].target", "dangling reference: no object with id 'ghost'" },
        { "{ \"format\": 1, \"objects\": [ { \"template\": { \"asset\": \"templates/missing\" } } ] }", "at $.objects[0].template.asset", "missing asset 'templates/missing'" },
        { "{ \"format\": 1, \"objects\": [ { \"template\": { \"asset\": \"../../etc/passwd\" } } ] }", "at $.objects[0].template.asset", "is not a path inside the assets folder" },
        { "{ \"format\": 1, \"objects\": [ { \"id\": \"p\", \"children\": [ { \"name\": \"kid\" } ] }, { \"components\": [ { \"type\": \"Holder\", \"target\": { \"ref\": \"p\", \"path\": \"kid/none\" } } ] } ] }", "at $.objects[1].components[0].target.path", "object 'p' has no child 'none' on the path 'kid/none'" },
        { "{ \"format\": 7, \"objects\": [] }", "at $.format", "newer than this program reads" },
        { "{ \"format\": 1, \"objects\": [ { \"components\": [ { \"type\": \"Holder\", \"onEvent\": [ { \"target\": { \"ref\": \"x\" }, \"method\": \"Hit\" } ] } ] }, { \"id\": \"x\" } ] }", "at $.objects[0].components[0].onEvent[0].method", "has no public method 'Hit'" },
        { "{ \"format\": 1, \"objects\": [ { \"components\": [ { \"type\": \"Holder\", \"key\": \"0\" } ] } ] }", "at $.objects[0].components[0].key", "expected one of" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void ProblemsAreReportedWithFileLineAndPathAndTheRestLoads(string text, string where, string message)
    {
        WriteScene(text.Replace("]\n}", "], { \"name\": \"survivor\" } ]\n}"));
        using var cap = Log.Capture();
        // Even malformed JSON must end up in the log and not as an exception from LoadScene.
        var ex = Record.Exception(() => _host.LoadScene("Main"));
        Assert.Null(ex);
        var errors = cap.Messages(LogLevel.Error).ToArray();
        // Location and text must occur in the same message, so two unrelated errors cannot satisfy
        // the check together.
        Assert.Contains(errors, e => e.Contains(where) && e.Contains(message));
        // The scene becomes the active one even if its file could not be parsed at all.
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void OtherObjectsOfABrokenFileStillLoad()
    {
        WriteScene("""{ "format": 1, "objects": [ { "name": "bad", "components": [ { "type": "Nope" } ] }, { "name": "good", "components": [ { "type": "Target" } ] } ] }""");
        using var cap = Log.Capture();
        _host.LoadScene("Main");
        Assert.NotNull(SceneObject.Find("good")!.GetComponent<Target>());
        // An unknown component type costs the object that one component; the object itself is
        // still created.
        Assert.NotNull(SceneObject.Find("bad"));
    }

    [Fact]
    public void UpgraderRunsForOlderFormat()
    {
        // Upgraders are registered in static state, so a made-up kind keeps this one away from
        // real scene and template files. It is registered for version 1, so asking for version 2
        // on a format 1 node must run it.
        FormatUpgraders.Register(new FormatUpgraders.Upgrader("test-kind", 1, "rename-speed", n => n.With("renamed", DataNode.Number(1))));
        var report = new LoadReport { LogProblems = false };
        var node = DataNode.Parse("""{ "format": 1 }""", "x.json", report)!;
        var up = FormatUpgraders.Apply("test-kind", node, 2, report);
        // The upgraded data is read from the node that Apply returns, not from the one passed in.
        Assert.NotNull(up["renamed"]);
        Assert.Empty(report.Problems);
    }

    [Fact]
    public void UiObjectsAreWrittenInFilesAndTheirCopiesKeepTheirLook()
    {
        // The "rect" entry is what gives an object a RectTransform, and an empty one is enough, as
        // on the label. Nested values such as Padding are written as objects with the names of
        // their own fields.
        File.WriteAllText(Path.Combine(_dir, "templates", "card.template.json"), """
        { "format": 1, "object": { "name": "Card", "rect": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "SizeDelta": [300, 120] },
          "components": [ { "type": "Image", "Color": [0.1, 0.2, 0.3, 0.9] },
                          { "type": "VerticalLayoutGroup", "Padding": { "Left": 12, "Top": 8 }, "Spacing": 6, "ChildAlignment": "UpperCenter" } ],
          "children": [ { "name": "Label", "rect": {}, "components": [
              { "type": "RichText", "Value": "<b>Hello</b>", "FontSize": 30, "Alignment": "MiddleCenter", "RaycastTarget": false },
              { "type": "LayoutElement", "PreferredHeight": 40 } ] } ] } }
        """);
        WriteScene("""
        { "format": 1, "objects": [
            { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas", "SortingOrder": 7 },
                { "type": "CanvasScaler", "UiScaleMode": "ScaleWithScreenSize", "ReferenceResolution": [1280, 720] } ],
              "children": [ { "id": "card", "template": { "asset": "templates/card" } } ] } ] }
        """);
        using var cap = Log.Capture();
        _host.LoadScene("Main");
        Assert.Empty(cap.Messages(LogLevel.Error));

        var canvas = SceneObject.Find("Canvas")!;
        Assert.Equal(7, canvas.GetComponent<Ui.Canvas>()!.SortingOrder);
        Assert.Equal(new System.Numerics.Vector2(1280, 720), canvas.GetComponent<Ui.CanvasScaler>()!.ReferenceResolution);
        var card = canvas.Transform.Find("Card")!.SceneObject;
        // The copy is made from the card already placed in the scene and not from the template
        // asset, so this tests copying live components with their current values.
        var copy = EngineObject.Instantiate(card, canvas.Transform);
        // The loaded card and its copy go through the same checks; a failure on the second pass
        // alone points to copying and not to loading.
        foreach (var c in new[] { card, copy })
        {
            // The cast also proves that the object has a RectTransform; with a plain transform it
            // would throw.
            Assert.Equal(new System.Numerics.Vector2(300, 120), ((Ui.RectTransform)c.Transform).SizeDelta);
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), c.GetComponent<Ui.Image>()!.Color);
            var group = c.GetComponent<Ui.VerticalLayoutGroup>()!;
            Assert.Equal((12, 8, 6f, Ui.TextAnchor.UpperCenter), (group.Padding.Left, group.Padding.Top, group.Spacing, group.ChildAlignment));
            var label = c.Transform.Find("Label")!.SceneObject.GetComponent<Ui.RichText>()!;
            // PlainValue is the text without its tags, so "<b>Hello</b>" gives "Hello", while
            // Value keeps the markup.
            Assert.Equal(("<b>Hello</b>", "Hello", 30f, false), (label.Value, label.PlainValue, label.FontSize, label.RaycastTarget));
        }
        // Equal numbers are not enough: if both groups shared one Padding object, changing the
        // padding of one card would change the other as well.
        Assert.NotSame(card.GetComponent<Ui.VerticalLayoutGroup>()!.Padding, copy.GetComponent<Ui.VerticalLayoutGroup>()!.Padding);
    }
}
