using Game.Battle;
using Game.Core;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Game.Scenes;

/// <summary>One scene: its name, its controller and the layout builder that creates the nodes the controller expects.</summary>
public sealed record SceneEntry(string Name, Func<functions> CreateController, Action<Scene, functions> Layout);

/// <summary>Scene names mapped to their controllers and layout builders.</summary>
public static class SceneTable
{
    public static readonly SceneEntry[] Entries =
    [
        new("Title", () => new TitleMgr(), TitleLayout.Build),
        new("camp", () => new campMgr(), CampLayout.Build),
        new("party", () => new partyMgr(), PartyLayout.Build),
        new("equip", () => new equipMgr(), EquipLayout.Build),
        new("equiplab", () => new equiplabMgr(), EquipLabLayout.Build),
        new("trophy", () => new trophyMgr(), TrophyLayout.Build),
        new("config", () => new configMgr(), ConfigLayout.Build),
        new("stageselect", () => new stageselectMgr(), StageSelectLayout.Build),
        new("shop", () => new shopMgr(), ShopLayout.Build),
        new("vsmode", () => new vsmodeMgr(), VsModeLayout.Build),
        new("vsselect", () => new vsselectMgr(), VsSelectLayout.Build),
        new("hkselect", () => new hkselectMgr(), HkSelectLayout.Build),
        new("Main", () => new GameMgr(), BattleLayout.Build),
        new("MainVS", () => new GameMgrVs(), BattleVsLayout.Build),
    ];

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    public static void Register(Engine engine)
    {
        foreach (var entry in Entries)
            engine.Scenes.Register(entry.Name, scene => Build(scene, entry));
    }

    private static void Build(Scene scene, SceneEntry entry)
    {
        // The controller first, so the layout can bind buttons to it; it starts on the next step, after the layout exists.
        var controller = scene.Canvas.AddComponent(entry.CreateController());
        entry.Layout(scene, controller);
        BindClickSound(scene.Canvas, controller);
    }

    /// <summary>Every button of the screen (list templates included, so their copies too) plays the click.</summary>
    private static void BindClickSound(Node node, functions controller)
    {
        var button = node.GetComponent<Button>();
        button?.OnClick.AddListener(controller.clickse);
        foreach (var child in node.Children) BindClickSound(child, controller);
    }
}
