using Game.Battle;
using Game.Core;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Game.Scenes;

/// <summary>One scene: its name, its controller and the layout builder that creates the nodes the controller expects.</summary>
public abstract record SceneEntry(string Name)
{
    public abstract functions CreateController();

    /// <summary>Adds the controller to the canvas and lets the layout create its nodes and hand them to it.</summary>
    public abstract functions Build(Scene scene);
}

/// <summary>A scene whose layout builder takes its own controller type, so it fills the controller's fields directly.</summary>
public sealed record SceneEntry<T>(string Name, Func<T> Create, Action<Scene, T> Layout) : SceneEntry(Name) where T : functions
{
    public override functions CreateController() => Create();

    public override functions Build(Scene scene)
    {
        // The controller first, so the layout can bind buttons to it; it starts on the next step, after the layout exists.
        var controller = scene.Canvas.AddComponent(Create());
        Layout(scene, controller);
        return controller;
    }
}

/// <summary>Scene names mapped to their controllers and layout builders.</summary>
public static class SceneTable
{
    public static readonly SceneEntry[] Entries =
    [
        Entry<TitleMgr>("Title", TitleLayout.Build),
        Entry<campMgr>("camp", CampLayout.Build),
        Entry<partyMgr>("party", PartyLayout.Build),
        Entry<equipMgr>("equip", EquipLayout.Build),
        Entry<equiplabMgr>("equiplab", EquipLabLayout.Build),
        Entry<trophyMgr>("trophy", TrophyLayout.Build),
        Entry<configMgr>("config", ConfigLayout.Build),
        Entry<stageselectMgr>("stageselect", StageSelectLayout.Build),
        Entry<shopMgr>("shop", ShopLayout.Build),
        Entry<vsmodeMgr>("vsmode", VsModeLayout.Build),
        Entry<vsselectMgr>("vsselect", VsSelectLayout.Build),
        Entry<hkselectMgr>("hkselect", HkSelectLayout.Build),
        Entry<GameMgr>("Main", BattleLayout.Build),
        Entry<GameMgrVs>("MainVS", BattleVsLayout.Build),
    ];

    private static SceneEntry<T> Entry<T>(string name, Action<Scene, T> layout) where T : functions, new() => new(name, () => new T(), layout);

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    public static void Register(Engine engine)
    {
        foreach (var entry in Entries)
            engine.Scenes.Register(entry.Name, scene => Build(scene, entry));
    }

    private static void Build(Scene scene, SceneEntry entry)
    {
        var controller = entry.Build(scene);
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
