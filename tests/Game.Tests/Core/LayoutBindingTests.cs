using System.Collections;
using System.Reflection;
using Game.Core;
using Game.Runtime;
using Game.Scenes;

namespace Game.Tests.Core;

public class LayoutBindingTests
{
    public static TheoryData<string> Scenes => [.. SceneTable.Names];

    /// <summary>Every field the layout fills, from the controller's own type down to the screen base.</summary>
    private static IEnumerable<FieldInfo> BoundFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<BoundAttribute>() != null) yield return f;
    }

    private static void AssertInScene(Scene scene, string what, object? value, int from = 0)
    {
        Assert.True(value != null, $"{scene.Name}: {what} is not set by the layout");
        switch (value)
        {
            // A node may have moved to the nodes that outlive the scene (the menu music): it is still this scene's.
            case Node n:
                Assert.False(n.IsDestroyed, $"{scene.Name}: {what} is destroyed");
                break;
            case Component c:
                Assert.False(c.IsDestroyed || c.Node.IsDestroyed, $"{scene.Name}: {what} is destroyed");
                break;
            // The unused leading indexes of the last dimension (a table counted from 1) stay empty.
            case Array items:
                int last = items.GetLength(items.Rank - 1), k = 0;
                foreach (var item in items)
                {
                    if (k % last >= from) AssertInScene(scene, $"{what}[{k}]", item);
                    k++;
                }
                Assert.True(k > from, $"{scene.Name}: {what} is empty");
                break;
            default:
                // A record of parts: each of its properties is a part.
                foreach (var p in value.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (p.GetIndexParameters().Length == 0 && p.Name != "EqualityContract")
                        AssertInScene(scene, what + "." + p.Name, p.GetValue(value));
                break;
        }
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        Array a => a.Cast<object?>().All(x => x == null),
        _ => false,
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_hands_its_controller_every_node_it_binds(string name)
    {
        var game = new TestGame();
        var scene = game.Engine.Scenes.LoadNow(name);
        game.Engine.Step();
        var controller = game.Controller<functions>();
        var fields = BoundFields(controller.GetType()).ToList();
        Assert.NotEmpty(fields);
        foreach (var f in fields)
        {
            var bound = f.GetCustomAttribute<BoundAttribute>()!;
            // A controller serving two scenes: the parts only one of them has stay empty in the other.
            if (bound.Only != null && bound.Only != name) Assert.True(IsEmpty(f.GetValue(controller)), $"{name}: {f.Name} is set");
            else AssertInScene(scene, f.Name, f.GetValue(controller), bound.From);
        }
        foreach (var (n, panel) in controller.BoundOverlays())
        {
            AssertInScene(scene, "overlay " + n, panel);
            Assert.Equal("ovl" + n, panel.Name);
        }
        // The title comes before the player is in the game: it has no header bar.
        if (name == "Title") Assert.Null(controller.header);
        else AssertInScene(scene, nameof(controller.header), controller.header);
    }

    [Fact]
    public void A_missing_part_of_a_copy_names_the_scene_the_path_and_the_type()
    {
        var game = new TestGame();
        var scene = game.Engine.Scenes.LoadNow("trophy");
        var row = scene.Canvas.AddChild("row");
        row.AddChild("title").AddComponent<Text>();
        Assert.Same(row.Find("title")!.GetComponent<Text>(), row.Part<Text>("title"));
        var noText = Assert.Throws<LayoutException>(() => row.Part<Text>("detail"));
        Assert.Equal("scene trophy(Canvas/row/detail): error: expected a Text", noText.Message);
        var wrongType = Assert.Throws<LayoutException>(() => row.Part<Button>("title"));
        Assert.Contains("Canvas/row/title", wrongType.Message);
        Assert.Contains("expected a Button", wrongType.Message);
        Assert.Throws<LayoutException>(() => row.PartNode("Image"));
    }

    [Fact]
    public void A_renamed_part_of_a_list_template_stops_the_screen_with_the_scene_and_the_path()
    {
        var game = new TestGame();
        // Trophy 0 earned, so the list copies its template once.
        game.WriteState(1, state: f => f.nowtrophy[7] = 1);
        game.Engine.Scenes.LoadNow("trophy");
        var trophies = game.Controller<global::Game.Screens.trophyMgr>();
        trophies.TrophyEntry.Find("detail")!.Name = "details";
        var e = Assert.Throws<LayoutException>(() => game.Engine.Step());
        Assert.Equal("trophy", e.SceneName);
        Assert.EndsWith("/trophy0/detail", e.Path);
        Assert.Contains("expected a Text", e.Message);
    }
}
