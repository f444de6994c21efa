using Game.Core;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Equipment;

/// <summary>Seeds a player state through the home screen, saves it and opens the equipment screen on it.</summary>
public abstract class EquipScreenFixture : IDisposable
{
    protected readonly TestGame Host = new();

    protected EquipScreenFixture() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>Item code: identifier and options as (kind, grade), packed from option 0.</summary>
    protected static ulong Item(int id, params (int Kind, int Grade)[] options)
    {
        ulong c = (ulong)id << 56;
        for (int i = 0; i < options.Length; i++) c |= (ulong)(options[i].Kind * 8 + options[i].Grade) << (48 - 8 * i);
        return c;
    }

    protected static ulong Locked(ulong c) => c | ItemCode.LockFlag;

    /// <summary>Writes codes into slots (index = slot) and applies any further change, then opens the screen.</summary>
    protected equipMgr Open(IReadOnlyList<ulong> slots, Action<PlayerState>? more = null, params int[] newSlots)
    {
        Host.EditState(camp =>
        {
            for (int s = 0; s < slots.Count; s++) Put(camp, s, slots[s]);
            more?.Invoke(camp);
        });
        foreach (int s in newSlots) equipMgr.SetNew(s, true);
        return Host.Open<equipMgr>("equip");
    }

    /// <summary>Equipped slots 0-5 empty, then the given inventory items from slot 6.</summary>
    protected equipMgr OpenInventory(params ulong[] items) => Open([0, 0, 0, 0, 0, 0, .. items]);

    protected static void Put(PlayerState f, int s, ulong c)
    {
        f.nowequipitem[2 * s] = (int)(c >> 32);
        f.nowequipitem[2 * s + 1] = (int)c;
    }

    protected static ulong[] Inventory(equipMgr e) =>
        Enumerable.Range(equipMgr.FirstInventory, equipMgr.SlotCount - equipMgr.FirstInventory).Select(e.SlotCode).ToArray();

    protected static ulong[] Occupied(equipMgr e) => Inventory(e).Where(c => c >> 32 != 0).ToArray();

    protected Node Find(string name) =>
        Host.Engine.Scenes.Current!.Canvas.FindDeep(name) ?? throw new InvalidOperationException(name);

    protected string Text(string name) => Find(name).GetComponent<Text>()!.Value;

    protected string Label(string button) => Find(button).Find("Text")!.GetComponent<Text>()!.Value;

    protected bool Enabled(string button) => Find(button).GetComponent<Button>()!.Interactable;

    protected Node Content => Find("itemlist").Find("Viewport/Content")!;

    /// <summary>The store's copy, as the next screen would read it.</summary>
    protected functions Reloaded() => Host.Open<trophyMgr>("trophy");
}
