using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>
/// Only released characters are offered: no recruit notice, roster entry or trophy goal names one that
/// cannot be had, while whatever the player already owns stays theirs when a login withdraws it.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly AvailabilityScope _release = AvailabilityScope.Only(1, 2, 42, 23);

    public void Dispose()
    {
        _release.Dispose();
        ProcessState.Reset();
    }

    private static void Set(int[] set, params int[] ids)
    {
        foreach (int c in ids) set[3 - c / 32] |= 1 << (c % 32);
    }

    private T Open<T>(string scene, Action<PlayerState> state) where T : functions
    {
        _game.WriteState(20, state: f =>
        {
            f.nowterms[campMgr.FirstVisitCounter] = campMgr.GiftedLevel;
            state(f);
        });
        return _game.Open<T>(scene);
    }

    [Fact]
    public void Clearing_a_stage_whose_boss_is_not_released_names_no_one_but_keeps_the_recruit()
    {
        int k = Enemies.EnemyTable[1, 0, 0, 0];
        Assert.False(Availability.released(k));
        (campMgr.clearflg, campMgr.clearstage, campMgr.clearstagelv) = (true, 1, 0);
        var home = Open<campMgr>("camp", _ => { });
        Assert.True(home.IsOverlayShown(1));
        Assert.False(home.IsOverlayShown(2));
        Assert.True(Roster.InSet(home.nowcanopenchar, k));

        // Released by a later login: the recruit is on the roster, waiting to be unlocked.
        Availability.nochar[k] = true;
        var party = _game.Open<partyMgr>("party");
        Assert.Contains(k, party.charlist.Select(e => e.id));
    }

    [Fact]
    public void The_roster_keeps_owned_characters_a_login_withdrew_and_hides_unreleased_recruits()
    {
        var party = Open<partyMgr>("party", f =>
        {
            Set(f.nowopenchar, 7);
            Set(f.nowcanopenchar, 7, 5, 23);
        });
        Assert.Equal([7, 23], party.charlist.Select(e => e.id));
        // Still usable: it can join the party.
        party.getshortpress(3, 7);
        party.changeparty(0);
        Assert.Equal([7, 2, 42], party.members());
    }

    [Theory]
    // owned besides the starters, whether the whole-roster trophy is granted
    [InlineData(new[] { 23 }, true)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 23, 7 }, true)]   // a withdrawn character owned earlier counts as well
    public void The_whole_roster_trophy_asks_only_for_the_characters_that_can_be_had(int[] owned, bool granted)
    {
        var home = Open<campMgr>("camp", f => Set(f.nowopenchar, owned));
        Assert.Equal(granted, Trophies.isopen(home.nowtrophy, 217));
    }

    [Fact]
    public void The_trophy_screen_offers_no_goal_that_cannot_be_reached()
    {
        var screen = Open<trophyMgr>("trophy", f =>
        {
            Array.Fill(f.nowtrophy, -1);
            // Open: level 2, 40 members, growth of 5 (not released) and 7 (owned, withdrawn), the whole roster.
            foreach (int t in new[] { 0, 53, 60, 62, 217 }) f.nowtrophy[7 - t / 32] &= ~(1 << (t % 32));
            Set(f.nowopenchar, 7);
        });
        Assert.Equal([0, 62, 217], screen.goals());
        // 1, 2, 42 and 7 owned; 23 released: five can be had.
        Assert.Equal("(4/5)", screen.progresstext(217));
    }
}
