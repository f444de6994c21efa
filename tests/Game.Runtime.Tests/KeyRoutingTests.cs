/*
 * Checks which button the Escape and Enter keys press when several could answer. Buttons carry
 * marks for cancel and confirm, and a key goes to the topmost reachable button with the matching
 * mark, without passing under an open dialog. Clicked names are collected in a list, so a test
 * reads the outcome of a series of keys from their order. Positions assume a 1280 x 720 canvas
 * centred on the origin, which makes 360 its top edge.
 */
using System.Numerics;

namespace Game.Runtime.Tests;

public class KeyRoutingTests
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly List<string> _clicks = [];

    public KeyRoutingTests()
    {
        _engine = TestScenes.StartedEngine(out _scene);
    }

    private EventSystem Input => _engine.Input;

    private Button AddButton(Node parent, string name, ButtonKey keys, float x = 0, float y = 0, float w = 100, float h = 60)
    {
        var node = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        node.AddComponent<Image>();
        var b = node.AddComponent<Button>();
        b.Keys = keys;
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>A screen-filling dark panel, as the screens' dialogs are, with a close and an OK button.</summary>
    private Node AddOverlay(string name, float y)
    {
        // As large as the screen, so y 0 covers it completely, while y 800 spans 440 to 1160 and
        // lies wholly above the top edge.
        var ov = _scene.Canvas.AddChild(name, new Vector3(0, y, 0), new Vector2(1280, 720));
        ov.AddComponent(new Image { Color = new Color(0, 0, 0, 0.7f) });
        AddButton(ov, name + " close", ButtonKey.Cancel, -150, -100);
        AddButton(ov, name + " ok", ButtonKey.Confirm, 150, -100);
        return ov;
    }

    /// <summary>
    /// Keys are sent one at a time in the order given, so a click caused by the first is already
    /// done when the second arrives.
    /// </summary>
    private void Press(params EditKey[] keys)
    {
        foreach (var k in keys) Input.Key(k);
    }

    [Fact]
    public void EscAndEnterGoToTheTopmostOpenDialogElseToTheScreen()
    {
        AddButton(_scene.Canvas, "home", ButtonKey.Cancel, 500, -300);
        AddButton(_scene.Canvas, "unmarked", ButtonKey.None);
        var first = AddOverlay("first", 800);
        var second = AddOverlay("second", 1600);

        // Both dialogs parked off the screen: the screen's way back; Enter has nothing to confirm.
        Press(EditKey.Escape, EditKey.Enter);
        // Escape skips the parked dialogs and finds "home". Their OK buttons are off the screen
        // and "unmarked" has no mark, so Enter clicks nothing.
        Assert.Equal(["home"], _clicks);

        first.LocalPosition = Vector3.Zero;
        second.LocalPosition = Vector3.Zero;
        Press(EditKey.Escape, EditKey.Enter);
        // Both dialogs are now open and the second, added later, is on top. Its close button has
        // only a recording listener, so the dialog stays open and takes Enter as well.
        Assert.Equal(["home", "second close", "second ok"], _clicks);
        // KeyTarget only reports the button a key would press; the click list stays as it was.
        Assert.Equal("second close", Input.KeyTarget(ButtonKey.Cancel)!.Node.Name);

        second.LocalPosition = new Vector3(0, 1600, 0);
        Press(EditKey.Escape);
        Assert.Equal("first close", _clicks[^1]);
        // Closes this dialog by deactivating it, where the other was moved away; both must free
        // the key for what lies below.
        first.SetActive(false);
        Press(EditKey.Escape);
        Assert.Equal(["home", "second close", "second ok", "first close", "home"], _clicks);
    }

    [Theory]
    [InlineData(ButtonKey.Cancel, EditKey.Escape, true)]
    [InlineData(ButtonKey.Cancel, EditKey.Enter, false)]
    [InlineData(ButtonKey.Confirm, EditKey.Enter, true)]
    [InlineData(ButtonKey.Confirm, EditKey.Escape, false)]
    [InlineData(ButtonKey.Cancel | ButtonKey.Confirm, EditKey.Escape, true)]
    [InlineData(ButtonKey.Cancel | ButtonKey.Confirm, EditKey.Enter, true)]
    [InlineData(ButtonKey.None, EditKey.Escape, false)]
    [InlineData(ButtonKey.Cancel, EditKey.Backspace, false)]
    public void AKeyPressesOnlyAButtonMarkedForIt(ButtonKey marks, EditKey key, bool clicks)
    {
        // Marks are flags, so one button can answer both keys; Backspace matches neither mark.
        AddButton(_scene.Canvas, "ok", marks);
        Press(key);
        Assert.Equal(clicks ? ["ok"] : [], _clicks);
    }

    [Fact]
    public void DisabledButtonsAreSkippedButTheKeyDoesNotPassUnderAnOpenDialog()
    {
        AddButton(_scene.Canvas, "lower", ButtonKey.Confirm, -300);
        var upper = AddButton(_scene.Canvas, "upper", ButtonKey.Confirm, 300);
        // The two buttons do not overlap and no panel lies between them, so the search may go on
        // from the disabled one to "lower".
        upper.Interactable = false;
        Press(EditKey.Enter);
        Assert.Equal(["lower"], _clicks);

        // A dialog whose OK is disabled takes Enter for nothing: what lies under it is out of reach.
        var dialog = AddOverlay("dialog", 0);
        dialog.Find("dialog ok")!.GetComponent<Button>()!.Interactable = false;
        Press(EditKey.Enter);
        Assert.Equal(["lower"], _clicks);
        // The search stops at the dialog and gives null, although "lower" is still enabled and
        // marked.
        Assert.Null(Input.KeyTarget(ButtonKey.Confirm));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    [InlineData("disabled component")]
    [InlineData("scrolled out of its list")]
    [InlineData("half off the screen")]
    public void AButtonThePlayerCannotSeeOrReachTakesNoKey(string how)
    {
        var b = AddButton(_scene.Canvas, "hidden", ButtonKey.Cancel);
        switch (how)
        {
            case "inactive": b.Node.SetActive(false); break;
            case "destroyed": b.Node.Destroy(); break;
            case "disabled component": b.Enabled = false; break;
            case "scrolled out of its list":
                var list = _scene.Canvas.AddChild("list", default, new Vector2(400, 200));
                // The mask shows y -100 to 100 and the button at y 200 spans 170 to 230. That is
                // still on the screen, so only the clipping can rule it out.
                list.AddComponent<RectMask>();
                b.Node.SetParent(list);
                b.Node.LocalPosition = new Vector3(0, 200, 0);
                break;
            // Spans 335 to 395: 25 of its 60 px still show, but its centre is 5 px past the top
            // edge, and it gets no key.
            case "half off the screen": b.Node.LocalPosition = new Vector3(0, 365, 0); break;
        }
        Press(EditKey.Escape);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void AFocusedTextFieldKeepsEscAndEnterForItself()
    {
        // Marked for both keys, so it would click if the field let either of them through.
        AddButton(_scene.Canvas, "back", ButtonKey.Cancel | ButtonKey.Confirm, 0, -200);
        var field = _scene.Canvas.AddChild("name", new Vector3(0, 100, 0), new Vector2(300, 50)).AddComponent<TextInput>();
        foreach (var key in new[] { EditKey.Escape, EditKey.Enter })
        {
            // Focus is set again in each round because either key ends the edit, as the next check
            // shows.
            Input.Focus(field);
            Press(key);
            Assert.False(field.IsFocused);
            Assert.Empty(_clicks);
        }
        // With the edit over, the next press is the screen's.
        Press(EditKey.Escape);
        Assert.Equal(["back"], _clicks);
    }

    [Fact]
    public void ASceneTakesNoKeyBeforeItsFirstStep()
    {
        _engine.Scenes.Register("next", s => AddButton(s.Canvas, "next back", ButtonKey.Cancel));
        var persistent = AddButton(_scene.Canvas, "persistent", ButtonKey.Confirm, 0, 300);
        // Keeps the button through the scene change below, so it can answer Enter afterwards.
        _engine.DontDestroyOnLoad(persistent.Node);
        _engine.Scenes.LoadNow("next");

        Press(EditKey.Escape);
        // The new scene is loaded and its button exists, yet it is no key target until the step
        // below has run.
        Assert.Null(Input.KeyTarget(ButtonKey.Cancel));
        Assert.Empty(_clicks);
        _engine.Step();
        Press(EditKey.Escape, EditKey.Enter);
        // After one step the new scene's button and the persistent one both answer, each to its
        // own key.
        Assert.Equal(["next back", "persistent"], _clicks);
    }
}
