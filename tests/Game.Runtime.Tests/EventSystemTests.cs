/*
 * Drives the engine's input with scripted pointer events and checks which button is hit, clicked,
 * hovered or scrolled. A press, its moves and its release are separate calls that share state
 * inside the event system, so their order within a test matters. Button listeners append names to
 * a list, which shows both what was clicked and in what order. Canvas coordinates start at the
 * centre of a 1280 x 720 screen with y pointing up, and a node's position is the centre of its
 * rectangle.
 */
using System.Numerics;

namespace Game.Runtime.Tests;

public class EventRoutingTests
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    /// <summary>
    /// xUnit builds the class anew for every case, so this list and the engine carry nothing over
    /// from one case to the next.
    /// </summary>
    private readonly List<string> _clicks = [];

    public EventRoutingTests()
    {
        _engine = TestScenes.StartedEngine(out _scene);
    }

    private EventSystem Input => _engine.Input;

    /// <summary>
    /// The rectangle reaches half its size to either side of (x, y): the defaults cover -50 to 50
    /// on both axes. The listener captures the name, so the click list can be compared with plain
    /// strings.
    /// </summary>
    private Button AddButton(Node parent, string name, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var node = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        node.AddComponent<Image>();
        var b = node.AddComponent<Button>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Sends no move between press and release, so a tap can turn into neither a drag nor a change
    /// of hover.
    /// </summary>
    private void Tap(float x, float y)
    {
        Input.PointerDown(new Vector2(x, y));
        Input.PointerUp(new Vector2(x, y));
    }

    [Fact]
    public void ThePersistentCanvasIsOverTheSceneCanvasOverThePersistentWorldOverTheSceneWorld()
    {
        // World buttons centred on the camera sit under the canvas centre.
        var sceneWorld = AddButton(_scene.World, "scene world", 640, 360);
        var persistentWorld = AddButton(_scene.World, "persistent world", 640, 360);
        // The button is created in the scene like the others and only then made persistent, so the
        // difference in layer comes from this call alone.
        _engine.DontDestroyOnLoad(persistentWorld.Node);
        var sceneCanvas = AddButton(_scene.Canvas, "scene canvas");
        var persistentCanvas = AddButton(_scene.Canvas, "persistent canvas");
        _engine.DontDestroyOnLoad(persistentCanvas.Node);
        // Added last, so it would be on top if order of creation counted.
        sceneWorld.Node.SetAsLastSibling();

        // Listed from top to bottom. Each round checks the topmost button, taps it and destroys
        // it, which uncovers the next one. No step runs in between, so a destroyed node must drop
        // out of hit testing at once.
        foreach (var top in new[] { persistentCanvas, sceneCanvas, persistentWorld, sceneWorld })
        {
            Assert.Same(top, Input.HitTest(Vector2.Zero));
            Tap(0, 0);
            top.Node.Destroy();
        }
        Assert.Equal(["persistent canvas", "scene canvas", "persistent world", "scene world"], _clicks);
        // With the four buttons gone, an empty spot gives null rather than some default target.
        Assert.Null(Input.HitTest(Vector2.Zero));
    }

    [Theory]
    [InlineData(0f, 0f, "child")]
    [InlineData(80f, 80f, "parent")]
    [InlineData(30f, -30f, "later sibling")]
    [InlineData(-30f, -30f, "child")]
    [InlineData(300f, 0f, null)]
    public void LaterSiblingsAndChildrenAreOnTop(float x, float y, string? expected)
    {
        // The parent covers -100 to 100 on both axes and the child -50 to 50. The later sibling
        // covers x 20 to 60 and y -60 to -20, so (30, -30) lies in all three and goes to the
        // sibling, while (-30, -30) misses the sibling and goes to the child.
        var parent = AddButton(_scene.Canvas, "parent", 0, 0, 200, 200);
        AddButton(parent.Node, "child", 0, 0, 100, 100);
        AddButton(parent.Node, "later sibling", 40, -40, 40, 40);
        Tap(x, y);
        Assert.Equal(expected == null ? [] : [expected], _clicks);
    }

    [Theory]
    [InlineData("image catching rays", false)]
    [InlineData("image letting rays through", true)]
    [InlineData("no image", true)]
    [InlineData("inactive panel", true)]
    [InlineData("disabled image", true)]
    public void AnOverlayPanelBlocksWhatLiesBehindIt(string panel, bool reachesButton)
    {
        // Covers -50 to 50, so the tap at (10, 10) is inside both this button and the full-screen
        // panel. Only the state of the panel decides whether the click arrives.
        AddButton(_scene.Canvas, "behind");
        var node = _scene.Canvas.AddChild("overlay", default, new Vector2(1280, 720));
        if (panel != "no image")
        {
            var image = node.AddComponent<Image>();
            image.RaycastTarget = panel != "image letting rays through";
            image.Enabled = panel != "disabled image";
        }
        // Only this case switches off the whole node; the disabled image leaves the node active
        // and turns off the component alone.
        node.SetActive(panel != "inactive panel");
        Tap(10, 10);
        Assert.Equal(reachesButton ? ["behind"] : [], _clicks);
    }

    [Fact]
    public void ADisabledButtonTakesTheTouchWithoutClicking()
    {
        AddButton(_scene.Canvas, "behind");
        var top = AddButton(_scene.Canvas, "disabled");
        top.Interactable = false;
        // A disabled button is still the hit target. If hit testing skipped it, the tap would fall
        // through and click the button behind.
        Assert.Same(top, Input.HitTest(Vector2.Zero));
        Tap(0, 0);
        // Calling Click directly must respect Interactable too, not just the route through the
        // pointer.
        top.Click();
        Assert.Empty(_clicks);
        Assert.False(top.IsPressed);
        Assert.Equal(top.DisabledColor, top.CurrentTint);
    }

    [Theory]
    [InlineData(0f, 0f, "round")]
    [InlineData(45f, 45f, "behind")]   // a corner of the square outside the circle
    [InlineData(-49f, 0f, "round")]
    public void AHitTestHookThatSaysNoPassesTheTouchToWhatLiesBehind(float x, float y, string expected)
    {
        AddButton(_scene.Canvas, "behind");
        var round = AddButton(_scene.Canvas, "round");
        var seen = new List<Vector2>();
        // The square reaches 50 px from its centre, and the hook narrows it to a circle of radius
        // 50. The point (45, 45) is inside the square but about 63.6 from the centre, so it is
        // refused; (-49, 0) is 49 away and accepted.
        round.HitTest = p =>
        {
            seen.Add(p);
            return p.Length() <= 50;
        };
        Tap(x, y);
        Assert.Equal([expected], _clicks);
        Assert.All(seen, p => Assert.Equal(new Vector2(x, y), p));
        // Assert.All passes on an empty list, so this line is what proves that the hook was
        // called.
        Assert.NotEmpty(seen);
    }

    [Fact]
    public void AClickNeedsTheReleaseOverThePressedElement()
    {
        // Button a covers x -150 to -50 and b covers 50 to 150, which leaves a gap between them; x
        // 400 is over neither.
        var a = AddButton(_scene.Canvas, "a", -100);
        AddButton(_scene.Canvas, "b", 100);

        Input.PointerDown(new Vector2(-100, 0));
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.CurrentTint);
        // The release lands on b, which was never pressed, so neither button clicks, and a still
        // loses its pressed state.
        Input.PointerUp(new Vector2(100, 0));
        Assert.False(a.IsPressed);
        Assert.Empty(_clicks);

        Input.PointerDown(new Vector2(-100, 0));
        Input.PointerUp(new Vector2(400, 0));
        Assert.Empty(_clicks);

        // Leaving and coming back before the release still clicks.
        Input.PointerDown(new Vector2(-100, 0));
        Input.PointerMove(new Vector2(100, 0));
        // The pointer has crossed b on the way. What counts is the element under the release, and
        // (-90, 5) is inside a again.
        Input.PointerMove(new Vector2(-90, 5));
        Input.PointerUp(new Vector2(-90, 5));
        Assert.Equal(["a"], _clicks);
    }

    [Fact]
    public void APressWhoseReleaseWasLostDoesNotClickLater()
    {
        var a = AddButton(_scene.Canvas, "a", -100);
        var disabled = AddButton(_scene.Canvas, "disabled", 100);
        disabled.Interactable = false;
        Input.PointerDown(new Vector2(-100, 0));
        // The release happened outside the window; the next press lands on a disabled button.
        Input.PointerDown(new Vector2(100, 0));
        // The second press must end the first one even though the disabled button does not become
        // pressed itself.
        Assert.False(a.IsPressed);
        // Released over a on purpose: had the first press been kept, this would complete a click
        // on it.
        Input.PointerUp(new Vector2(-100, 0));
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("hidden")]
    public void AButtonThatChangesDuringThePressDoesNotClick(string change)
    {
        var a = AddButton(_scene.Canvas, "a");
        Input.PointerDown(Vector2.Zero);
        // The change falls between press and release with no engine step, so the release itself
        // has to notice it.
        switch (change)
        {
            case "destroyed": a.Node.Destroy(); break;
            case "disabled": a.Interactable = false; break;
            case "hidden": a.Node.SetActive(false); break;
        }
        // For "disabled" the button is still under the pointer, as a disabled button keeps taking
        // hits, so finding the same target again is not enough for a click.
        Input.PointerUp(Vector2.Zero);
        Assert.Empty(_clicks);
    }

    private void Move(float x, float y) => Input.PointerMove(new Vector2(x, y));

    [Fact]
    public void TheButtonUnderAMovedPointerIsHoveredAndOnlyWhileTheHoverLookApplies()
    {
        var a = AddButton(_scene.Canvas, "a", -100);
        var b = AddButton(_scene.Canvas, "b", 100);
        // Where the cursor sat when the window opened, reported while it settles, is no hover yet.
        Input.HoverFromStep = _engine.Time.FrameCount + 1;
        Move(-100, 0);
        Move(-101, 0);
        Assert.False(a.IsHovered);
        // The step raises the frame count to the value set in HoverFromStep, and from then on
        // moves count as hover.
        _engine.Step();
        Move(-100, 0);
        Assert.True(a.IsHovered);
        Assert.Same(a, Input.Hovered);
        Move(100, 0);
        Assert.Equal((false, true), (a.IsHovered, b.IsHovered));

        // Pressed shows the pressed look; disabled shows none, though the pointer still rests there.
        Input.PointerDown(new Vector2(100, 0));
        // A press suppresses the hover look, and the release two lines down brings it back without
        // a further move.
        Assert.False(b.ShowsHover);
        Input.PointerUp(new Vector2(100, 0));
        Assert.True(b.ShowsHover);
        b.Interactable = false;
        // IsHovered says where the pointer is, ShowsHover whether the look applies. Disabling the
        // button changes only the second.
        Assert.Equal((true, false), (b.IsHovered, b.ShowsHover));

        Input.PointerLeave();
        Assert.False(b.IsHovered);
        // Leaving clears the hover but does not switch it off: the next move sets it again.
        Move(-100, 0);
        Assert.True(a.IsHovered);
    }

    [Fact]
    public void HoverFollowsTheScreenUnderAStillPointerAndIgnoresButtonsDraggedAcross()
    {
        var a = AddButton(_scene.Canvas, "a", -100);
        var b = AddButton(_scene.Canvas, "b", 100);
        Move(-99, 0);
        Move(-100, 0);
        // An overlay opens under the resting mouse: the step hands the hover to what now lies on top.
        var overlay = _scene.Canvas.AddChild("overlay", default, new Vector2(1280, 720));
        overlay.AddComponent<Image>();
        // Placed exactly over a, so the hover changes hands although the pointer has not moved.
        var ok = AddButton(overlay, "ok", -100);
        _engine.Step();
        Assert.Equal((false, true), (a.IsHovered, ok.IsHovered));
        overlay.Destroy();
        // Destroying the overlay sends no pointer event, so it takes this step to find a under the
        // pointer again.
        _engine.Step();
        Assert.True(a.IsHovered);

        // While a press on a is held, b under the dragged pointer does not light.
        Input.PointerDown(new Vector2(-100, 0));
        Move(100, 0);
        // Button a goes dark because the pointer has left it, and b stays dark because the press
        // belongs to a.
        Assert.Equal((false, false), (a.IsHovered, b.IsHovered));
        Input.PointerUp(new Vector2(100, 0));
        // The release ends the hold and hands the hover to b straight away, without a move or a
        // step.
        Assert.True(b.IsHovered);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void InactiveAndEmptyNodesAreNotHit()
    {
        var hidden = AddButton(_scene.Canvas, "hidden");
        hidden.Node.SetActive(false);
        // A rectangle of zero height contains no point, not even the one at its own centre, where
        // the test looks.
        AddButton(_scene.Canvas, "flat", 0, 0, 100, 0);
        Assert.Null(Input.HitTest(Vector2.Zero));
    }
}

/// <summary>
/// Checks how a masked, scrollable list shares pointer input with the buttons and the slider inside
/// it and with the button behind it. The numbers rest on a viewport from y -100 to 100 and content
/// 500 px high, so the offset runs from 0 to 500 - 200 = 300.
/// </summary>
public class ScrollInputTests
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly ScrollView _scroll;
    private readonly Node _content;
    private readonly List<string> _clicks = [];

    /// <summary>
    /// A list 300 x 200 at the centre, masked, over a full-screen background button; ten 50 px entries
    /// (500 px of content). Entry i spans y 50 - 50 i to 100 - 50 i when the list is at its top.
    /// </summary>
    public ScrollInputTests()
    {
        _engine = TestScenes.StartedEngine(out _scene);
        // Added first, so the list lies above it and it receives only what the list lets through.
        Add(_scene.Canvas, "background", 0, 1280, 720).OnClick.AddListener(() => _clicks.Add("background"));
        var root = _scene.Canvas.AddChild("list", default, new Vector2(300, 200));
        var viewport = root.AddChild("Viewport", default, new Vector2(300, 200));
        viewport.AddComponent<RectMask>();
        viewport.AddComponent<Image>();
        _content = viewport.AddChild("Content", default, new Vector2(300, 500));
        for (int i = 0; i < 10; i++)
        {
            // Declared inside the loop so that every listener captures its own string; capturing i
            // would give them all its final value, 10.
            string name = "entry" + i;
            // Positions are relative to the content's centre: entry 0 sits at 225. At offset 0 the
            // content's top edge, 250, meets the viewport's top at 100, a shift of -150, which
            // puts entry 0 at 75.
            Add(_content, name, 225 - 50 * i, 300, 50).OnClick.AddListener(() => _clicks.Add(name));
        }
        _scroll = root.AddComponent<ScrollView>();
        _scroll.Viewport = viewport;
        _scroll.Content = _content;
        _engine.Step();
    }

    private static Button Add(Node parent, string name, float y, float w, float h)
    {
        var node = parent.AddChild(name, new Vector3(0, y, 0), new Vector2(w, h));
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    private EventSystem Input => _engine.Input;

    [Theory]
    [InlineData(20f, "entry1")]
    [InlineData(90f, "entry0")]
    [InlineData(150f, "background")]
    [InlineData(-140f, "background")]  // entry 4 lies here, below the viewport
    public void TheMaskClipsEntriesOutsideTheViewport(float y, string expected)
    {
        // Entry 1 shows at y 0 to 50 and entry 0 at 50 to 100. Entry 4 spans -150 to -100, under
        // the viewport's lower edge, so there the background gets the hit.
        Assert.Equal(expected, Input.HitTest(new Vector2(0, y))!.Node.Name);
    }

    [Fact]
    public void WithoutAMaskAnEntryOutsideTheViewportWouldBeHit()
    {
        // Destroys the mask component only; the viewport node and its entries stay.
        _scroll.Viewport.GetComponent<RectMask>()!.Destroy();
        Assert.Equal("entry4", Input.HitTest(new Vector2(0, -140))!.Node.Name);
    }

    [Theory]
    [InlineData(5f, true, 0f)]
    [InlineData(-9f, true, 0f)]
    [InlineData(30f, false, 30f)]
    [InlineData(-30f, false, 0f)]      // pulling down at the top stays at the top
    [InlineData(1000f, false, 300f)]   // clamped at the bottom
    public void DraggingPastTheThresholdScrollsInsteadOfClicking(float dy, bool clicks, float offset)
    {
        // Entry 1 moves with the list: after a scroll of 30 the release is over it again.
        Input.PointerDown(new Vector2(0, 20));
        Input.PointerMove(new Vector2(0, 20 + dy / 2));
        Input.PointerMove(new Vector2(0, 20 + dy));
        var pressed = _content.Find("entry1")!.GetComponent<Button>()!;
        // Checked before the release: once the drag has become a scroll, the entry has already
        // lost its press. The cases place that change somewhere between 9 and 30 px of movement.
        Assert.Equal(clicks, pressed.IsPressed);
        Input.PointerUp(new Vector2(0, 20 + Math.Min(dy, 300)));
        Assert.Equal(clicks ? ["entry1"] : [], _clicks);
        // The whole distance counts, including the part before the scroll began: 30 px of drag
        // gives an offset of 30.
        Assert.Equal(offset, _scroll.Offset);
        Assert.False(pressed.IsPressed);
    }

    [Fact]
    public void ADragThatStartsOnTheListBackgroundScrollsToo()
    {
        // The disabled entry takes the touch without becoming pressed, and the drag must still
        // reach the list around it.
        _content.Find("entry1")!.GetComponent<Button>()!.Interactable = false;
        Input.PointerDown(new Vector2(0, 20));
        Input.PointerMove(new Vector2(0, 80));
        Input.PointerUp(new Vector2(0, 80));
        Assert.Equal(60, _scroll.Offset);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void ScrolledEntriesAreHitWhereTheyNowAre()
    {
        _scroll.Offset = 100;
        // Offset 100 lifts the content by 100, so entry 3 moves from -100..-50 to 0..50. The
        // setter takes effect without a step.
        Assert.Equal("entry3", Input.HitTest(new Vector2(0, 20))!.Node.Name);
    }

    [Theory]
    [InlineData(0f, -2f, 120f)]
    [InlineData(0f, -100f, 300f)]
    [InlineData(500f, -2f, 0f)]        // the wheel over the background scrolls nothing
    public void TheWheelScrollsTheListUnderThePointer(float x, float notches, float offset)
    {
        Input.Wheel(new Vector2(x, 0), notches);
        // A notch is 60 px and a negative one scrolls down: -2 gives 120, while -100 would give
        // 6000 and stops at 300.
        Assert.Equal(offset, _scroll.Offset);
        Input.Wheel(new Vector2(x, 0), 1);
        Assert.Equal(Math.Max(0, offset - 60), _scroll.Offset);
    }

    [Fact]
    public void DraggingASliderInAListMovesTheSliderNotTheList()
    {
        // Takes the place of entry 1, visible at y 0 to 50, and must come last among the siblings
        // to lie over it.
        var node = _content.AddChild("volume", new Vector3(0, 225 - 50, 0), new Vector2(300, 50));
        var slider = node.AddComponent<Slider>();
        node.SetAsLastSibling();
        Input.PointerDown(new Vector2(-150, 0));
        // Rises 40 px, enough to scroll the list if the list had the drag, and ends at the
        // slider's right edge, where its value is 1.
        Input.PointerMove(new Vector2(150, 40));
        Input.PointerUp(new Vector2(150, 40));
        Assert.Equal(0, _scroll.Offset);
        Assert.Equal(1, slider.Value);
    }
}
