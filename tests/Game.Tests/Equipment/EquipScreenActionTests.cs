/*
 * Drives the equipment screen through equipping, locking, selling and stored sets, then checks
 * slots, selection, labels and saved state. A typical test seeds the slots with Open or
 * OpenInventory, picks one with selecteq, opens the detail with showov1, chooses a target with
 * selectchange and calls equipitem. Slots 0 to 5 are the equipped places and the inventory starts
 * at slot 6. Checks of the saved state open another screen through Reloaded, so they come last:
 * Find searches only the current scene.
 */
using Game.Equipment;
using Game.Runtime;

namespace Game.Tests.Equipment;

public class EquipScreenActionTests : EquipScreenFixture
{
    /// <summary>
    /// An item is a single number: A is 1 &lt;&lt; 56 | (1 * 8 + 3) &lt;&lt; 48, or
    /// 0x010B000000000000. The codes must differ, because a moved item is recognised by its code
    /// alone. B has two options and sells for 500; C and D have one and sell for 200.
    /// </summary>
    private static readonly ulong A = Item(1, (1, 3)), B = Item(2, (3, 2), (4, 1)), C = Item(3, (4, 4)), D = Item(4, (6, 1));

    private void Click(string name) => Find(name).GetComponent<Button>()!.Click();

    /// <summary>
    /// A lands behind B and C, in slot 6 + 2 = 8, and the selection follows it there.
    /// </summary>
    [Fact]
    public void Unequipping_puts_the_item_at_the_end_and_selects_it()
    {
        var e = Open([A, 0, 0, 0, 0, 0, B, C]);
        e.selecteq(0);
        // On an equipped slot the detail takes that same slot as its target, which is what makes
        // equipitem take the item off.
        e.showov1();
        Assert.Equal("装備を解除する", Label("ov1equipbutton"));
        Assert.Equal("LEFT", Find("ov1owner").Find("Text")!.GetComponent<Text>()!.Value);
        Click("ov1equipbutton");
        Assert.Equal([B, C, A], Occupied(e));
        Assert.True(e.IsEmptySlot(0));
        Assert.Equal(8, e.maincurrent);
        Assert.Equal("選択中の場所に装備", Label("ov1equipbutton"));
        Assert.True(ReloadedSlotEmpty(0));
    }

    /// <summary>
    /// Index 2 * s holds the upper half of the code with the identifier in it, so zero there means
    /// an empty slot.
    /// </summary>
    private bool ReloadedSlotEmpty(int s) => Reloaded().nowequipitem[2 * s] == 0;

    [Fact]
    public void Unequipping_with_a_full_inventory_changes_nothing()
    {
        var slots = new ulong[234];
        slots[1] = A;
        // Fills all 228 inventory places. Identifiers run from 1 to 60, never 0, so no place
        // passes for empty and A has nowhere to go.
        for (int s = 6; s < 234; s++) slots[s] = Item(1 + s % 60, (1, s % 8));
        var e = Open(slots);
        e.selecteq(1);
        e.showov1();
        e.equipitem();
        Assert.Equal(A, e.SlotCode(1));
        Assert.Equal(slots[6..], Inventory(e));
    }

    /// <summary>
    /// C goes from slot 7 to slot 0 and A takes slot 7, between B and D, instead of going to the
    /// end as an unequipped item does.
    /// </summary>
    [Fact]
    public void Equipping_on_an_occupied_target_puts_the_displaced_item_in_the_selected_place()
    {
        var e = Open([A, 0, 0, 0, 0, 0, B, C, D]);
        e.selecteq(7);
        e.showov1();
        e.selectchange(0);
        Assert.Equal("<color=#bb0000ff>選択中</color>", Find("ov1eq0").Find("label")!.GetComponent<Text>()!.Value);
        Assert.Equal("RIGHT", Find("ov1eq1").Find("label")!.GetComponent<Text>()!.Value);
        e.equipitem();
        Assert.Equal(C, e.SlotCode(0));
        Assert.Equal([B, A, D], Occupied(e));
        Assert.Equal(0, e.maincurrent);
    }

    /// <summary>
    /// Nothing comes back from slot 3, so D moves up from slot 8 to slot 7 and the inventory keeps
    /// no hole.
    /// </summary>
    [Fact]
    public void Equipping_on_an_empty_target_closes_the_gap()
    {
        var e = OpenInventory(B, C, D);
        e.selecteq(7);
        e.showov1();
        e.selectchange(3);
        e.equipitem();
        Assert.Equal(C, e.SlotCode(3));
        Assert.Equal([B, D, 0UL], Inventory(e)[..3]);
    }

    [Fact]
    public void Two_equipped_items_trade_places()
    {
        var e = Open([A, 0, B]);
        e.selecteq(2);
        e.showov1();
        Assert.Equal(2, e.ov1current);
        e.selectchange(0);
        e.equipitem();
        Assert.Equal((B, A), (e.SlotCode(0), e.SlotCode(2)));
    }

    [Fact]
    public void The_comparison_shows_no_change_for_an_item_the_owner_wears_and_the_gain_otherwise()
    {
        // The same code sits in slot 1 and slot 6, so only the chosen target can make the two
        // comparisons differ.
        var e = Open([0, A, 0, 0, 0, 0, A]);
        e.selecteq(1);
        e.showov1();
        Assert.EndsWith("(+0)", Text("ov1stat0"));
        Assert.EndsWith("%(+0%)", Text("ov1stat5"));
        Assert.EndsWith("%(+0%)", Text("ov1stat4"));
        e.selecteq(6);
        e.showov1();
        // Slot 0 is empty, so the item's whole bonus counts as gain, while a stat it does not
        // touch still reads +0%.
        e.selectchange(0);
        Assert.Contains("(<color=#0000ffff>+", Text("ov1stat0"));
        Assert.EndsWith("%(+0%)", Text("ov1stat5"));
    }

    /// <summary>
    /// The percent sign stands outside the colour tag, and a difference of zero gets a plus sign
    /// but no colour.
    /// </summary>
    [Theory]
    [InlineData(10, 5, false, "<color=#ff0000ff>-5</color>")]
    [InlineData(5, 12.5, true, "<color=#0000ffff>+7.5</color>%")]
    [InlineData(3, 3, true, "+0%")]
    [InlineData(3, 3, false, "+0")]
    public void Differences_are_coloured_by_sign(double before, double after, bool percent, string expected) =>
        Assert.Equal(expected, equipMgr.setcolorfont(before, after, percent));

    [Fact]
    public void Locking_blocks_selling_and_is_saved()
    {
        var e = OpenInventory(B);
        Click("lockbutton");
        Assert.Equal(Locked(B), e.SlotCode(6));
        Assert.Equal(("ロック解除", "ロック解除"), (Label("lockbutton"), Label("ov1lockbutton")));
        Assert.False(Enabled("sellbutton"));
        Assert.Equal(global::Game.Art.ArtKeys.Ui("locked"), Content.GetChild(0).Find("lock")!.GetComponent<Image>()!.Sprite!.Key);
        // Called directly because the disabled button cannot be clicked: the sale itself must also
        // refuse a locked item.
        e.sellitem(false);
        Assert.Equal("　---\nロック中のため売却不可。", Text("ov3text"));
        Assert.Equal(Locked(B), e.SlotCode(6));
        Assert.Equal(0L, e.nowmoney());
        Assert.Equal((int)(Locked(B) >> 32), Reloaded().nowequipitem[12]);
    }

    /// <summary>
    /// The selection stays on the sold slot when a later item moves into it (6 or 7 of three).
    /// Selling the last one, slot 8, steps back to 7, and selling the only item falls back to
    /// equipped slot 0.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 7, new[] { 0, 1 })]
    [InlineData(3, 6, 6, new[] { 1, 2 })]
    [InlineData(3, 7, 7, new[] { 0, 2 })]
    [InlineData(1, 6, 0, new int[0])]
    public void Selling_keeps_the_rest_and_selects_the_neighbour(int count, int sold, int selected, int[] kept)
    {
        ulong[] items = [B, C, D];
        var e = OpenInventory(items[..count]);
        e.selecteq(sold);
        Click("sellbutton");
        Assert.True(e.IsOverlayShown(3));
        Assert.Equal("　" + (count == 1 ? "500" : new[] { "500", "200", "200" }[sold - 6]) + "\nで売却します。", Text("ov3text"));
        Click("ov3sell");
        Assert.Equal(kept.Select(i => items[i]), Occupied(e));
        Assert.Equal(selected, e.maincurrent);
        Assert.False(e.IsOverlayShown(3));
        // Ties the fixed prices in the confirmation text to the rarity table and to the money
        // really received.
        Assert.Equal(EquipTables.itemvalue[ItemCode.getEquipitemrare(items[sold - 6])], e.nowmoney());
        Assert.Equal(e.nowmoney().ToString(), Text("moneyText"));
    }

    [Fact]
    public void Without_confirmation_the_sell_button_sells_at_once_and_an_equipped_slot_stays_selected()
    {
        var e = Open([A, 0, 0, 0, 0, 0, B]);
        Click("sellcheckbutton");
        Assert.Equal("売却時確認OFF", Label("sellcheckbutton"));
        e.selecteq(0);
        Click("sellbutton");
        Assert.True(e.IsEmptySlot(0));
        // Equipped places do not close up, so slot 0 stays selected although it is now empty.
        Assert.Equal(0, e.maincurrent);
        Assert.Equal([B], Occupied(e));
        Assert.False(e.IsOverlayShown(3));
        Click("sellcheckbutton");
        Assert.Equal("売却時確認ON", Label("sellcheckbutton"));
    }

    [Fact]
    public void Bulk_sale_sells_only_unlocked_inventory_items_of_the_chosen_rarity()
    {
        ulong r2 = Item(2, (1, 1), (3, 1)), r3 = Item(3, (1, 1), (3, 1), (4, 1));
        // Only slots 6, 9 and 11 may be sold, 3 * 500 = 1500. Slot 0 is equipped, slots 7 and 10
        // are locked and slot 8 has another rarity. Slot 11 also carries a new marker.
        var e = Open([r2, 0, 0, 0, 0, 0, r2, Locked(r2), r3, r2, Locked(Item(9, (1, 0))), r2], null, 11);
        e.showov4();
        // The equipped and locked items cannot be sold in bulk, so the rarity found only on the
        // locked item in slot 10 stays disabled.
        for (int r = 0; r < 8; r++) Assert.Equal(r is 2 or 3, Enabled("rare" + r));
        Click("rare2");
        Assert.Equal(("【★D】装備一括売却", "3個の【★D】装備をまとめて\n　1500で売却します。"), (Text("ov5title"), Text("ov5text")));
        Click("ov5sell");
        Assert.Equal(1500L, e.nowmoney());
        Assert.Equal([Locked(r2), r3, Locked(Item(9, (1, 0)))], Occupied(e));
        Assert.Equal(r2, e.SlotCode(0));
        Assert.Equal(0, e.maincurrent);
        Assert.False(e.IsOverlayShown(5) || e.IsOverlayShown(4));
        // The marked item was sold, so its marker must not remain on a slot that another item
        // could fill later.
        Assert.DoesNotContain(Enumerable.Range(6, 228), equipMgr.IsNew);
        Assert.Equal(1500L, Reloaded().nowmoney());
    }

    /// <summary>
    /// Locking changes A's code after the set was stored, so the set has to find its items without
    /// regard to the lock, and the lock must survive the return.
    /// </summary>
    [Fact]
    public void A_stored_set_comes_back_even_after_its_items_were_locked_and_moved()
    {
        var e = Open([A, B, 0, C, 0, 0, D]);
        e.showov8();
        Assert.False(Find("set0").Find("apply")!.GetComponent<Button>()!.Interactable);
        int party = e.nowparty();
        e.setmyset(0);
        Assert.Equal("現在のメンバー・装備を\nマイセット登録しました！", Text("ov9text"));
        Assert.True(Find("set0").Find("apply")!.GetComponent<Button>()!.Interactable);

        e.selecteq(0);
        e.togglelock();
        e.showov1();
        e.equipitem();        // A off
        e.selecteq(6);        // D on slot 0
        e.showov1();
        e.selectchange(0);
        e.equipitem();
        e.nowparty(0x020301, true);

        // D is on slot 0 and the locked A is alone in the inventory. Applying the set swaps them,
        // so D ends up as the only inventory item.
        e.getmyset(0);
        Assert.Equal("マイセットのメンバー・装備を\n適用しました！", Text("ov9text"));
        Assert.Equal((Locked(A), B, 0UL, C), (e.SlotCode(0), e.SlotCode(1), e.SlotCode(2), e.SlotCode(3)));
        Assert.Equal([D], Occupied(e));
        Assert.Equal(party, e.nowparty());
        Assert.Equal(6, e.maincurrent);
        Assert.True(e.IsOverlayShown(9));
        Assert.Equal(party, Reloaded().nowparty());
    }

    [Fact]
    public void A_set_with_a_missing_item_is_applied_in_part()
    {
        var e = Open([A, B, 0, 0, 0, 0, D]);
        e.setmyset(1);
        e.selecteq(1);
        // With the confirmation off, showov3 sells the selected item at once instead of asking.
        equipMgr.sellcheck = false;
        e.showov3();          // B sold
        e.selecteq(6);
        e.showov1();
        e.selectchange(1);
        e.equipitem();        // D on slot 1
        // B no longer exists, so slot 1 is left empty and D goes back to the inventory; A, which
        // is still there, stays in place.
        e.getmyset(1);
        Assert.Equal("一部のアイテムは存在しないため\n適用されませんでした。", Text("ov9text"));
        Assert.Equal((A, 0UL), (e.SlotCode(0), e.SlotCode(1)));
        Assert.Equal([D], Occupied(e));
    }
}
