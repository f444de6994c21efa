using Game.Battle;

namespace Game.Tests.Battle;

// The statistics panel's counts, from a battle whose course the test sets up.
public class BattleStatsTests
{
    [Fact]
    public void One_enemy_fought_to_its_fall_is_counted_on_both_sides()
    {
        // Every skill learned at level 5.
        using var b = new BattleScene(level: 30, state: f =>
        {
            for (int id = 0; id < f.nowskilllv.Length; id++) f.nowskilllv[id] = 5 << 20 | 5 << 15 | 5 << 10 | 5 << 5 | 5;
        });
        b.ClearEnemies();
        // No spawns: the one enemy is the whole fight.
        b.G.StageStatus[0] = 1 << 30;
        var e = b.Put(4, 3);
        // Sturdy enough to outlast the skills' first cooldowns.
        e.hp = e.mhp = 20_000;
        int hp = e.mhp;
        int steps = 0;
        while (e.hp > 0 && steps < 20_000)
        {
            b.Step();
            steps++;
        }
        b.Step(2);
        var s = b.G.stats;
        Assert.True(e.hp <= 0 || e.deathcount > 0, "the enemy did not fall");
        // What one side dealt the other took, and the fallen enemy lost no more than it had.
        Assert.Equal(s.total(s.dealt, true), s.total(s.taken, false));
        Assert.Equal(s.total(s.dealt, false), s.total(s.taken, true));
        Assert.InRange(s.taken[4], 1, hp + s.healed[4] + s.total(s.healed, false));
        Assert.Equal(0, s.taken[3] + s.taken[5] + s.taken[6] + s.taken[7] + s.taken[8]);
        Assert.Equal(1, s.total(s.kills, true));
        Assert.Equal(0, s.total(s.kills, false));
        Assert.Equal(0, s.skills[3] + s.skills[5] + s.skills[6] + s.skills[7] + s.skills[8]);
        // The party stood all along; the enemy until it fell.
        for (int m = 0; m < 3; m++) Assert.Equal(b.G.battleframe, s.alive[m]);
        Assert.InRange(s.alive[4], steps - 1, steps);
        Assert.Equal(0, s.alive[3]);
    }

    [Theory]
    [InlineData(0, 3, 100, 40, 60, 0)]      // a hit
    [InlineData(0, 3, 100, -50, 100, 0)]    // overkill counts what it had
    [InlineData(1, 2, 100, 150, 0, 50)]     // a heal
    [InlineData(3, 0, 80, 80, 0, 0)]        // a miss
    public void A_hit_counts_the_hit_points_it_moved(int from, int to, int before, int after, long dealt, long healed)
    {
        var s = new BattleStats();
        s.hit(from, to, before, after);
        Assert.Equal((dealt, dealt, healed), (s.dealt[from], s.taken[to], s.healed[from]));
    }

    [Fact]
    public void The_last_opponent_to_hit_a_fallen_fighter_gets_the_kill()
    {
        var s = new BattleStats();
        s.hit(0, 5, 100, 50);
        s.hit(1, 5, 50, 10);
        s.hit(4, 5, 10, 5);   // its own side's hit takes no kill
        s.fell(5);
        s.fell(5);            // fallen twice without a new hit: no second kill
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0, 0, 0, 0 }, s.kills);
    }
}

public class BattleStatsPanelTests
{
    [Fact]
    public void The_panel_shows_the_counts_as_numbers_and_bars_without_pausing_the_battle()
    {
        using var b = new BattleScene(level: 30);
        b.Step(1200);
        var engine = b.Game.Engine;
        var button = engine.Scenes.Current!.Canvas.Find("statsbutton")!.GetComponent<global::Game.Runtime.Button>()!;
        button.Click();
        Assert.True(b.G.statsshown);
        Assert.Equal(0, b.G.ovflg);
        b.Step(600);
        Assert.Equal(0, b.G.ovflg);
        var s = b.G.stats;
        string Cell(int row, int col) => b.Game.TextOf("s" + row + "c" + col)!;
        float Bar(int row, int col) => engine.Scenes.Current!.Canvas.FindDeep("s" + row + "bar" + col)!.GetComponent<global::Game.Runtime.Image>()!.FillAmount;
        b.G.refreshstats();
        for (int m = 0; m < 3; m++) Assert.Equal(s.dealt[m].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Cell(m, 0));
        Assert.Equal(s.total(s.dealt, true).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Cell(3, 0));
        Assert.Equal(s.total(s.kills, true).ToString(System.Globalization.CultureInfo.InvariantCulture), Cell(3, 3));
        Assert.True(s.total(s.kills, true) > 0);
        // The member who dealt most has the full bar; the others their share of it.
        int best = s.dealt[0] >= s.dealt[1] && s.dealt[0] >= s.dealt[2] ? 0 : s.dealt[1] >= s.dealt[2] ? 1 : 2;
        Assert.Equal(1f, Bar(best, 0));
        for (int m = 0; m < 3; m++) Assert.Equal((float)s.dealt[m] / s.dealt[best], Bar(m, 0), 3);
        long alive = s.alive[0] / 60;
        Assert.Equal(alive / 60 + ":" + (alive % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Cell(0, 5));

        // Esc closes the panel first, then opens the battle menu as before.
        engine.Input.Key(global::Game.Runtime.EditKey.Escape);
        Assert.False(b.G.statsshown);
        Assert.Equal(0, b.G.ovflg);
        engine.Input.Key(global::Game.Runtime.EditKey.Escape);
        Assert.Equal(1, b.G.ovflg);
    }
}
