/*
 * Exercises BuffArray, which keeps timed effects by caster and slot and, on each buffrun, ages
 * them, drops those that no longer hold and returns a table of amounts by seat and parameter. A
 * test fills slots through setdata or the Arena.Effect helper, advances the store with buffrun and
 * then reads buffskillstat, the returned table or the per-seat lists. Targets travel as bit masks
 * with one bit per seat, so an effect can lose one target and stay alive for the rest.
 */
using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

public class BuffArrayTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so effects and hit points
    /// changed by one case do not reach the next.
    /// </summary>
    private readonly Arena _a = new();

    public BuffArrayTests()
    {
        // Characters 1 and 2 share a side at seats 0 and 1, and character 3 faces them from seat
        // 3.
        _a.Put(0, 1);
        _a.Put(1, 2);
        _a.Put(3, 3);
    }

    /// <summary>
    /// A run takes 2 off the tick, and the effect still counts in the run that brings it to 0: 10
    /// gives 8, 6, 4, 2, 0 with 40 in the table each time. The sixth run finds nothing left and
    /// clears the slot.
    /// </summary>
    [Fact]
    public void Effect_of_tick_10_counts_in_five_runs_and_is_gone_in_the_sixth()
    {
        _a.Store.setdata(1, 0, 10, 3, 40, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        var seen = new List<(int attack, int tick)>();
        for (int n = 0; n < 6; n++)
        {
            var table = _a.Store.buffrun(_a.P);
            seen.Add((table[1, 3], _a.Store.buffskillstat[0, 1].tick));
        }
        Assert.Equal([(40, 8), (40, 6), (40, 4), (40, 2), (40, 0), (0, 0)], seen);
        Assert.False(_a.Store.buffskillstat[0, 1].flg);
    }

    [Fact]
    public void Frozen_caster_keeps_its_self_buff_and_loses_its_buff_on_an_ally()
    {
        // Slot 1 has the caster's own seat 0 in its mask, while slot 2 reaches seat 1 alone. That
        // difference decides which of them outlives state 30 on the caster.
        _a.Store.setdata(1, 0, 600, 3, 40, 1, 2, 0, 0, Arena.Bits(0, 1), _a.P);
        _a.Store.setdata(2, 0, 600, 4, 40, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        _a.Effect(3, 1, 30, Arena.Bit(0));
        _a.Store.buffrun(_a.P);
        Assert.True(_a.Store.buffskillstat[0, 1].flg);
        Assert.False(_a.Store.buffskillstat[0, 2].flg);
    }

    /// <summary>
    /// The seal sits on the caster at seat 0 and the effect on seat 1, so the caster's condition
    /// decides. State 33 clears slot 0 and spares slot 1, state 34 does the reverse, and 31 clears
    /// slot 0.
    /// </summary>
    [Theory]
    [InlineData(33, 0, false)]
    [InlineData(33, 1, true)]
    [InlineData(34, 0, true)]
    [InlineData(34, 1, false)]
    [InlineData(31, 0, false)]
    public void Seals_remove_only_the_slots_they_seal(int state, int slot, bool kept)
    {
        _a.Store.setdata(slot, 0, 600, 3, 40, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        _a.Effect(3, 1, state, Arena.Bit(0));
        _a.Store.buffrun(_a.P);
        Assert.Equal(kept, _a.Store.buffskillstat[0, slot].flg);
    }

    [Fact]
    public void Immunity_keeps_a_poison_off_and_a_later_one_removes_it()
    {
        _a.P[1].nobad[5] = true;
        // nobad[5] guards against state 35. It is applied target by target as the mask is stored,
        // so Bits(0, 1) shrinks to Bit(0).
        _a.Store.setdata(0, 3, 600, 35, 0, 1, 2, 0, 0, Arena.Bits(0, 1), _a.P);
        Assert.Equal(Arena.Bit(0), _a.Store.buffskillstat[3, 0].enemyid);

        _a.P[0].nobad[5] = true;
        // The run checks immunity again: with seat 0 immune too, no target is left and the slot is
        // released.
        _a.Store.buffrun(_a.P);
        Assert.False(_a.Store.buffskillstat[3, 0].flg);
        Assert.False(_a.Store.isbad(_a.P, 0, 35, _a.Store));
    }

    [Fact]
    public void Removing_one_target_keeps_the_effect_for_the_others()
    {
        _a.Effect(3, 2, 3, Arena.Bits(0, 1), tval: -10);
        _a.Store.removebuff(3, 2, Arena.Bit(0), 0);
        Assert.Equal(Arena.Bit(1), _a.Store.buffskillstat[3, 2].enemyid);
        // Taking out the last target also resets tstat, tick and the mask, not just flg.
        _a.Store.removebuff(3, 2, Arena.Bit(1), 0);
        var b = _a.Store.buffskillstat[3, 2];
        Assert.Equal((false, 0, 0, 0), (b.flg, b.tstat, b.tick, (int)b.enemyid));
    }

    [Fact]
    public void Two_casters_buffing_the_same_parameter_add_up()
    {
        _a.Effect(0, 1, 19, Arena.Bit(1), tval: 20);
        _a.Effect(1, 3, 19, Arena.Bits(1, 0), tval: 15);
        var table = _a.Store.buffrun(_a.P);
        // Seat 1 is in both masks and gets 20 + 15 = 35; seat 0 is in the second mask only and
        // gets 15.
        Assert.Equal((35, 15), (table[1, 19], table[0, 19]));
    }

    [Fact]
    public void Fallen_caster_takes_its_effects_and_its_place_in_others_with_it()
    {
        _a.Effect(0, 1, 19, Arena.Bit(1), tval: 20);
        _a.Effect(1, 1, 19, Arena.Bits(0, 1), tval: 20);
        _a.P[0].hp = 0;
        var table = _a.Store.buffrun(_a.P);
        Assert.False(_a.Store.buffskillstat[0, 1].flg);
        Assert.Equal(Arena.Bit(1), _a.Store.buffskillstat[1, 1].enemyid);
        // Seat 1 was promised 20 from each caster; only its own 20 is left, since the effect cast
        // by seat 0 went with it.
        Assert.Equal(20, table[1, 19]);
    }

    /// <summary>
    /// The assertion negates flg, so true in the last column stands for a cleared slot. With
    /// treqflg 1 and threshold 50 the effect goes at 40 percent and stays at 60; with treqflg 0 it
    /// is the other way round.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 40, true)]
    [InlineData(1, 50, 60, false)]
    [InlineData(0, 50, 60, true)]
    [InlineData(0, 50, 40, false)]
    public void Hit_point_condition_holds_the_effect(int treqflg, int threshold, int hp, bool kept)
    {
        _a.P[0].hp = hp * 10;
        _a.Store.setdata(1, 0, 600, 3, 10, 1, 1, treqflg, threshold, Arena.Bit(0), _a.P);
        _a.Store.buffrun(_a.P);
        Assert.Equal(kept, !_a.Store.buffskillstat[0, 1].flg);
    }

    [Fact]
    public void Character_condition_holds_the_effect_while_the_character_lives_on_the_casters_side()
    {
        // The ninth argument is a character id here, not a percentage: character 2 sits at seat 1,
        // so taking that seat's hp to 0 ends the effect.
        _a.Store.setdata(1, 0, 600, 3, 10, 0, 0, 0, 2, Arena.Bit(0), _a.P);
        _a.Store.buffrun(_a.P);
        Assert.True(_a.Store.buffskillstat[0, 1].flg);
        _a.P[1].hp = 0;
        _a.Store.buffrun(_a.P);
        Assert.False(_a.Store.buffskillstat[0, 1].flg);
    }

    [Fact]
    public void Character_39_with_its_slot_2_skill_ignores_states_for_the_screen_base_only()
    {
        var p = _a.Put(4, 39);
        p.slv[2] = 1;
        _a.Effect(0, 1, 30, Arena.Bit(4));
        var screen = new Game.Core.functions();
        Assert.True(_a.Store.isbad(_a.P, 4, 30, _a.Store));
        // The battle store still reports state 30 for this seat, while the screen's check exempts
        // it. In the overload without a state number, the exemption shows only when the last
        // argument is true.
        Assert.False(screen.isbad(_a.P, 4, 30, _a.Store));
        Assert.True(screen.isbad(_a.P, 4, _a.Store, false));
        Assert.False(screen.isbad(_a.P, 4, _a.Store, true));
    }

    private static List<string> Shown(Node row) => row.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    [Fact]
    public void Icon_row_is_rebuilt_when_kinds_or_amounts_change_not_when_time_runs()
    {
        var engine = new Engine();
        engine.Scenes.Register("t", _ => { });
        var scene = engine.Scenes.LoadNow("t");
        var bar = scene.Canvas.AddChild("Slider8");
        var icons = bar.AddChild("status");
        var templates = new List<Node>();
        // Icon ids index this list, and 11 is the highest id tested below, hence twelve templates.
        for (int i = 0; i < 12; i++) templates.Add(scene.Canvas.AddChild("icon" + i));
        var store = new BuffArray(scene.Canvas);
        var host = new RecordingHost(new SteeredRandom()) { weakIconSprite = templates };
        store.init(host);

        store.setdata(1, 0, 600, 3, -10, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        store.setdata(2, 0, 600, 31, 0, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        store.buffrun(_a.P);
        Assert.Equal(["icon1", "icon3"], Shown(icons));
        var first = icons.Children[0];

        // The durations have dropped again, yet the same node object must still lead the row.
        store.buffrun(_a.P);
        Assert.Same(first, icons.Children[0]);
        Assert.Equal([31, 3], new[] { store.buff[1][1], store.buff[1][0] });

        store.setdata(1, 0, 600, 3, -20, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        store.buffrun(_a.P);
        Assert.Equal(["icon1", "icon3"], Shown(icons));
        Assert.Equal(2, icons.ChildCount);

        // A buff in place of the debuff: the row changes kind, and the icon nodes are kept for later.
        store.setdata(1, 0, 600, 3, 20, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        store.buffrun(_a.P);
        Assert.Equal(["icon0", "icon3"], Shown(icons));
        store.setdata(1, 0, 600, 3, -20, 1, 2, 0, 0, Arena.Bit(1), _a.P);
        store.buffrun(_a.P);
        Assert.Equal(["icon1", "icon3"], Shown(icons));
        // The three nodes are icon1, icon3 and icon0. Going back to icon1 reuses the hidden node;
        // a fresh one would make four.
        Assert.Equal(3, icons.ChildCount);
    }

    [Fact]
    public void Lists_follow_durations_and_keep_the_previous_frame_in_the_pool()
    {
        _a.Effect(0, 1, 3, Arena.Bits(0, 1), tval: 5, tick: 100);
        _a.Effect(3, 1, 35, Arena.Bit(1), tick: 50);
        _a.Store.buffrun(_a.P);
        _a.Store.buffrun(_a.P);
        _a.Store.buffrun(_a.P);
        // Three runs take 6 off each duration: 100 becomes 94 and 50 becomes 44.
        Assert.Equal([3, 35], _a.Store.buff[1]);
        Assert.Equal([94, 44], _a.Store.bufftime[1]);
        Assert.Equal([5, 0], _a.Store.buffvalue[1]);
        Assert.Equal(_a.Store.buff[1], _a.Store.buffpool[1]);

        // 511 has its nine lowest bits set, one per seat, so the effect goes whatever its targets.
        // buffpool trails buff by one run and therefore still lists 35 after the next run, losing
        // it only in the one after.
        _a.Store.removebuff(3, 1, 511, 0);
        _a.Store.buffrun(_a.P);
        Assert.Equal([3], _a.Store.buff[1]);
        Assert.Equal([3, 35], _a.Store.buffpool[1]);
        Assert.Equal([92], _a.Store.bufftime[1]);
        _a.Store.buffrun(_a.P);
        Assert.Equal([3], _a.Store.buffpool[1]);
        Assert.Equal([90], _a.Store.bufftime[1]);
    }

    /// <summary>
    /// For parameter 3 the sign of the value picks icon 0 or 1. Stat 40 also yields 0, so icon 0
    /// alone does not prove a raised parameter.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 1)]
    [InlineData(3, 5, 0)]
    [InlineData(30, 0, 2)]
    [InlineData(39, 0, 11)]
    [InlineData(40, 0, 0)]
    public void Icon_of_an_effect(int stat, int value, int icon) => Assert.Equal(icon, BuffArray.geticonid(stat, value));

    [Fact]
    public void Permanent_parameter_effects_get_no_icon_entry()
    {
        // Both effects have isact 0, but only parameter 19 is left out of the list; state 31 keeps
        // its entry.
        _a.Effect(0, 1, 19, Arena.Bit(1), tval: 20, isact: 0);
        _a.Effect(0, 2, 31, Arena.Bit(1), isact: 0);
        _a.Store.buffrun(_a.P);
        Assert.Equal([31], _a.Store.buff[1]);
    }
}
