namespace Game.Equipment;

// Selling one item or every unlocked inventory item of one rarity.
public partial class equipMgr
{
    /// <summary>True: a single sale asks first. Process-wide, not saved.</summary>
    public static bool sellcheck { get => Core.ProcessState.Current.sellcheck; set => Core.ProcessState.Current.sellcheck = value; }
    /// <summary>The rarity chosen for a bulk sale.</summary>
    public int rarecurrentindex;

    /// <summary>Asks to confirm the sale of the selected item, or sells it at once when confirmation is off.</summary>
    public void showov3()
    {
        int s = maincurrent;
        if (IsEmptySlot(s)) return;
        if (!sellcheck)
        {
            sellitem(false);
            return;
        }
        ulong c = SlotCode(s);
        SetLabel(ov3title, Title(c));
        SetImage(ov3image, ItemSprite(getEquipitemID(c)));
        SetImage(ov3frame, color: getEquipitemrareColor(c));
        SetLabel(ov3text, "　" + N(itemvalue[getEquipitemrare(c)]) + "\nで売却します。");
        showov(3);
    }

    public void hideov3() => hideov(3);

    /// <summary>Sells the selected item (false) or every unlocked inventory item of the chosen rarity (true).</summary>
    public void sellitem(bool multi)
    {
        if (multi)
        {
            SellRarity();
            return;
        }
        int s = maincurrent;
        if (IsEmptySlot(s))
        {
            SetNew(s, false);
            return;
        }
        ulong c = SlotCode(s);
        if ((c & ItemCode.LockFlag) != 0)
        {
            SetLabel(ov3text, "　---\nロック中のため売却不可。");
            return;
        }
        SetNew(s, false);
        nowmoney(itemvalue[getEquipitemrare(c)]);
        ClearSlot(s);
        itemsort(0);
        // The next item moved up into the sold place; after the last one, its neighbour; after the only one, the first equipped slot.
        int next = s;
        if (IsEmptySlot(s) && s > FirstInventory) next = s - 1;
        else if (IsEmptySlot(s) && s == FirstInventory) next = 0;
        selecteq(next);
        hideov1();
        hideov3();
        textSetMoney();
    }

    /// <summary>Offers the rarities of which an unlocked inventory item exists.</summary>
    public void showov4()
    {
        var present = new bool[8];
        for (int s = FirstInventory; s < SlotCount; s++)
        {
            ulong c = SlotCode(s);
            if (!IsEmptySlot(s) && (c & ItemCode.LockFlag) == 0) present[getEquipitemrare(c)] = true;
        }
        for (int r = 0; r < 8; r++) SetInteractable(rare[r], present[r]);
        showov(4);
    }

    public void hideov4() => hideov(4);

    /// <summary>Unlocked inventory items of rarity r.</summary>
    public int SellableCount(int r)
    {
        int n = 0;
        for (int s = FirstInventory; s < SlotCount; s++)
        {
            ulong c = SlotCode(s);
            if (!IsEmptySlot(s) && (c & ItemCode.LockFlag) == 0 && getEquipitemrare(c) == r) n++;
        }
        return n;
    }

    /// <summary>Confirms the bulk sale of rarity r.</summary>
    public void showov5(int r)
    {
        if (r < 0 || r > 7) return;
        rarecurrentindex = r;
        int n = SellableCount(r);
        string label = getEquipitemrareStr(r);
        SetLabel(ov5title, label + "装備一括売却");
        SetLabel(ov5text, N(n) + "個の" + label + "装備をまとめて\n　" + N((long)n * itemvalue[r]) + "で売却します。");
        showov(5);
    }

    public void hideov5() => hideov(5);

    private void SellRarity()
    {
        for (int s = FirstInventory; s < SlotCount; s++)
        {
            if (IsEmptySlot(s))
            {
                SetNew(s, false);
                continue;
            }
            ulong c = SlotCode(s);
            int r = getEquipitemrare(c);
            if ((c & ItemCode.LockFlag) != 0 || r != rarecurrentindex) continue;
            nowmoney(itemvalue[r]);
            SetNew(s, false);
            ClearSlot(s);
        }
        save();
        itemsort(0);
        hideov4();
        hideov5();
        listrefresh();
        selecteq(0);
        textSetMoney();
    }

    /// <summary>Turns the confirmation of single sales on or off.</summary>
    public void togglesellcheck()
    {
        sellcheck = !sellcheck;
        DrawSellCheck();
    }

    private void DrawSellCheck()
    {
        SetImage(sellchecklamp, color: sellcheck ? new Runtime.Color(0.15f, 0.6f, 0.92f) : new Runtime.Color(0.05f, 0.2f, 0.5f));
        SetLabel(sellchecktext, sellcheck ? "売却時確認ON" : "売却時確認OFF");
    }
}
