/*
 * Plays short careers from fixed seeds and compares their results with each other or with the
 * game's own tables, so no expected figures are stored here. Run plays one career and Text turns
 * its result into a report that can be compared as a string. Prices and caps live in static
 * members such as partyMgr.hartcostup and Availability.maxlv, so a test that changes prices puts
 * them back, and the caps test sets its rules before it reads.
 */
using Career;
using Game.Screens;

// The career changes the game's class-wide caps and tables; its runs must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Career.Tests;

public class CareerTests
{
    private static CareerResult Run(ulong seed, double hours, Rules rules = Rules.ServerDefaults) =>
        new Player(new CareerOptions { Seed = seed, Hours = hours, Rules = rules }).Run();

    /// <summary>
    /// Equal runs must give equal text, so no timing is passed in.
    /// </summary>
    private static string Text(CareerResult r, Rules rules = Rules.ServerDefaults) =>
        Report.Markdown([r], 0.3, rules, "test", timing: null);

    [Theory]
    [InlineData(Rules.ServerDefaults)]
    [InlineData(Rules.Offline)]
    public void TheSameSeedWritesTheSameReport(Rules rules)
    {
        var a = Run(7, 0.3, rules);
        var b = Run(7, 0.3, rules);
        // Two careers without a single clear could match without proving anything.
        Assert.NotEmpty(a.Clears);
        Assert.Equal(Text(a, rules), Text(b, rules));
        Assert.NotEqual(Text(a, rules), Text(Run(8, 0.3, rules), rules));
    }

    [Fact]
    public void GrowthIsPaidAtThePartyScreensPrices()
    {
        var cheap = Run(3, 0.3);
        // A copy of the elements, because the loop below changes the shared array in place.
        int[] saved = [.. partyMgr.hartcostup];
        try
        {
            // Every raise a hundred times as dear: the starter hearts buy fewer raises, at the dearer price.
            for (int k = 0; k < partyMgr.hartcostup.Length; k++) partyMgr.hartcostup[k] *= 100;
            var dear = Run(3, 0.3);
            Assert.True(dear.Growths < cheap.Growths, $"{dear.Growths} raises at a hundred times the price, {cheap.Growths} at the normal one");
            Assert.True(dear.Ranks.Sum() < cheap.Ranks.Sum());
            // Fewer raises can still cost more: 10 raises at 5 hearts are 50, one at 500 is 500.
            Assert.True(dear.HeartsOnGrowth > cheap.HeartsOnGrowth, $"{dear.HeartsOnGrowth} hearts at a hundred times the price, {cheap.HeartsOnGrowth} at the normal one");
        }
        finally
        {
            for (int k = 0; k < saved.Length; k++) partyMgr.hartcostup[k] = saved[k];
        }
    }

    [Fact]
    public void TheRulesSetTheCapsOfTheServerOrOfTheGame()
    {
        Player.ResetProcessState(Rules.ServerDefaults);
        var server = new Game.Server.ServerOptions();
        Assert.Equal(server.MaxLevel, Game.Data.Availability.maxlv);
        Assert.Equal(server.MaxRank, Game.Data.Availability.maxrank);
        Assert.True(Game.Data.Availability.nostage[14, 4]);
        Assert.All(Game.Data.Roster.Collectable, c => Assert.True(Game.Data.Availability.released(c)));
        // Called after the server rules on purpose: the second reset must replace the caps the
        // first one set.
        Player.ResetProcessState(Rules.Offline);
        Assert.Equal(Game.Data.Availability.DefaultMaxLv, Game.Data.Availability.maxlv);
        Assert.False(Game.Data.Availability.nostage[0, 3]);
        Assert.Equal(Game.Data.Availability.ReleasedChars.Length, Game.Data.Roster.Collectable.Count(Game.Data.Availability.released));
    }
}
