/*
 * Checks how the equipment screen builds, orders, draws and selects its item list. Tests seed
 * slots, open the screen, then call itemsort or click nodes and compare the slot codes with the
 * entries under Content. Entry p shows slot 6 + p, so slots, entries and new markers must stay in
 * step after each change. Opening and sorting both select a slot, which clears the marker there;
 * expected markers have to allow for that.
 */
using Game.Equipment;
using Game.Platform;
using Game.Runtime;

namespace Game.Tests.Equipment;

public class EquipScreenListTests : EquipScreenFixture
{
    // Identifier 3 carries a fixed attack bonus, so hit points come from the options alone.
    private static ulong Hp(int grade, int tag) => Item(3, (1, grade), (16, tag));
    /// <summary>
    /// Kind 15 stands in for the hit point option, so these items count as zero. The tag only makes
    /// codes differ, so that the order among equal items can be checked.
    /// </summary>
    private static ulong NoHp(int tag) => Item(3, (15, 0), (16, tag));

    /// <summary>
    /// The counter adds equipped and inventory items, so the second case reads 7/200. The last case
    /// shows 234/200: the 200 does not limit what the list displays.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 5)]
    [InlineData(6, 228)]
    public void Count_and_entries_follow_the_slots(int equipped, int inventory)
    {
        var slots = new ulong[6 + inventory];
        for (int s = 0; s < equipped; s++) slots[s] = Item(1, (1, 0));
        for (int s = 6; s < slots.Length; s++) slots[s] = Item(2, (1, s % 8));
        var e = Open(slots);

        Assert.Equal($"{equipped + inventory}/200", Text("counttext"));
        Assert.Equal(inventory, Content.ChildCount);
        for (int p = 0; p < inventory; p++)
        {
            var b = Content.GetChild(p).GetComponent<ButtonP>()!;
            // The id is the index of the slot's upper half in the saved array, 2 * (6 + p), so
            // entry 0 has 12 and entry 1 has 14.
            Assert.Equal((6 + p, 12 + 2 * p), (b.index, b.id));
        }
        // The first inventory item is selected on opening; without one the selection falls back to
        // equipped slot 0.
        Assert.Equal(inventory == 0 ? 0 : 6, e.maincurrent);
    }

    /// <summary>
    /// The items in slots 7, 10 and 11 move to 6, 7 and 8. The last check makes sure that esp, the
    /// per-slot data, was filled after the move and not before.
    /// </summary>
    [Fact]
    public void Opening_closes_gaps_and_keeps_the_order()
    {
        ulong a = Hp(1, 1), b = Hp(2, 2), c = Hp(3, 3);
        var e = Open([0, 0, 0, 0, 0, 0, 0, a, 0, 0, b, c, 0]);
        Assert.Equal([a, b, c], Occupied(e));
        Assert.Equal([a, b, c], Inventory(e)[..3]);
        Assert.Equal(a, e.esp[6].code);
    }

    /// <summary>
    /// Items without hit points tie with empty places on the sort value, so the sort must tell them
    /// apart or z1 and z2 could end up behind a gap.
    /// </summary>
    [Fact]
    public void Hit_point_order_is_stable_and_leaves_zero_items_before_the_empty_places()
    {
        ulong z1 = NoHp(1), h1a = Hp(1, 2), h3 = Hp(3, 3), z2 = NoHp(4), h1b = Hp(1, 5);
        var e = OpenInventory(z1, h1a, h3, z2, h1b);
        e.itemsort(1);
        Assert.Equal([h3, h1a, h1b, z1, z2, 0UL], Inventory(e)[..6]);
        Assert.Equal("体力順", Label("sortbutton"));
        Assert.Equal(6, e.maincurrent);
    }

    /// <summary>
    /// Items 1 and 3 are locked and move to the front; 0, 2 and 4 follow. Differing hit points show
    /// that nothing else influences the order.
    /// </summary>
    [Fact]
    public void Lock_order_puts_every_locked_item_first_keeping_each_group_in_order()
    {
        ulong[] items = [Hp(1, 1), Locked(Hp(2, 2)), Hp(3, 3), Locked(Hp(4, 4)), Hp(5, 5)];
        var e = OpenInventory(items);
        e.itemsort(26);
        Assert.Equal([items[1], items[3], items[0], items[2], items[4]], Occupied(e));
    }

    [Fact]
    public void New_markers_stay_on_their_items_through_a_sort()
    {
        ulong low = Hp(0, 1), mid = Hp(2, 2), high = Hp(5, 3);
        // Slots 6, 7, 8 hold low, mid, high; mid and high are new.
        var e = Open([0, 0, 0, 0, 0, 0, low, mid, high], null, 7, 8);
        // Opening selected slot 6, which clears only its own marker.
        e.itemsort(1);
        // High moves from slot 8 to 6 and low from 6 to 8, while mid stays in 7.
        Assert.Equal([high, mid, low], Occupied(e));
        // Sorting selected slot 6 (high) again, so only mid still shows NEW.
        Assert.False(equipMgr.IsNew(6));
        Assert.True(equipMgr.IsNew(7));
        // Slot 8 was marked while high was in it. Low, which is there now, must not inherit that
        // marker.
        Assert.False(equipMgr.IsNew(8));
        Assert.Equal(["", "NEW", ""], Enumerable.Range(0, 3).Select(p => Content.GetChild(p).Find("Text")!.GetComponent<Text>()!.Value));

        e.itemsort(3); // attack: all equal, order kept
        // Mid is the only item still marked, and this key brings it to the front.
        e.itemsort(27);
        Assert.Equal(mid, e.SlotCode(6));
    }

    [Fact]
    public void A_full_inventory_sorts_without_losing_or_doubling_an_item()
    {
        // No two codes are equal: the options repeat after 64 items and the identifiers after 66,
        // so a pair first recurs after 2112. A lost or doubled item therefore always shows up in
        // the comparison.
        var items = Enumerable.Range(0, 228).Select(i => Item(1 + i % 66, (1, i % 8), (16, i % 8), (15, i / 8 % 8))).ToArray();
        var e = OpenInventory(items);
        e.itemsort(1);
        var after = Inventory(e);
        // Both sides are ordered by code, so this compares only which items exist, not where they
        // are.
        Assert.Equal(items.OrderBy(c => c), after.OrderBy(c => c));
        // Starts with slots 6 and 7 and ends with 232 and 233, so each neighbouring pair in the
        // inventory is covered.
        for (int p = 1; p < after.Length; p++) Assert.True(e.esp[5 + p].hp >= e.esp[6 + p].hp);
        e.itemsort(24);
        Assert.Equal(items.OrderBy(c => c), Inventory(e).OrderBy(c => c));
    }

    [Fact]
    public void Entries_draw_their_pictures_only_while_inside_the_list()
    {
        var e = OpenInventory(Enumerable.Range(0, 120).Select(i => Hp(i % 8, i % 8)).ToArray());
        bool Drawn(int p) => Content.GetChild(p).GetComponent<Image>()!.Enabled && Content.GetChild(p).Find("Image")!.GetComponent<Image>()!.Enabled
            && Content.GetChild(p).Find("lock")!.GetComponent<Image>()!.Enabled;
        Assert.True(Drawn(0));
        Assert.False(Drawn(119));
        // Position 0 is the bottom of the list. The entries react to it during the next engine
        // step, so the step must come before the checks.
        Find("itemlist").GetComponent<ScrollView>()!.VerticalNormalizedPosition = 0;
        Host.Engine.Step();
        Assert.False(Drawn(0));
        Assert.True(Drawn(119));
    }

    /// <summary>
    /// Slot 6 is a valid place but holds nothing, so the request is redirected to slot 0, frame
    /// included.
    /// </summary>
    [Fact]
    public void With_an_empty_inventory_an_inventory_place_selects_the_first_equipped_slot()
    {
        var e = Open([Item(1, (1, 2))]);
        Assert.Equal(0, e.Content().ChildCount);
        e.selecteq(6);
        Assert.Equal(0, e.maincurrent);
        Assert.Equal(ArtKeysSelected, Find("eq0").GetComponent<Image>()!.Sprite!.Key);
        Assert.True(Enabled("equipbutton"));
    }

    private const string ArtKeysSelected = Game.Art.ArtKeys.ItemFrameSelected;

    /// <summary>
    /// Item b is locked, so the click must also switch the lock label and disable selling. The
    /// price, rarity and name still appear as for an unlocked item.
    /// </summary>
    [Fact]
    public void Clicking_an_entry_selects_its_slot_clears_its_marker_and_moves_the_frame()
    {
        ulong a = Hp(1, 1), b = Locked(Hp(2, 2));
        var e = Open([0, 0, 0, 0, 0, 0, a, b], null, 7);
        Assert.Equal("NEW", Content.GetChild(1).Find("Text")!.GetComponent<Text>()!.Value);
        Content.GetChild(1).GetComponent<Button>()!.Click();
        Assert.Equal(7, e.maincurrent);
        Assert.False(equipMgr.IsNew(7));
        Assert.Equal("", Content.GetChild(1).Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(ArtKeysSelected, Content.GetChild(1).GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(Game.Art.ArtKeys.ItemFrame, Content.GetChild(0).GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal("ロック解除", Label("lockbutton"));
        Assert.False(Enabled("sellbutton"));
        Assert.Equal("売却額\n500", Text("selltext"));
        Assert.Equal("【★D】" + Game.Battle.GameMgr.getEquipitemcode(3), Text("detailtitle"));
    }

    [Fact]
    public void The_sort_button_opens_the_menu_and_a_key_closes_it()
    {
        var e = OpenInventory(Hp(1, 1));
        Find("sortbutton").GetComponent<Button>()!.Click();
        Assert.True(e.IsOverlayShown(2));
        Find("sort24").GetComponent<Button>()!.Click();
        Assert.False(e.IsOverlayShown(2));
        Assert.Equal("総合力順", Label("sortbutton"));
        // Closing a menu also moves its node, to y = 1600, besides clearing the shown state.
        Assert.Equal(new System.Numerics.Vector3(0, 1600, 0), Find("ovl2").LocalPosition);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Power_up_and_lab_appear_after_four_clears_of_the_first_stage(int cleared, bool shown)
    {
        // The stage count is written to the saved state before the screen opens, so the screen
        // sees it while it is being set up.
        Open([], f => f.nowstageopen[1] = cleared);
        foreach (var name in equipMgr.PowerUpNodes) Assert.Equal(shown, Find(name).ActiveSelf);
    }
}

internal static class EquipTestExtensions
{
    /// <summary>
    /// Starts from the screen's own scene, while the fixture's Content property looks in whichever
    /// scene is current.
    /// </summary>
    public static Node Content(this equipMgr e) => e.Node.Scene.Canvas.FindDeep("itemlist")!.Find("Viewport/Content")!;
}
