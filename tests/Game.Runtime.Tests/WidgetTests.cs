/*
 * Checks the UI widgets through what a player or screen code can observe: values, change events,
 * pictures and positions. Fixtures build a small scene, attach the widget and record its events in
 * a list, so a test sees both the final value and how often listeners were told. Some tests set
 * properties or call pointer handlers directly, while the button and text field tests send input
 * through the engine, so hit testing and focus take part. Positions are centres relative to the
 * parent, with y growing upward, which the expected numbers rely on.
 */
using System.Numerics;

namespace Game.Runtime.Tests;

public class SliderTests
{
    /// <summary>
    /// The slider is centred at x 100 and 200 wide, so it spans x 0 to 200. It starts at its
    /// minimum, and the listener is added last so that setting up records no event.
    /// </summary>
    private static (Slider Slider, List<float> Changes) NewSlider(float min, float max, bool whole)
    {
        TestScenes.NewEngine(out var scene);
        var node = scene.Canvas.AddChild("slider", new Vector3(100, 0, 0), new Vector2(200, 20));
        var slider = node.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(min);
        slider.Fill = node.AddChild("fill").AddComponent<Image>();
        slider.Handle = node.AddChild("handle");
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        return (slider, changes);
    }

    /// <summary>
    /// NaN falls back to the minimum. With whole numbers 3.6 becomes 4 and 3.4 becomes 3, while
    /// 12.7 ends at the maximum of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(1f, 5f, true, -2f, 1f)]
    [InlineData(-1f, 1f, false, 0.5f, 0.5f)]
    public void ValueIsClampedAndRoundedAndNotifiedOnlyWhenItChanges(float min, float max, bool whole, float input, float expected)
    {
        var (slider, changes) = NewSlider(min, max, whole);
        slider.Value = input;
        Assert.Equal(expected, slider.Value);
        // The slider already stands at min, so a result equal to min is no change and raises
        // nothing. Otherwise the event carries the corrected value: input 7 on a range of 0 to 1
        // reports 1.
        Assert.Equal(expected == min ? [] : [expected], changes);

        slider.Value = input;
        Assert.Equal(expected == min ? 0 : 1, changes.Count);
        // The fill is the share of the range covered, not the value itself: 0.5 on a range of -1
        // to 1 gives 1.5 / 2 = 0.75.
        Assert.Equal((expected - min) / (max - min), slider.Fill!.FillAmount, 5);
    }

    [Fact]
    public void A_button_shows_its_pressed_and_disabled_pictures_and_returns_to_its_own()
    {
        var engine = TestScenes.StartedEngine(out var scene);
        var node = scene.Canvas.AddChild("b", default, new System.Numerics.Vector2(100, 40));
        var image = node.AddComponent(new Image { Sprite = Sprite.Get("ui/button") });
        var b = node.AddComponent<Button>();
        b.PressedSprite = Sprite.Get("ui/button_pressed");
        b.DisabledSprite = Sprite.Get("ui/button_disabled");
        Assert.Equal("ui/button", image.Sprite!.Key);
        // The button is centred on the origin, so a press at zero hits it. The picture changes at
        // once, without a step of the engine.
        engine.Input.PointerDown(System.Numerics.Vector2.Zero);
        Assert.Equal("ui/button_pressed", image.Sprite!.Key);
        engine.Input.PointerUp(System.Numerics.Vector2.Zero);
        Assert.Equal("ui/button", image.Sprite!.Key);
        b.Interactable = false;
        Assert.Equal("ui/button_disabled", image.Sprite!.Key);
        // A picture set while the disabled one is showing becomes the button's own, so enabling it
        // must not bring back "ui/button".
        image.Sprite = Sprite.Get("ui/other");
        b.Interactable = true;
        Assert.Equal("ui/other", image.Sprite!.Key);
    }

    [Fact]
    public void ChangingTheRangeReclampsTheValue()
    {
        var (slider, changes) = NewSlider(0, 10, false);
        slider.Value = 8.4f;
        slider.MaxValue = 5;
        Assert.Equal(5, slider.Value);
        // With the range upside down the minimum wins, so the value goes to 6 and not back to 5.
        slider.MinValue = 6;                // briefly above the maximum: no failure
        Assert.Equal(6, slider.Value);
        slider.MaxValue = 20;
        Assert.Equal(6, slider.Value);
        slider.Value = 7.6f;
        slider.WholeNumbers = true;
        Assert.Equal(8, slider.Value);
        // Raising the maximum to 20 left the value at 6, so it adds no event. Switching to whole
        // numbers moved 7.6 to 8 and does.
        Assert.Equal([8.4f, 5f, 6f, 7.6f, 8f], changes);
        // The value 8 lies 2 above the minimum of 6, in a range of 14.
        Assert.Equal(2f / 14, slider.Fill!.FillAmount, 5);

        // Set up before it is on a node, as a layout builder may.
        var detached = new Slider { Handle = slider.Handle, MinValue = 2, MaxValue = 4, Value = 9 };
        // An initializer assigns in written order, so 9 is clamped against the 2 to 4 set before
        // it.
        Assert.Equal(4, detached.Value);
    }

    [Fact]
    public void SetValueWithoutNotifyMovesTheVisualsSilently()
    {
        var (slider, changes) = NewSlider(0, 4, true);
        slider.SetValueWithoutNotify(3);
        Assert.Equal(3, slider.Value);
        Assert.Empty(changes);
        Assert.Equal(0.75f, slider.Fill!.FillAmount);
        // The handle is placed relative to the slider's centre: 0.75 * 200 - 100 = 50.
        Assert.Equal(50, slider.Handle!.LocalPosition.X);
    }

    /// <summary>
    /// The value is x / 200 * 10, then rounded and clamped: 160 gives 8, and 195 gives 9.75 and so
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]      // left edge
    [InlineData(100f, 5f)]    // the slider spans x 0 to 200
    [InlineData(160f, 8f)]
    [InlineData(195f, 10f)]   // right edge at 200, rounded
    [InlineData(400f, 10f)]   // beyond the right edge
    [InlineData(-50f, 0f)]
    public void PressingAndDraggingSetTheValueFromThePointer(float x, float expected)
    {
        var (slider, changes) = NewSlider(0, 10, true);
        // The handlers are called directly, so no hit test stops a drag beyond the ends. The press
        // at 20 gives 1, and the drag starts from there.
        slider.OnPointerDown(new PointerEvent(new Vector2(20, 0)));
        Assert.Equal(1, slider.Value);
        slider.OnDrag(new PointerEvent(new Vector2(x, 0)));
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == 1 ? [1f] : [1f, expected], changes);
    }

    [Fact]
    public void ANonInteractableSliderIgnoresThePointer()
    {
        var (slider, changes) = NewSlider(0, 10, false);
        slider.Interactable = false;
        // An enabled slider would go to 7.5 here and to 9.5 on the drag.
        slider.OnPointerDown(new PointerEvent(new Vector2(150, 0)));
        slider.OnDrag(new PointerEvent(new Vector2(190, 0)));
        Assert.Equal(0, slider.Value);
        Assert.Empty(changes);
    }
}

public class ToggleTests
{
    [Fact]
    public void ClickingFlipsTheStateShowsTheMarkAndNotifies()
    {
        TestScenes.NewEngine(out var scene);
        var node = scene.Canvas.AddChild("toggle");
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = node.AddChild("check");
        // Sets a known state before the listener is added, so the list holds only what the clicks
        // cause.
        toggle.SetIsOnWithoutNotify(false);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        toggle.OnPointerClick(default);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.ActiveSelf);
        toggle.OnPointerClick(default);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.ActiveSelf);
        Assert.Equal([true, false], changes);

        toggle.IsOn = false;           // no change, no event
        // Silent for listeners only: the mark must still follow the state.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.Graphic.ActiveSelf);
        toggle.Interactable = false;
        toggle.OnPointerClick(default);
        Assert.True(toggle.IsOn);
        Assert.Equal([true, false], changes);
    }
}

public class ScrollViewTests
{
    /// <summary>A 200 px high viewport over 500 px of content: 300 px of travel.</summary>
    private static ScrollView NewScroll(float contentHeight = 500)
    {
        var engine = TestScenes.NewEngine(out var scene);
        var root = scene.Canvas.AddChild("list", default, new Vector2(300, 200));
        var viewport = root.AddChild("Viewport", default, new Vector2(300, 200));
        var content = viewport.AddChild("Content", default, new Vector2(300, contentHeight));
        var scroll = root.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        // One step runs before the view is handed out, so tests start from a scene that has been
        // through a frame.
        engine.Step();
        return scroll;
    }

    /// <summary>
    /// The top edge is YMax because y grows upward. Scrolling down lifts the content, so its top
    /// rises above the viewport's.
    /// </summary>
    private static float ContentTop(ScrollView s) => s.Content.WorldRect.YMax;
    private static float ViewportTop(ScrollView s) => s.Viewport.WorldRect.YMax;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, 120f)]
    [InlineData(300f, 300f)]
    [InlineData(1000f, 300f)]
    [InlineData(-40f, 0f)]
    [InlineData(float.PositiveInfinity, 300f)]
    public void OffsetIsClampedToTheContent(float requested, float expected)
    {
        var scroll = NewScroll();
        scroll.Offset = requested;
        Assert.Equal(expected, scroll.Offset);
        // The content's top sits the offset above the viewport's top.
        Assert.Equal(ViewportTop(scroll) + expected, ContentTop(scroll), 3);
        // The normalized position runs from 1 at the top to 0 at the bottom, so an offset of 120
        // out of 300 gives 0.6.
        Assert.Equal(1 - expected / 300, scroll.VerticalNormalizedPosition, 5);
    }

    [Fact]
    public void NormalizedPositionAndScrollToTop()
    {
        var scroll = NewScroll();
        Assert.Equal(ViewportTop(scroll), ContentTop(scroll));
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(300, scroll.Offset);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150, scroll.Offset);
        // Clamped to 1, which is the top and so offset 0.
        scroll.VerticalNormalizedPosition = 7;
        Assert.Equal(0, scroll.Offset);
        scroll.Offset = 200;
        scroll.ScrollToTop();
        Assert.Equal(0, scroll.Offset);
    }

    [Fact]
    public void ShrinkingTheContentReclampsOnLayout()
    {
        var scroll = NewScroll();
        scroll.Offset = 300;
        // The content is now shorter than the 200 px viewport. The travel must become 0, not -100,
        // and the normalized position must be 1 although there is no travel to divide by.
        scroll.Content.Size = new Vector2(300, 100);
        scroll.Layout();
        Assert.Equal(0, scroll.Offset);
        Assert.Equal(0, scroll.MaxOffset);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        Assert.Equal(ViewportTop(scroll), ContentTop(scroll));
    }
}

public class TextInputTests
{
    private readonly Engine _engine;
    private readonly TextInput _input;
    private readonly List<string> _ended = [];

    /// <summary>
    /// xUnit makes a new instance for every test case, so the engine, the field and the list of
    /// ended edits start fresh.
    /// </summary>
    public TextInputTests()
    {
        _engine = TestScenes.StartedEngine(out var scene);
        var node = scene.Canvas.AddChild("name", default, new Vector2(300, 40));
        node.AddComponent<Image>();
        _input = node.AddComponent<TextInput>();
        _input.TextComponent = node.AddChild("text").AddComponent<Text>();
        _input.Placeholder = node.AddChild("placeholder");
        _input.OnEndEdit.AddListener(_ended.Add);
    }

    /// <summary>
    /// A limit of 0 means no limit. The limit counts UTF-16 units, of which the emoji takes two:
    /// "ab" plus the emoji needs 4, so a limit of 3 drops it whole.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, "abc")]
    [InlineData("a\nb\tc\u0007", 0, "abc")]
    [InlineData("\r\n", 0, "")]
    [InlineData("勇者ああああ", 4, "勇者ああ")]
    [InlineData("ab😀", 3, "ab")]        // the limit never splits a surrogate pair
    [InlineData("ab😀", 4, "ab😀")]
    public void InsertStripsControlCharactersAndKeepsToTheLimit(string typed, int limit, string expected)
    {
        _input.CharacterLimit = limit;
        _input.Insert(typed);
        Assert.Equal(expected, _input.Value);
        Assert.False(_input.Value.Length > 0 && char.IsHighSurrogate(_input.Value[^1]));
    }

    [Theory]
    [InlineData("abc", "ab")]
    [InlineData("a😀", "a")]
    [InlineData("😀", "")]
    [InlineData("", "")]
    public void BackspaceRemovesOneCharacterWholeSurrogatePairsIncluded(string value, string expected)
    {
        _input.Value = value;
        _input.Backspace();
        Assert.Equal(expected, _input.Value);
    }

    [Fact]
    public void AClickFocusesTypingGoesInAndEnterEndsTheEdit()
    {
        // Nothing has the focus yet, so the text is dropped and not kept for later.
        _engine.Input.TypeText("ignored");
        Assert.Equal("", _input.Value);
        Assert.True(_input.Placeholder!.ActiveSelf);

        _engine.Input.PointerDown(Vector2.Zero);
        _engine.Input.PointerUp(Vector2.Zero);
        Assert.True(_input.IsFocused);
        Assert.Same(_input, _engine.Input.Focused);
        // The placeholder goes as soon as the field has the focus, while the value is still empty.
        Assert.False(_input.Placeholder.ActiveSelf);

        _engine.Input.TypeText("ab");
        _engine.Input.Key(EditKey.Backspace);
        _engine.Input.TypeText("c");
        _engine.Input.Key(EditKey.Enter);
        Assert.Equal("ac", _input.Value);
        Assert.False(_input.IsFocused);
        // The edit ends once, with the text as it stood at Enter: "ab", then "a", then "ac".
        Assert.Equal(["ac"], _ended);
        Assert.Equal("ac", _input.TextComponent!.Value);
    }

    [Theory]
    [InlineData("scene change")]
    [InlineData("hidden")]
    public void KeysDoNotReachAFieldThatLeftTheScreen(string how)
    {
        var changes = new List<string>();
        _input.OnValueChanged.AddListener(changes.Add);
        _engine.Input.Focus(_input);
        // Loading a scene replaces the one that holds the field, while hiding keeps the field
        // alive but inactive. Either way the focus must be given up without anyone asking for it.
        if (how == "scene change") _engine.Scenes.LoadNow("main");
        else _input.Node.SetActive(false);

        _engine.Input.TypeText("x");
        _engine.Input.Key(EditKey.Backspace);
        Assert.Equal("", _input.Value);
        Assert.Empty(changes);
        Assert.Null(_engine.Input.Focused);
        // A hidden field's edit ends; a destroyed one's handlers are not called any more.
        Assert.Equal(how == "hidden" ? [""] : [], _ended);
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit()
    {
        _engine.Input.Focus(_input);
        _engine.Input.TypeText("x");
        // The field is 300 by 40 around the origin, so it ends at x 150 and y 20, and this press
        // lands outside it.
        _engine.Input.PointerDown(new Vector2(500, 300));
        Assert.False(_input.IsFocused);
        Assert.Null(_engine.Input.Focused);
        Assert.Equal(["x"], _ended);
    }
}

public class ImageTests
{
    /// <summary>
    /// NaN needs a rule of its own, because Math.Clamp hands it back unchanged. Here it counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmountStaysWithinZeroAndOne(float set, float expected)
    {
        var image = new Image { Filled = true, FillMethod = FillMethod.Radial360, FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }
}

public class RowLayoutTests
{
    [Fact]
    public void Active_children_stand_side_by_side_from_the_left_edge()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var row = scene.Canvas.AddChild("row", default, new System.Numerics.Vector2(100, 20));
        row.AddComponent(new RowLayout { Spacing = 2 });
        var a = row.AddChild("a", default, new System.Numerics.Vector2(20, 20));
        var hidden = row.AddChild("hidden", default, new System.Numerics.Vector2(20, 20));
        var b = row.AddChild("b", default, new System.Numerics.Vector2(10, 20));
        // Hidden before the step that lays out the row, so it must take neither width nor spacing.
        hidden.SetActive(false);
        engine.Step();
        // The row's left edge is at -50, so a is centred at -40 and ends at -30. After the spacing
        // of 2, b starts at -28 and its centre is at -23. Counting the hidden child would put b at
        // -1.
        Assert.Equal((-40f, -23f), (a.LocalPosition.X, b.LocalPosition.X));
    }
}
