/*
 * Exercises small scene components on a bare engine: long press, touch pass-through, visibility in
 * a window, the music player and the screenshot saver. Scene supplies a started scene whose canvas
 * is the parent for the nodes under test, and the tests then advance time with Step or Run. Only
 * the screenshot test builds its own engine, because it needs a fake capture service.
 */
using System.Numerics;
using Game.Platform;
using Game.Runtime;

namespace Game.Tests.Platform;

public class WidgetTests
{
    private static (Engine Engine, Node Root) Scene()
    {
        var engine = new Engine();
        engine.Scenes.Register("t", _ => { });
        var scene = engine.Scenes.LoadNow("t");
        engine.Step();   // started: the scene takes presses
        return (engine, scene.Canvas);
    }

    /// <summary>
    /// Presses at the centre of the button and returns how often the long press fired. The pointer
    /// is left down, so the caller must release it before another hold can count. Time is converted
    /// at 60 steps a second: 0.9 s is 54 steps and 2.5 s is 150.
    /// </summary>
    private static int Hold(Engine engine, ButtonExtention b, float seconds)
    {
        int fired = 0;
        void Count() => fired++;
        b.onLongPress.AddListener(Count);
        engine.Input.PointerDown(b.Node.WorldPosition.AsVector2());
        engine.Run((int)MathF.Round(seconds * 60));
        b.onLongPress.RemoveListener(Count);
        return fired;
    }

    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(2.5f, 1)]
    public void A_long_press_fires_once_per_hold(float seconds, int expected)
    {
        var (engine, root) = Scene();
        var node = root.AddChild("b", default, new Vector2(100, 50));
        var b = node.AddComponent<ButtonExtention>();
        Assert.Equal(expected, Hold(engine, b, seconds));
    }

    [Fact]
    public void Release_rearms_the_long_press_and_the_click_still_fires()
    {
        var (engine, root) = Scene();
        var b = root.AddChild("b", default, new Vector2(100, 50)).AddComponent<ButtonExtention>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        engine.Step();
        Assert.Equal(1, Hold(engine, b, 2.5f));
        engine.Input.PointerUp(Vector2.Zero);
        Assert.Equal(1, clicks);
        // Sixty steps suffice after the release, while the 54 steps of the 0.9 s case above do
        // not, so the threshold lies between them.
        Assert.Equal(1, Hold(engine, b, 1.0f));
    }

    [Fact]
    public void IgnoreTouch_lets_touches_through_to_what_is_behind()
    {
        var (engine, root) = Scene();
        var behind = root.AddChild("behind", default, new Vector2(200, 200)).AddComponent<Button>();
        var front = root.AddChild("front", default, new Vector2(200, 200)).AddComponent<IgnoreTouch>();
        Assert.Same(behind, engine.Input.HitTest(Vector2.Zero));
        Assert.False(front.IsRaycastLocationValid(Vector2.Zero));
    }

    /// <summary>
    /// The entry reaches 50 to each side of its position and the window covers -100 to 100. At
    /// (140, 140) the entry spans 90 to 190 on both axes, so only its corner at (90, 90) is inside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4)]      // wholly inside
    [InlineData(140, 140, 1)]  // one corner inside
    [InlineData(140, 0, 2)]    // two corners inside
    [InlineData(400, 0, 0)]    // outside
    public void Corners_inside_the_window_are_counted(float x, float y, int corners)
    {
        var (_, root) = Scene();
        var entry = root.AddChild("e", new Vector3(x, y, 0), new Vector2(100, 100));
        Assert.Equal(corners, ViewRectObserveComponent.CountCornersVisibleFrom(entry, new RectF(-100, -100, 200, 200)));
    }

    [Fact]
    public void An_observer_reports_at_once_and_on_every_change()
    {
        var (engine, root) = Scene();
        var window = root.AddChild("viewport", default, new Vector2(300, 300));
        var entry = root.AddChild("entry", new Vector3(0, -400, 0), new Vector2(100, 100));
        var seen = new List<bool>();
        entry.AddComponent<ViewRectObserveComponent>().Initialize(window, seen.Add);
        Assert.Equal([false], seen);
        // The window ends at -150 and the entry now spans -240 to -140, so two visible corners are
        // enough to report true. The second step shows that an unchanged state is not reported
        // again.
        entry.LocalPosition = new Vector3(0, -190, 0); // top corners just inside
        engine.Step();
        engine.Step();
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void The_music_player_survives_scene_changes_and_removes_itself_at_volume_zero()
    {
        var (engine, root) = Scene();
        var music = root.AddChild("MainSound");
        var source = music.AddComponent<AudioSource>();
        source.Volume = 0.3f;
        music.AddComponent<msoundMgr>();
        // The scene is replaced before any step has run with the player, so it has to be kept from
        // the moment the component is added.
        engine.Scenes.LoadNow("t");
        engine.Step();
        Assert.False(music.IsDestroyed);
        source.Volume = 0;
        engine.Step();
        Assert.True(music.IsDestroyed);
    }

    [Fact]
    public void The_screenshot_component_saves_to_the_data_folder()
    {
        var capture = new FakeScreenCapture();
        var engine = new Engine(new Runtime.Platform { ScreenCapture = capture, DataDirectory = "/data" });
        engine.Scenes.Register("t", s => s.Canvas.AddComponent<screens>());
        engine.Scenes.LoadNow("t");
        engine.Step();
        Assert.Equal([Path.Combine("/data", "savedata.PNG")], capture.Captured);
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
