/*
 * Checks that static values spread over several classes can be reset together and are separate for
 * each execution flow. ChangeEverything gives the values new contents and Values takes a snapshot
 * of them, so a test can compare the state before, between and after calls to ProcessState.Reset.
 * A value added to one of the two methods must be added to the other as well.
 */
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Equipment;
using Game.Screens;
using Game.Versus;

namespace Game.Tests.Core;

public class ProcessStateTests
{
    /// <summary>Changes every value through the classes' own names.</summary>
    private static void ChangeEverything()
    {
        (GameMgr.selectstage, GameMgr.selectstagelv, GameMgr.selectstagebaselv, GameMgr.nextseed) = (4, 2, 33, 99UL);
        (campMgr.tstr, campMgr.clearstage, campMgr.clearstagelv, campMgr.clearflg) = ("No1.\n", 3, 1, true);
        (campMgr.news, campMgr.rewardvideo, campMgr.endads, campMgr.rewardhart) = ("news", false, 4, 20);
        (LobbyCache.getvalues, LobbyCache.getvaluesd, LobbyCache.rankingstr) = (["a"], ["b"], "r");
        GameMgrVs.vsparam[25] = 2;
        (hkselectMgr.currentdepth, hkselectMgr.depthplus) = (12, true);
        (partyMgr.selectchar, partyMgr.chartoggle) = (3, true);
        (Availability.maxlv, Availability.maxrank) = (300, 20);
        Availability.nostage[0, 4] = true;
        Availability.nochar[99] = true;
        equipMgr.sellcheck = false;
        equipMgr.newarray[1] = 7;
    }

    /// <summary>
    /// Arrays are joined into strings so that the snapshot keeps their contents. A stored reference
    /// would change along with the array and the comparison would prove nothing. The order matters
    /// too, because a test reads selectstage as element 0.
    /// </summary>
    private static object[] Values() =>
    [
        GameMgr.selectstage, GameMgr.selectstagelv, GameMgr.selectstagebaselv, GameMgr.nextseed ?? 0UL,
        campMgr.tstr, campMgr.clearstage, campMgr.clearstagelv, campMgr.clearflg,
        campMgr.news, campMgr.rewardvideo, campMgr.endads, campMgr.rewardhart,
        string.Join(",", LobbyCache.getvalues), string.Join(",", LobbyCache.getvaluesd), LobbyCache.rankingstr,
        string.Join(",", GameMgrVs.vsparam), hkselectMgr.currentdepth, hkselectMgr.depthplus,
        partyMgr.selectchar, partyMgr.chartoggle, Availability.maxlv, Availability.maxrank,
        string.Join(",", Availability.nostage.Cast<bool>()), string.Join(",", Availability.nochar),
        equipMgr.sellcheck, string.Join(",", equipMgr.newarray),
    ];

    [Fact]
    public void Reset_puts_every_value_back_to_the_start_of_the_program()
    {
        ProcessState.Reset();
        var start = Values();
        Assert.Equal((0, true, true, 50, 10, LobbyCache.EmptyLength), (campMgr.endads, campMgr.rewardvideo, equipMgr.sellcheck, Availability.maxlv, Availability.maxrank, LobbyCache.getvalues.Length));
        ChangeEverything();
        // Each pair must differ, otherwise the comparison after the second Reset would pass for a
        // value that was never changed.
        Assert.All(start.Zip(Values()), p => Assert.NotEqual(p.First, p.Second));
        ProcessState.Reset();
        Assert.Equal(start, Values());
    }

    [Fact]
    public void Each_test_flow_has_its_own_values()
    {
        Assert.True(ProcessState.PerFlow);
        ProcessState.Reset();
        GameMgr.selectstage = 7;
        object[]? seen = null;
        int stageThere = -1;
        Thread other;
        // A flow that does not inherit this one's, as another test running beside this one.
        using (ExecutionContext.SuppressFlow())
        {
            other = new Thread(() =>
            {
                seen = Values();
                ChangeEverything();
                stageThere = GameMgr.selectstage;
            });
            // A thread captures the execution context when it is started, so Start has to run
            // while the flow is suppressed.
            other.Start();
        }
        // Waits until the other thread has filled seen and stageThere.
        other.Join();
        Assert.Equal(4, stageThere);
        // The new flow sees the starting 0, not the 7 set here, and its own change to 4 does not
        // come back to this flow.
        Assert.Equal(0, seen![0]);
        Assert.Equal(7, GameMgr.selectstage);
        Assert.Equal(0, partyMgr.selectchar);
        Assert.Equal(Availability.DefaultMaxLv, Availability.maxlv);
    }
}
