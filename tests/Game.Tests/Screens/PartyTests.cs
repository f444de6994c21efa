/*
 * Exercises the party screen through its own methods and the labels and buttons it shows: growing,
 * unlocking and resetting characters, changing members and storing sets. Tests prepare a player
 * state on the home screen by way of Open, which saves it and enters the party screen, then
 * compare state and texts. A character's growth is one packed integer, built by Word, and
 * ownership is a bit set, filled by Own and MayOpen. Some tests open a second TestGame on the same
 * store to see that a change was saved.
 */
using Game.Core;
using Game.Data;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

public class PartyTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so the reset runs before and after every one.
    /// Static fields such as partyMgr.selectchar outlive a TestGame.
    /// </summary>
    public PartyTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>Opens the party screen on a player state prepared by <paramref name="setup"/>.</summary>
    private partyMgr Open(Action<functions>? setup = null)
    {
        var camp = _game.Open<campMgr>("camp");
        setup?.Invoke(camp);
        camp.save();
        return _game.Open<partyMgr>("party");
    }

    private string? Text(string name) => _game.TextOf(name);

    private bool Enabled(string name) => _game.Engine.Scenes.Current!.Canvas.FindDeep(name)!.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Packs the rank from bit 20 and the four skills below it in five bits each; a skill above 31
    /// would spill into its neighbour. Word(1, 1, 1, 0, 0) is 1048576 + 32768 + 1024 = 1082368.
    /// </summary>
    private static int Word(int rank, int s1, int s2, int s3, int s4) => rank << 20 | s1 << 15 | s2 << 10 | s3 << 5 | s4;

    /// <summary>
    /// The lowest ids are in the last element: id 3 is bit 3 of element 3, id 42 is bit 10 of
    /// element 2.
    /// </summary>
    private static void Own(functions f, int id) => f.nowopenchar[3 - id / 32] |= 1 << (id % 32);

    private static void MayOpen(functions f, int id) => f.nowcanopenchar[3 - id / 32] |= 1 << (id % 32);

    [Fact]
    public void A_new_player_sees_the_three_starters_in_the_party_and_an_empty_roster()
    {
        var p = Open();
        Assert.Equal([1, 2, 42], p.members());
        Assert.Empty(p.charlist);
        Assert.Equal(1, p.currentcharid);
        Assert.Equal(Characters.charName[1, 0], Text("mainname"));
        Assert.Equal("パーティ解除", _game.Engine.Scenes.Current!.Canvas.FindDeep("partybtn")!.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("敵一体に100%", Text("p1desc0"));
        Assert.Equal("通常攻撃 Lv1", Text("p1title0"));
        Assert.Equal("このスキルはまだ開放していません。", Text("p2desc3"));
    }

    [Fact]
    public void Arriving_for_a_party_member_shows_it_with_its_first_page_open()
    {
        // The preselection is used once: opening the screen shows that member and puts the field
        // back to 0.
        partyMgr.selectchar = 2;
        var p = Open();
        Assert.Equal(2, p.currentcharid);
        Assert.True(p.IsOverlayShown(1));
        Assert.True(p.ovflg);
        Assert.Equal(0, partyMgr.selectchar);
    }

    /// <summary>
    /// A skill cannot pass the rank, so at rank 5 a level 5 skill asks for rank 6. Skills three and
    /// four wait for rank 10 and 15 and cost three and ten times the next level: 1→2 costs 6, 3→4
    /// costs 40. A missing player level is named before the cap: rank 10 at cap 10 shows LV44 at
    /// level 40 but RANK MAX at level 50. In the last row the cap is 25, yet rank still ends at 20.
    /// </summary>
    public static TheoryData<int, long, int, string[], bool[]> GrowthRows() => new()
    {
        // word, player level, rank cap → cost texts of the five fields and which buttons are on
        { Word(1, 1, 1, 0, 0), 1, 10, ["必要LV8", "必要RANK2", "必要RANK2", "必要RANK10", "必要RANK15"], [false, false, false, false, false] },
        { Word(1, 1, 1, 0, 0), 8, 10, ["1→2(cost2)", "必要RANK2", "必要RANK2", "必要RANK10", "必要RANK15"], [true, false, false, false, false] },
        { Word(5, 5, 3, 0, 0), 50, 10, ["5→6(cost6)", "必要RANK6", "3→4(cost4)", "必要RANK10", "必要RANK15"], [true, false, true, false, false] },
        { Word(10, 4, 1, 1, 0), 50, 10, ["RANK MAX", "4→5(cost5)", "1→2(cost2)", "1→2(cost6)", "必要RANK15"], [false, true, true, true, false] },
        { Word(10, 4, 1, 1, 0), 40, 10, ["必要LV44", "4→5(cost5)", "1→2(cost2)", "1→2(cost6)", "必要RANK15"], [false, true, true, true, false] },
        { Word(20, 20, 19, 20, 3), 100, 25, ["RANK MAX", "LV MAX", "19→20(cost20)", "LV MAX", "3→4(cost40)"], [false, false, true, false, true] },
    };

    [Theory, MemberData(nameof(GrowthRows))]
    public void Growth_buttons_show_their_cost_or_why_not(int word, long level, int maxrank, string[] costs, bool[] enabled)
    {
        Availability.maxrank = maxrank;
        Open(f =>
        {
            f.nowskilllv[1] = word;
            f.nowlv(level, true);
        });
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(costs[k], Text("cost" + k));
            Assert.Equal(enabled[k], Enabled("grow" + k));
        }
    }

    [Fact]
    public void Rank_up_asks_then_charges_the_hearts_and_rank_ten_opens_skill_three()
    {
        var p = Open(f =>
        {
            f.nowskilllv[1] = Word(9, 1, 1, 0, 0);
            f.nowlv(50, true);
            f.nowhart(12, true);
        });
        // Index 0 is the rank. This only asks; openok takes the hearts, 12 - 10 = 2, and reaching
        // rank 10 also lifts skill three from 0 to 1.
        p.showov3(0);
        Assert.True(p.IsOverlayShown(3));
        Assert.Equal(Characters.charName[1, 0] + "の\nランクを10にアップします。", Text("cftext"));
        Assert.Equal("×10", Text("cfcost"));
        p.openok();
        Assert.False(p.IsOverlayShown(3));
        Assert.Equal(2, p.nowhart());
        Assert.Equal(Word(10, 1, 1, 1, 0), p.nowskilllv[1]);
        Assert.Equal("1→2(cost6)", Text("cost3"));
        Assert.True(Enabled("grow3"));
        Assert.Equal("必要RANK15", Text("cost4"));
        Assert.Equal("10", Text("mainrank"));
        Assert.Equal(Word(10, 1, 1, 1, 0), new TestGame(_game.Store).Open<campMgr>("camp").nowskilllv[1]);
    }

    [Fact]
    public void Too_few_hearts_show_red_and_change_nothing_even_without_the_confirmation()
    {
        var p = Open(f =>
        {
            f.nowskilllv[1] = Word(5, 1, 1, 0, 0);
            f.nowhart(1, true);
        });
        p.showov3(1);
        Assert.Equal(Characters.charName[1, 0] + "の第1スキルの\nレベルを2にアップします。", Text("cftext"));
        Assert.Equal("<color=#ff0000ff>×2（不足）</color>", Text("cfcost"));
        Assert.False(Enabled("cfok"));
        p.hideov3();
        // With the toggle on, showov3 buys at once, so it must refuse by itself when one heart
        // meets a cost of 2.
        partyMgr.chartoggle = true;
        p.showov3(1);
        Assert.False(p.IsOverlayShown(3));
        Assert.Equal(Word(5, 1, 1, 0, 0), p.nowskilllv[1]);
        // The amount replaces the old one instead of adding to it: 2 hearts less the cost of 2
        // leave 0.
        p.nowhart(2, true);
        p.showov3(1);
        Assert.Equal(Word(5, 2, 1, 0, 0), p.nowskilllv[1]);
        Assert.Equal(0, p.nowhart());
    }

    [Fact]
    public void A_field_at_the_cap_cannot_be_raised_into_its_neighbour()
    {
        var p = Open(f =>
        {
            f.nowskilllv[1] = Word(20, 20, 1, 1, 1);
            f.nowhart(1000, true);
        });
        p.showov3(1);
        Assert.Equal("強化の上限に達しました。", Text("cftext"));
        Assert.False(Enabled("cfok"));
        // Called past the disabled button, so openok itself has to refuse a skill at 20 and charge
        // nothing.
        p.openok();
        Assert.Equal(Word(20, 20, 1, 1, 1), p.nowskilllv[1]);
        Assert.Equal(1000, p.nowhart());
    }

    [Fact]
    public void An_unlockable_character_is_listed_dimmed_and_held_down_offers_the_unlock()
    {
        var p = Open(f =>
        {
            MayOpen(f, 3);
            f.nowhart(10, true);
        });
        var entry = Assert.Single(p.charlist);
        Assert.Equal(3, entry.id);
        Assert.Equal(Characters.charName[3, 1] + "【未開放】", entry.Node.Find("detail")!.GetComponent<Text>()!.Value);

        // The copy answers for its own character.
        entry.Node.GetComponent<ButtonExtention>()!.onLongPress.Invoke();
        Assert.Equal(3, p.currentcharid);
        Assert.Equal(-1, p.currentskillindex);
        Assert.Equal(Characters.charName[3, 0] + "を開放します。", Text("cftext"));
        Assert.Equal("×10", Text("cfcost"));
        Assert.False(_game.Engine.Scenes.Current!.Canvas.FindDeep("skiptoggle")!.ActiveSelf);
        Assert.False(Enabled("growth"));

        p.openok();
        Assert.True(p.isowned(3));
        Assert.Equal(0, p.nowhart());
        Assert.False(p.IsOverlayShown(3));
        Assert.True(Enabled("growth"));
        Assert.StartsWith(Characters.charName[3, 1] + " RANK", Assert.Single(p.charlist).Node.Find("detail")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Reaching level n costs n, three times that for skill three and ten times for skill four;
    /// starting levels are free. Rank 10 with skill one at 4 gives 54 + 9 = 63, and everything at
    /// 20 gives 209 × (1 + 1 + 1 + 3 + 10) = 3344.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1, 0, 0, 5)]
    [InlineData(1, 1, 1, 0, 0, 0)]
    [InlineData(10, 4, 1, 1, 0, 63)]
    [InlineData(20, 20, 20, 20, 20, 3344)]
    public void Reset_refunds_exactly_what_growth_cost(int rank, int s1, int s2, int s3, int s4, int refund)
    {
        var p = Open(f =>
        {
            f.nowskilllv[1] = Word(rank, s1, s2, s3, s4);
            f.nowhart(7, true);
        });
        p.showov7();
        Assert.Equal("x" + refund, Text("rscost"));
        p.setreset();
        Assert.Equal(7 + refund, p.nowhart());
        // Equals Word(1, 1, 1, 0, 0): rank and the first two skills at 1, the others shut.
        Assert.Equal(1082368, p.nowskilllv[1]);
        Assert.False(p.IsOverlayShown(7));
    }

    [Fact]
    public void Members_leave_until_one_is_left_and_a_newcomer_takes_the_position_and_its_items()
    {
        const int cookieHigh = 1 << 24; // item 1, +50 hit points, no options
        var p = Open(f =>
        {
            Own(f, 3);
            f.nowequipitem[4] = cookieHigh; // position 1, left slot
        });
        p.getshortpress(0, 1);
        p.setparty();
        // Leaving empties the position without closing the gap, and the selected id becomes 0, for
        // which the party button is off.
        Assert.Equal([0, 2, 42], p.members());
        Assert.Equal(0, p.currentcharid);
        Assert.False(Enabled("partybtn"));
        p.getshortpress(2, 42);
        p.setparty();
        // Character 2 is the last member by now, so this setparty must change nothing.
        p.getshortpress(1, 2);
        p.setparty();
        Assert.Equal([0, 2, 0], p.members());

        var entry = p.charlist.Single(e => e.id == 3);
        p.getshortpress(entry.index, 3);
        Assert.Equal("パーティ合流", _game.Engine.Scenes.Current!.Canvas.FindDeep("partybtn")!.Find("Text")!.GetComponent<Text>()!.Value);
        // Joining takes two steps: setparty opens overlay 4 to ask for a position, and changeparty
        // fills it. Items belong to the position, so the one at index 4 now serves character 3.
        p.setparty();
        Assert.True(p.IsOverlayShown(4));
        p.changeparty(1);
        Assert.False(p.IsOverlayShown(4));
        Assert.Equal([0, 3, 0], p.members());
        Assert.Equal(cookieHigh, p.nowequipitem[4]);
        Assert.EndsWith("(<color=#0000ffff>+50</color>)", Text("main0"));
        // The party word has one byte per position; character 3 alone in the middle is 0x0300.
        Assert.Equal(0x0300, new TestGame(_game.Store).Open<campMgr>("camp").nowparty());
    }

    [Fact]
    public void A_stored_set_brings_back_its_party_and_items_and_says_when_some_are_gone()
    {
        int a = 1 << 24, b = 2 << 24, locked = unchecked((int)0x80000000);
        var p = Open(f =>
        {
            Own(f, 3);
            f.nowequipitem[0] = a;
            f.nowequipitem[2] = b;
        });
        p.setmyset(0);
        Assert.Equal(p.nowparty(), p.nowequipitem[Game.Equipment.EquipSets.PartyAt]);
        Assert.Equal(a, p.nowequipitem[Game.Equipment.EquipSets.CodesAt]);
        Assert.True(p.IsOverlayShown(6));

        // Rearrange: both items into the inventory, another party.
        p.nowequipitem[12] = a;
        p.nowequipitem[14] = b;
        p.nowequipitem[0] = p.nowequipitem[2] = 0;
        p.nowparty(0x030000, true);
        // Items are found again by their code, so a and b leave the inventory for slots 0 and 2.
        p.getmyset(0);
        Assert.Equal([1, 2, 42], p.members());
        Assert.Equal(a, p.nowequipitem[0]);
        Assert.Equal(b, p.nowequipitem[2]);
        Assert.Equal("マイセットのメンバー・装備を\n適用しました！", Text("setmsg"));

        // A locked copy is a different code here: the slot's item goes to the inventory instead.
        p.nowequipitem[0] = a | locked;
        p.getmyset(0);
        Assert.Equal("一部のアイテムは存在しないため\n適用されませんでした。", Text("setmsg"));
        Assert.Equal(0, p.nowequipitem[0]);
        // Elements 12 to 467 are searched as the inventory: the displaced item must have been
        // moved there, not lost.
        Assert.Contains(a | locked, p.nowequipitem[12..468]);
    }
}
