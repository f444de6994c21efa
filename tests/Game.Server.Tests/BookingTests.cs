using Game.Versus;

namespace Game.Server.Tests;

/// <summary>Result reports are recorded and answered at once, and booked once in the background, across restarts.</summary>
public sealed class BookingTests
{
    private static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2);

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_report_is_answered_before_its_fight_kept_over_a_restart_and_booked_once(string store)
    {
        // This process only records reports: nothing is fought or booked while it runs.
        await using var first = await ServerHost.StartOn(store, "--Game:BookReports=false");
        string aid = ServerAnswer.classify(await first.Command(A, "l")).Fields[UserRecord.Id];
        string bid = ServerAnswer.classify(await first.Command(B, "l")).Fields[UserRecord.Id];
        await first.Command(B, "d", ServerHost.Party());
        ulong won = ServerAnswer.classify(await first.Challenge(A, bid)).Seed!.Value;
        Assert.Equal(aid + ":0:p", await first.Command(A, "p", bid + ":5"));
        Assert.Equal("error", await first.Command(A, "p", bid + ":5"));   // a second win changes nothing
        Assert.EndsWith(":p", await first.Command(A, "p", bid + ":1"));    // leaving after the win books no loss
        // Left without a win while the win still waits: the loss waits behind it.
        await first.Challenge(A, bid);
        Assert.EndsWith(":p", await first.Command(A, "p", bid + ":1"));
        var a = ServerAnswer.classify(await first.Command(A, "l")).Fields;
        Assert.Equal(("0", "0", "0"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses]));
        Assert.Equal(2, await first.Service<IGameStore>().ReadAsync(s => s.ReportCount()));
        await first.StopAsync();

        // Picked up at start by a process that books.
        // Stopped, not disposed: the database stays for the next start (the first host removes it).
        var second = await first.StartAgainAsync("--Game:BookReports=true");
        {
            await second.Settled();
            a = ServerAnswer.classify(await second.Command(A, "l")).Fields;
            Assert.Equal(("10", "1", "1"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses]));
            var kept = await second.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid)));
            // In the order they came: the win first, the later loss newest.
            Assert.Equal([(false, 0L), (true, 10L)], kept.Select(k => (k.Won, k.Points)));
            Assert.Equal(won, kept[1].Duel!.Seed);
            Assert.Equal("2", ServerAnswer.classify(await second.Command(B, "l")).Fields[UserRecord.DefenceBattles]);
        }
        await second.StopAsync();

        // Started again, nothing is booked twice.
        var third = await first.StartAgainAsync("--Game:BookReports=true");
        await third.Settled();
        Assert.Equal(2, (await third.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid)))).Count);
        Assert.Equal(("10", "1", "1"), (ServerAnswer.classify(await third.Command(A, "l")).Fields[UserRecord.Points],
            ServerAnswer.classify(await third.Command(A, "l")).Fields[UserRecord.AttackWins],
            ServerAnswer.classify(await third.Command(A, "l")).Fields[UserRecord.AttackLosses]));
        await third.StopAsync();
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_report_held_by_a_process_that_died_is_booked_by_another_once_its_hold_runs_out(string store)
    {
        await using var host = await ServerHost.StartOn(store, "--Game:BookReports=false", "--Game:ReportLeaseSeconds=1", "--Game:ReportSweepSeconds=1");
        string aid = ServerAnswer.classify(await host.Command(A, "l")).Fields[UserRecord.Id];
        string bid = ServerAnswer.classify(await host.Command(B, "l")).Fields[UserRecord.Id];
        await host.Command(B, "d", ServerHost.Party());
        await host.Challenge(A, bid);
        await host.Command(A, "p", bid + ":0");
        // Taken by a process that then died before booking it.
        var db = host.Service<IGameStore>();
        long now = GameService.WallMs();
        var waiting = Assert.Single(await db.ReadAsync(s => s.WaitingReports(now - 1000, 10)));
        Assert.Equal([waiting.Id], await db.WriteAsync(s => s.ClaimReports([waiting.Id], now, now - 1000)));
        Assert.Empty(await db.WriteAsync(s => s.ClaimReports([waiting.Id], now, now - 1000)));   // held: nobody else takes it
        Assert.Empty(await db.ReadAsync(s => s.WaitingReports(now - 1000, 10)));
        await host.StopAsync();

        var again = await host.StartAgainAsync("--Game:BookReports=true");
        await again.Settled();
        var kept = Assert.Single(await again.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid))));
        Assert.True(kept.Won);
        await again.StopAsync();
    }
}
