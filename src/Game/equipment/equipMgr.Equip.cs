using Game.Core;

namespace Game.Equipment;

// Equipping, unequipping and locking the selected item.
public partial class equipMgr
{
    /// <summary>Equips the selected item on the target, swaps it with the target's item, or takes the target's item off.</summary>
    public void equipitem()
    {
        int target = ov1current, sel = maincurrent;
        if (target < 0 || target >= FirstInventory || IsEmptySlot(sel)) return;
        if (sel == target)
        {
            // Taking off needs a free inventory place; with none, nothing changes.
            int free = FirstEmptyInventory();
            if (free < 0) return;
            SwapSlots(target, free);
            listrefresh();
            selecteq(free);
        }
        else
        {
            // The displaced item (if any) takes the selected item's place.
            SwapSlots(target, sel);
            listrefresh();
            selecteq(target);
        }
        itemsort(0);
        showov1();
    }

    /// <summary>Locks or unlocks the selected item.</summary>
    public void togglelock()
    {
        int s = maincurrent;
        if (IsEmptySlot(s)) return;
        ulong c = SlotCode(s) ^ ItemCode.LockFlag;
        SetSlot(s, c);
        bool locked = (c & ItemCode.LockFlag) != 0;
        var icon = UISprite[locked ? 3 : 2];
        if (s >= FirstInventory) SetImage(Entry(s)?.PartNode("lock"), icon);
        else
        {
            SetImage(eq[s].Lock, icon);
            SetImage(ov1eq[s].Lock, icon);
        }
        DrawLockState(locked);
        save();
    }
}
