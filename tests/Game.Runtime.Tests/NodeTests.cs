/*
 * Checks the scene's node tree and the deep copying of nodes. The first class builds small trees
 * under a scene's two roots, Canvas and World, and checks path lookup, destruction, reparenting
 * and composed transforms. The second copies a prepared template with Node.Instantiate and checks
 * that the copy owns its nodes, components and listener lists, while references to nodes outside
 * the template are kept. Tests build their own engine through TestScenes, so no scene state passes
 * between them; an explicit engine step marks the point where deferred work, such as a component's
 * Start, must have run.
 */
using System.Numerics;

namespace Game.Runtime.Tests;

public class NodeTreeTests
{
    /// <summary>
    /// AddChild returns the new child, so chained calls go one level deeper: the canvas gets a,
    /// holding b (which holds c) and then b2, and the world gets hero holding shadow. Tests compare
    /// Children in this order.
    /// </summary>
    private static Scene Tree()
    {
        TestScenes.NewEngine(out var scene);
        var a = scene.Canvas.AddChild("a");
        a.AddChild("b").AddChild("c");
        a.AddChild("b2");
        scene.World.AddChild("hero").AddChild("shadow");
        return scene;
    }

    /// <summary>
    /// A node's ToString gives its path with the root's name in front, which shows under which root
    /// the match was found. Empty segments are skipped, so a//b and a/b/ both reach Canvas/a/b. One
    /// missing segment makes the whole result null: a/b/c/d does not fall back to c.
    /// </summary>
    [Theory]
    [InlineData("a", "Canvas/a")]
    [InlineData("a/b/c", "Canvas/a/b/c")]
    [InlineData("a/b2", "Canvas/a/b2")]
    [InlineData("a/b/", "Canvas/a/b")]
    [InlineData("a//b", "Canvas/a/b")]
    [InlineData("a/x", null)]
    [InlineData("x/b", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("b", null)]       // a path starts at the node's children, it does not search deeper
    [InlineData("A", null)]       // names are case-sensitive
    [InlineData("hero/shadow", "World/hero/shadow")]
    public void SceneFindFollowsThePathUnderTheCanvasThenTheWorld(string path, string? expected)
    {
        Assert.Equal(expected, Tree().Find(path)?.ToString());
    }

    /// <summary>
    /// The deeper item sits under the first child of the canvas, so a depth-first search would meet
    /// it first and fail here. The last assertion shows that the search leaves out the node it
    /// starts from.
    /// </summary>
    [Fact]
    public void FindDeepReturnsTheShallowestMatch()
    {
        TestScenes.NewEngine(out var scene);
        var deep = scene.Canvas.AddChild("a").AddChild("b").AddChild("item");
        var shallow = scene.Canvas.AddChild("z").AddChild("item");
        Assert.Same(shallow, scene.Canvas.FindDeep("item"));
        Assert.Same(deep, scene.Canvas.Find("a")!.FindDeep("item"));
        Assert.Null(scene.Canvas.FindDeep("Canvas"));
    }

    /// <summary>
    /// Destroying b must reach c and its component at once: the flags, the OnDestroy call and the
    /// failed lookups are all checked before any step. The engine's component count is checked only
    /// after a step.
    /// </summary>
    [Fact]
    public void DestroyRemovesTheSubtreeAndItsComponents()
    {
        var scene = Tree();
        var log = new List<string>();
        var b = scene.Find("a/b")!;
        var c = scene.Find("a/b/c")!;
        var onC = c.AddComponent(new Probe(log, "C"));
        b.Destroy();
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.True(onC.IsDestroyed);
        Assert.Contains("C.Destroy", log);
        Assert.Null(scene.Find("a/b"));
        Assert.Null(c.GetComponent<Probe>());
        Assert.Equal(["b2"], scene.Find("a")!.Children.Select(n => n.Name));
        scene.Engine.Step();
        Assert.Equal(0, scene.Engine.ComponentCount);
    }

    /// <summary>
    /// Both forms of cycle are refused, moving under a descendant and moving under itself. The
    /// final check shows that a refused move leaves the old parent in place.
    /// </summary>
    [Fact]
    public void ANodeCannotBecomeItsOwnDescendant()
    {
        var scene = Tree();
        var a = scene.Find("a")!;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(scene.Find("a/b/c")!));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(scene.Canvas, a.Parent);
    }

    /// <summary>
    /// Only the local position is kept, so a node moved between parents with different transforms
    /// would change its place in the world. The moved node lands behind existing siblings, giving
    /// b, b2, c, until SetAsFirstSibling puts it at index 0.
    /// </summary>
    [Fact]
    public void SetParentKeepsTheLocalTransformAndMovesToTheEnd()
    {
        var scene = Tree();
        var c = scene.Find("a/b/c")!;
        c.LocalPosition = new Vector3(1, 2, 3);
        c.SetParent(scene.Find("a")!);
        Assert.Equal(new Vector3(1, 2, 3), c.LocalPosition);
        Assert.Equal(["b", "b2", "c"], scene.Find("a")!.Children.Select(n => n.Name));
        c.SetAsFirstSibling();
        Assert.Equal(0, c.SiblingIndex);
    }

    [Fact]
    public void WorldPositionScaleAndRectComposeTheParents()
    {
        TestScenes.NewEngine(out var scene);
        var parent = scene.Canvas.AddChild("p", new Vector3(100, 50, 0));
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = parent.AddChild("c", new Vector3(10, 10, 0), new Vector2(20, 10));

        // The child's offset is scaled by the parent before it is added: 100 + 2 * 10 = 120 and 50
        // + 2 * 10 = 70. The rect is centred on that point with the scaled size 40 x 20, so its
        // corner is (120 - 20, 70 - 10) = (100, 60).
        Assert.Equal(new Vector3(120, 70, 0), child.WorldPosition);
        Assert.Equal(new Vector3(2, 2, 1), child.WorldScale);
        Assert.Equal(new RectF(100, 60, 40, 20), child.WorldRect);

        // Setting the world position solves for the local one by undoing the parent's offset and
        // then its scale: (0 - 100) / 2 = -50 and (0 - 50) / 2 = -25.
        child.WorldPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(-50, -25, 0), child.LocalPosition);
        Assert.Equal(Vector3.Zero, child.WorldPosition);
    }

    /// <summary>
    /// The canvas origin maps to the camera position, which starts at half the 1280 x 720 canvas,
    /// (640, 360). With the camera at (100, 0), canvas point (-10, 20) becomes (90, 20), and
    /// WorldToCanvas subtracts the camera again.
    /// </summary>
    [Fact]
    public void CanvasAndWorldMeetAtTheCamera()
    {
        TestScenes.NewEngine(out var scene);
        Assert.Equal(new Vector2(640, 360), scene.CanvasToWorld(Vector2.Zero));
        scene.CameraPosition = new Vector2(100, 0);
        Assert.Equal(new Vector2(90, 20), scene.CanvasToWorld(new Vector2(-10, 20)));
        Assert.Equal(new Vector2(-10, 20), scene.WorldToCanvas(new Vector2(90, 20)));
        Assert.Equal(new Vector2(1280, 720), scene.Canvas.Size);
    }
}

public class InstantiateTests
{
    /// <summary>A list entry: a button with a child label and a child icon that is the button's graphic.</summary>
    private static (Scene Scene, Node Template, Button Button) Entry()
    {
        TestScenes.StartedEngine(out var scene);
        var list = scene.Canvas.AddChild("list");
        var template = list.AddChild("entry", new Vector3(0, 40, 0), new Vector2(200, 40));
        var button = template.AddComponent<Button>();
        var icon = template.AddChild("icon", new Vector3(-80, 0, 0), new Vector2(32, 32));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Color = Color.Red;
        button.TargetGraphic = iconImage;
        var label = template.AddChild("label").AddComponent<Text>();
        label.Value = "<b>entry</b>";
        // The label is switched off separately from the entry, so a test can tell a copied
        // ActiveSelf on a child from one that merely follows its parent.
        template.Find("label")!.SetActive(false);
        template.SetActive(false);
        return (scene, template, button);
    }

    /// <summary>
    /// The template is the only child of the list, so its copy takes index 1. Changing the copy's
    /// label and icon afterwards must leave the template alone, which proves that nodes and
    /// components were duplicated and not shared.
    /// </summary>
    [Fact]
    public void TheCopyIsADeepCopyUnderTheNewParent()
    {
        var (scene, template, _) = Entry();
        var copy = Node.Instantiate(template, template.Parent!);

        Assert.NotSame(template, copy);
        Assert.Same(template.Parent, copy.Parent);
        Assert.Equal(1, copy.SiblingIndex);
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        Assert.Equal(template.Size, copy.Size);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.Find("label")!.ActiveSelf);
        Assert.Equal("<b>entry</b>", copy.Find("label")!.GetComponent<Text>()!.Value);

        copy.Find("label")!.GetComponent<Text>()!.Value = "changed";
        copy.Find("icon")!.LocalPosition = Vector3.Zero;
        Assert.Equal("<b>entry</b>", template.Find("label")!.GetComponent<Text>()!.Value);
        Assert.Equal(new Vector3(-80, 0, 0), template.Find("icon")!.LocalPosition);
        Assert.NotSame(template.Find("icon")!.GetComponent<Image>(), copy.Find("icon")!.GetComponent<Image>());
        // Each entry carries three components, a Button, an Image and a Text. They count straight
        // away, although both entries are inactive and no step has run since they were made.
        Assert.Equal(2 * 3, scene.Engine.ComponentCount);
    }

    /// <summary>
    /// Copying into the template itself or into one of its children is refused. The child count is
    /// still 2, icon and label, so no partial copy is left behind.
    /// </summary>
    [Fact]
    public void ATemplateCannotBeCopiedIntoItself()
    {
        var (_, template, _) = Entry();
        Assert.Throws<InvalidOperationException>(() => Node.Instantiate(template, template));
        Assert.Throws<InvalidOperationException>(() => Node.Instantiate(template, template.Find("icon")!));
        Assert.Equal(2, template.ChildCount);
    }

    /// <summary>
    /// A listener added before the copy is carried over to it, while later additions and removals
    /// affect one side only. After the copy's list is cleared, the template still has its two
    /// listeners.
    /// </summary>
    [Fact]
    public void EventsAreCopiedNotShared()
    {
        var (_, template, button) = Entry();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("shared"));
        var copy = Node.Instantiate(template, template.Parent!);
        var copyButton = copy.GetComponent<Button>()!;
        copy.SetActive(true);
        template.SetActive(true);

        copyButton.OnClick.AddListener(() => clicks.Add("copy only"));
        button.OnClick.AddListener(() => clicks.Add("template only"));
        copyButton.Click();
        Assert.Equal(["shared", "copy only"], clicks);

        clicks.Clear();
        button.Click();
        Assert.Equal(["shared", "template only"], clicks);
        copyButton.OnClick.RemoveAllListeners();
        Assert.Equal(2, button.OnClick.ListenerCount);
    }

    /// <summary>
    /// A reference to something within the template must lead to the matching part of the copy, and
    /// one to a node elsewhere must stay as it is. With two images on the icon, the match has to go
    /// by the exact component; taking the first Image found would give the toggle the button's
    /// graphic.
    /// </summary>
    [Fact]
    public void ReferencesInsideTheTemplatePointAtTheCopyAndOthersStay()
    {
        var (scene, template, button) = Entry();
        var outside = scene.Canvas.AddChild("check");
        var toggle = template.AddComponent<Toggle>();
        toggle.Graphic = outside;
        // The toggle tints the second of two images on the icon.
        toggle.TargetGraphic = template.Find("icon")!.AddComponent<Image>();
        var copy = Node.Instantiate(template, scene.Canvas);

        var copiedImages = copy.Find("icon")!.Components.OfType<Image>().ToList();
        Assert.Equal(2, copiedImages.Count);
        Assert.Same(copiedImages[0], copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Same(copiedImages[1], copy.GetComponent<Toggle>()!.TargetGraphic);
        Assert.Same(template.Find("icon")!.GetComponent<Image>(), button.TargetGraphic);
        Assert.Same(outside, copy.GetComponent<Toggle>()!.Graphic);
    }

    /// <summary>
    /// The widgets sit on the root and refer to parts further down, so their references can only be
    /// remapped once the copies of those children exist. References to nodes (Handle, Placeholder,
    /// Viewport, Content) and to components (Fill, TextComponent) are both covered.
    /// </summary>
    [Fact]
    public void WidgetPartsOnChildNodesAreRemappedToo()
    {
        TestScenes.NewEngine(out var scene);
        var template = scene.Canvas.AddChild("row", default, new Vector2(300, 40));
        // The widget is added first, the parts it points at later and on children (the usual layout order).
        var slider = template.AddComponent<Slider>();
        var input = template.AddComponent<TextInput>();
        var scroll = template.AddComponent<ScrollView>();
        var viewport = template.AddChild("Viewport", default, new Vector2(300, 40));
        var content = viewport.AddChild("Content", default, new Vector2(300, 400));
        slider.Fill = template.AddChild("fill").AddComponent<Image>();
        slider.Handle = template.AddChild("handle");
        input.TextComponent = template.AddChild("text").AddComponent<Text>();
        input.Placeholder = template.AddChild("placeholder");
        scroll.Viewport = viewport;
        scroll.Content = content;

        var copy = Node.Instantiate(template, scene.Canvas);
        var s = copy.GetComponent<Slider>()!;
        var t = copy.GetComponent<TextInput>()!;
        var v = copy.GetComponent<ScrollView>()!;

        Assert.Same(copy.Find("fill")!.GetComponent<Image>(), s.Fill);
        Assert.Same(copy.Find("handle"), s.Handle);
        Assert.Same(copy.Find("text")!.GetComponent<Text>(), t.TextComponent);
        Assert.Same(copy.Find("placeholder"), t.Placeholder);
        Assert.Same(copy.Find("Viewport"), v.Viewport);
        Assert.Same(copy.Find("Viewport/Content"), v.Content);

        // Moving the copied slider fills its own image at once, without a step. The template's
        // fill stays at 1, which would fail if both sliders still drove the same image.
        s.Value = 0.5f;
        Assert.Equal(0.5f, s.Fill!.FillAmount);
        Assert.Equal(1f, slider.Fill.FillAmount);
    }

    [Fact]
    public void DestroyedComponentsAreNotCopiedAndCopiesStartOnTheNextStep()
    {
        TestScenes.NewEngine(out var scene);
        var log = new List<string>();
        var template = scene.Canvas.AddChild("t");
        template.AddComponent(new Probe(log, "P"));
        template.AddComponent<Image>().Destroy();
        // This step lets the template's probe run its own Start, and clearing the log then drops
        // those entries. What follows in the log comes from the copy's creation and the next step.
        scene.Engine.Step();
        log.Clear();

        var copy = Node.Instantiate(template, scene.Canvas);
        Assert.Null(copy.GetComponent<Image>());
        Assert.Single(copy.Components);
        // The copy is a fresh component: it gets its own Awake and Start.
        Assert.Equal(["P.Awake"], log);
        scene.Engine.Step();
        // Both probes write to the same list under the name P, hence the pairs. Only the copy
        // starts in this step; both updates come before either late update.
        Assert.Equal(["P.Awake", "P.Start", "P.Update", "P.Update", "P.Late", "P.Late"], log);
    }
}
