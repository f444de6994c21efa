/*
 * Checks which option of an item a power-up raises, what it costs and how the overlays lead
 * through it. The static scan and cost methods are tested on bare codes, the rest on an opened
 * screen with seeded funds. There showov1 or showov6 fills the confirmation, eqpowerup charges and
 * raises the item, and hideov7 closes the result and prepares the next step.
 */
using Game.Equipment;

namespace Game.Tests.Equipment;

public class EquipScreenPowerUpTests : EquipScreenFixture
{
    /// <summary>
    /// Pairs kinds and grades by position; Zip stops at the shorter array, so both need the same
    /// length.
    /// </summary>
    private static ulong Build(int[] kinds, int[] grades) => Item(5, kinds.Zip(grades, (k, g) => (k, g)).ToArray());

    /// <summary>
    /// The target is the first option with the lowest grade, or -1 without options. Kind 26 is
    /// passed over and adds 7 to the sum whatever its grade: 7 + 5 + 5 + 5 = 22. The amounts grow
    /// with the square of the sum; with seven options 2000000 * 20 * 20 = 800000000, and hearts are
    /// 4 * 20 = 80.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 4 }, new[] { 3, 1, 1 }, 1, 5, 250000L, 0L, true)]
    [InlineData(new[] { 1, 3, 4, 6, 9, 10, 11 }, new[] { 3, 3, 3, 3, 3, 3, 2 }, 6, 20, 800000000L, 80L, true)]
    [InlineData(new[] { 1, 3, 4, 6, 9, 10, 11 }, new[] { 6, 6, 6, 6, 6, 6, 6 }, 0, 42, 3528000000L, 168L, true)]
    [InlineData(new[] { 26, 1, 3, 4 }, new[] { 0, 5, 5, 5 }, 1, 22, 9680000L, 0L, false)]
    [InlineData(new[] { 1, 26 }, new[] { 1, 3 }, 0, 8, 192000L, 0L, false)]
    [InlineData(new int[0], new int[0], -1, 0, 0L, 0L, false)]
    public void The_scan_picks_the_target_and_the_costs(int[] kinds, int[] grades, int target, int sum, long money, long hearts, bool possible)
    {
        ulong g = Build(kinds, grades);
        var (s, _, t) = equipMgr.powerupscan(g);
        Assert.Equal((target, sum), (t, s));
        Assert.Equal((money, hearts), (equipMgr.PowerUpMoney(g), equipMgr.PowerUpHart(g)));
        Assert.Equal(possible, equipMgr.CanPowerUp(g));
    }

    /// <summary>
    /// Only the last option is at grade 2, so it is the target, and one step levels all seven at
    /// grade 3.
    /// </summary>
    private static readonly ulong Seven = Build([1, 3, 4, 6, 9, 10, 11], [3, 3, 3, 3, 3, 3, 2]);

    private equipMgr Reopen(long money, long hearts) => Open([0, 0, 0, 0, 0, 0, Seven], f =>
    {
        f.nowmoney(money, true);
        f.nowhart(hearts, true);
        f.nowstageopen[1] = 4;
    });

    [Fact]
    public void The_charge_is_exactly_what_the_confirmation_shows()
    {
        // The funds match the cost exactly, so any difference between the shown and the charged
        // amount leaves a remainder or blocks the step.
        var e = Reopen(800000000, 80);
        e.showov1();
        Assert.Equal(("必要材料", "x800000000", "x80"), (Text("ov6need"), Text("ov6money"), Text("ov6hart")));
        Assert.True(Enabled("ov6ok"));
        Assert.Contains("<color=#0000ffff>", Text("ov6before").Split('\n')[7]);

        Find("powerupbutton").GetComponent<Runtime.Button>()!.Click();
        Find("ov6ok").GetComponent<Runtime.Button>()!.Click();
        Assert.Equal((0L, 0L), (e.nowmoney(), e.nowhart()));
        Assert.Equal(Build([1, 3, 4, 6, 9, 10, 11], [3, 3, 3, 3, 3, 3, 3]), e.SlotCode(6));
        Assert.True(e.IsOverlayShown(7));
        var saved = Reloaded();
        Assert.Equal((0L, 0L), (saved.nowmoney(), saved.nowhart()));
    }

    [Fact]
    public void Closing_the_result_prepares_the_next_step_and_short_funds_disable_it()
    {
        var e = Reopen(800000000, 80);
        e.showov1();
        e.eqpowerup();
        e.hideov7();
        // The sum is now 21, so the next step costs 2000000 * 21 * 21 = 882000000 and 4 * 21 = 84
        // hearts.
        Assert.Equal(("<color=#ff0000ff>必要材料不足です。</color>", "x882000000", "x84"), (Text("ov6need"), Text("ov6money"), Text("ov6hart")));
        Assert.False(Enabled("ov6ok"));
        ulong before = e.SlotCode(6);
        // Bypasses the disabled button: the method itself must refuse when funds are short.
        e.eqpowerup();
        Assert.Equal(before, e.SlotCode(6));
        Assert.Equal(0L, e.nowmoney());
    }

    [Fact]
    public void The_result_replaces_the_confirmation_and_its_OK_returns_to_the_detail()
    {
        // Pays for two steps, so a second power-up set off by mistake would succeed and show in
        // the item's code.
        var e = Reopen(800000000 + 882000000, 80 + 84);
        e.showov1();
        Find("powerupbutton").GetComponent<Runtime.Button>()!.Click();
        Find("ov6ok").GetComponent<Runtime.Button>()!.Click();
        Assert.Equal((false, true), (e.IsOverlayShown(6), e.IsOverlayShown(7)));
        Find("ov7close").GetComponent<Runtime.Button>()!.Click();
        Assert.Equal((true, false, false), (e.IsOverlayShown(1), e.IsOverlayShown(6), e.IsOverlayShown(7)));
        // The next power-up is asked for again, not confirmed by the OK.
        Assert.Equal(Build([1, 3, 4, 6, 9, 10, 11], [3, 3, 3, 3, 3, 3, 3]), e.SlotCode(6));
    }

    [Fact]
    public void An_item_at_its_cap_cannot_be_powered_up()
    {
        // The money is far above any cost, so only the cap can be what disables the button.
        var e = Open([0, 0, 0, 0, 0, 0, Build([26, 1, 3, 4], [0, 5, 5, 5])], f => f.nowmoney(long.MaxValue / 2, true));
        e.showov6();
        Assert.Equal(("強化上限に達しました。", "x ---", "x ---"), (Text("ov6need"), Text("ov6money"), Text("ov6hart")));
        Assert.False(Enabled("ov6ok"));
        Assert.DoesNotContain("<color=#0000ffff>", Text("ov6before"));
    }
}
