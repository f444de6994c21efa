/*
 * Checks how scripted presses list, find and refuse buttons, on a small scene built in memory.
 * Describe gives each button the name that reaches it, Find turns such a name or path back into
 * the button, and Apply tries the presses due at a step and logs the reason when one cannot be
 * done. The tests share Fixture, whose two buttons named "close" make the difference between a
 * name and a path matter.
 */
using System.Numerics;
using Game.Desktop;
using Game.Runtime;

namespace Game.Desktop.Tests;

public class ScriptedPressesTests
{
    // Two dialogs with a "close" each (one parked below the screen), a hidden button and a disabled one.
    private static Scene Fixture()
    {
        var engine = new Engine();
        engine.Scenes.Register("t", scene =>
        {
            Add(scene.Canvas, "start", "はじめる");
            var shown = scene.Canvas.AddChild("ovl1").AddChild("box");
            Add(shown, "close", "閉じる");
            Add(shown, "ok", "OK").Interactable = false;
            // The offset of 1600 is far more than the height of the canvas, so the button inside
            // is listed as off screen.
            var parked = scene.Canvas.AddChild("ovl2", new Vector3(0, 1600, 0)).AddChild("box");
            Add(parked, "close", "閉じる\n（戻る）");
            Add(scene.Canvas, "ad", "動画").Node.SetActive(false);
        });
        return engine.Scenes.LoadNow("t");
    }

    /// <summary>
    /// The label sits on a child node, so Describe has to look below the button's own node to find
    /// it.
    /// </summary>
    private static Button Add(Node parent, string name, string label)
    {
        var n = parent.AddChild(name, default, new Vector2(200, 60));
        var b = n.AddComponent<Button>();
        n.AddChild("Text").AddComponent<Text>().Value = label;
        return b;
    }

    [Fact]
    public void Every_button_is_listed_with_what_press_takes_to_reach_it()
    {
        var lines = ScriptedPresses.Describe(Fixture());
        Assert.Equal("scene t: 5 buttons (--press NAME@STEP)", lines[0]);
        // Columns are at least two spaces apart. Splitting there and trimming drops the padding
        // but keeps a single space inside a label, such as the one that replaces the line break in
        // the second "close".
        var rows = lines.Skip(1).Select(l => l.Split("  ", StringSplitOptions.RemoveEmptyEntries).Select(c => c.Trim()).ToArray()).ToList();
        Assert.Equal(
            [
                ["start", "start", "はじめる"],
                ["close", "ovl1/box/close", "閉じる"],
                ["ok", "ovl1/box/ok", "OK", "[disabled]"],
                // the bare name picks the first "close": this one is reached by its path
                ["ovl2/box/close", "ovl2/box/close", "閉じる （戻る）", "[off screen]"],
                ["ad", "ad", "動画", "[hidden]"],
            ],
            rows);
    }

    [Fact]
    public void What_the_list_offers_presses_that_very_button()
    {
        var scene = Fixture();
        var parked = scene.Canvas.Find("ovl2/box/close")!.GetComponent<Button>();
        Assert.Same(parked, ScriptedPresses.Find(scene, "ovl2/box/close"));
        Assert.Same(scene.Canvas.Find("ovl1/box/close")!.GetComponent<Button>(), ScriptedPresses.Find(scene, "close"));
        // A node without a Button gives null, just as a name that does not exist does.
        Assert.Null(ScriptedPresses.Find(scene, "ovl1/box"));
        Assert.Null(ScriptedPresses.Find(scene, "nothing"));
    }

    [Fact]
    public void A_press_on_a_hidden_button_is_reported()
    {
        var scene = Fixture();
        scene.Engine.Step();
        var log = new MemoryLog();
        // The presses carry step 2, the same step that is passed to Apply, so all three are due
        // and each must fail for its own reason.
        ScriptedPresses.Apply([new ScriptedPress("ad", 2), new ScriptedPress("ok", 2), new ScriptedPress("gone", 2)], scene.Engine, 2, log);
        Assert.True(log.Contains("'ad' is hidden"));
        Assert.True(log.Contains("'ok' is disabled"));
        Assert.True(log.Contains("no button named 'gone' in scene t"));
    }
}
