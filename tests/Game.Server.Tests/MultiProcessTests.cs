/*
 * Starts real server processes and tests what an in-process host cannot show: that answered writes
 * outlive a hard kill, and that several servers on one database count each event once.
 * ServerProcess wraps a child process with its HTTP client; the caller starts it, awaits
 * WaitUntilUp, sends commands and finally disposes it. The two kill tests restart a server with
 * the same settings and read the data back. The last test sends the same requests to three servers
 * at once and checks how many were accepted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>Three server processes on one PostgreSQL database, each getting the same player's requests at once.</summary>
public sealed class MultiProcessTests
{
    /// <summary>
    /// Owns both the child process and the client that talks to it; disposing it ends the process
    /// if it is still running.
    /// </summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _p;
        public readonly HttpClient Http;

        private ServerProcess(Process p, string url)
        {
            _p = p;
            Http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
        }

        /// <summary>
        /// The secret is given explicitly so that each server, and the test's own hasher, map an
        /// identifier to the same stored key.
        /// </summary>
        public static ServerProcess Start(string connectionString, string secret) =>
            Start(["--Game:ConnectionString=" + connectionString, "--Game:IdentifierSecret=" + secret]);

        public static ServerProcess Start(string[] store)
        {
            int port;
            // Port 0 lets the system choose a free port. The listener has to be closed before the
            // child starts, or the child could not bind to the same port.
            using (var l = new TcpListener(IPAddress.Loopback, 0))
            {
                l.Start();
                port = ((IPEndPoint)l.LocalEndpoint).Port;
            }
            string url = $"http://127.0.0.1:{port}";
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // The rate limits are set to 0 so that bursts from one address or one player, such as
            // 60 challenges at once, meet the rule under test and not the limiter.
            foreach (var a in (string[])
                     [
                         Path.Combine(AppContext.BaseDirectory, "Game.Server.dll"), "--urls", url, .. store,
                         "--Game:Limits:AddressPerSecond=0", "--Game:Limits:PlayerPerSecond=0", "--Game:Limits:ChallengesPerMinute=0",
                         "--Game:Limits:UploadsPerMinute=0", "--Game:Limits:RegistrationsPerMinute=0", "--Logging:LogLevel:Default=Warning",
                     ])
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            // Redirected output has to be read even though nobody wants it: once a pipe is full,
            // the child would block on its next write. The empty handlers discard the lines.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return new ServerProcess(p, url);
        }

        public async Task WaitUntilUp()
        {
            // Tries about every 100 ms, up to 300 times. A refused connection only means that the
            // server is not listening yet, while an ended process fails the test at once instead
            // of using up the remaining tries.
            for (int i = 0; i < 300; i++)
            {
                try
                {
                    if ((await Http.GetAsync(ServerApp.HealthPath)).IsSuccessStatusCode) return;
                }
                catch (HttpRequestException) { }
                Assert.False(_p.HasExited, "the server process ended");
                await Task.Delay(100);
            }
            Assert.Fail("the server did not come up");
        }

        public async Task<string> Command(string uuid, string letter, string arg = "")
        {
            // The status code is not checked: a refusal comes back as text like any other answer,
            // and the caller decides by its content.
            using var form = new FormUrlEncodedContent([new("k0", uuid), new("k1", letter), new("k2", ""), new("k3", arg)]);
            using var r = await Http.PostAsync(ServerApp.CommandPath + "?1", form);
            return await r.Content.ReadAsStringAsync();
        }

        /// <summary>kill -9: no chance to finish anything.</summary>
        public async Task Kill()
        {
            _p.Kill(entireProcessTree: true);
            await Ended();
        }

        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            // Disposal may follow Kill, in which case the process has already exited and is not
            // killed again. The wait comes before the process object is released, since it still
            // needs that object.
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            await Ended();
            _p.Dispose();
        }

        // The wait for a killed process once never heard of its end (the process was gone): bounded, then
        // the process table decides.
        private async Task Ended()
        {
            // After 30 seconds without news the process is looked up by its id. GetProcessById
            // throws an ArgumentException when no such process runs, which here counts as success.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try { await _p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                bool gone;
                try { using var again = Process.GetProcessById(_p.Id); gone = again.HasExited; }
                catch (ArgumentException) { gone = true; }
                Assert.True(gone, "the server process did not end");
            }
        }
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Every_acknowledged_write_survives_a_kill(string store)
    {
        // On PostgreSQL this path is only the stem for the secret's file; on SQLite it is the
        // database itself.
        string db = Path.Combine(Path.GetTempPath(), $"game-server-kill-{Guid.NewGuid():N}.db");
        string? cs = store == TestStores.Postgres ? await TestStores.NewPostgresDatabase() : null;
        // Both server starts use these same settings. On PostgreSQL the secret file has to be
        // shared as well, because with another secret the second process would hash the
        // identifiers differently and find none of the players.
        string[] settings = cs != null
            ? ["--Game:ConnectionString=" + cs, "--Game:SecretFile=" + db + ".key"]
            : ["--Game:Database=" + db];
        try
        {
            var acknowledged = new System.Collections.Concurrent.ConcurrentBag<int>();
            Exception? lastError = null;
            await using (var server = ServerProcess.Start(settings))
            {
                await server.WaitUntilUp();
                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
                {
                    // The numbers are split among the 16 writers so that no two write the same
                    // player: writer 3 takes 3, 19, 35 and so on.
                    for (int i = w; !stop.IsCancellationRequested; i += 16)
                    {
                        try
                        {
                            // A number is kept only once its answer has arrived as a user record.
                            // A write cut off by the kill may or may not be stored, so it is not
                            // checked.
                            if (ServerAnswer.classify(await server.Command(ServerHost.Id(1000 + i), "n", "k" + i)).Kind == AnswerKind.UserRecord)
                                acknowledged.Add(i);
                        }
                        catch (Exception e) when (!stop.IsCancellationRequested)
                        {
                            // An error before the stop signal is remembered for the failure
                            // message and the writer goes on with its next number. After the
                            // signal the writer simply ends.
                            lastError = e;
                            await Task.Delay(50);
                        }
                        catch (Exception) { return; }
                    }
                })).ToList();
                // Waits for at least 400 confirmed writes, with a deadline so that a server that
                // answers nothing fails the test instead of hanging it.
                var deadline = DateTime.UtcNow.AddSeconds(90);
                while (acknowledged.Count < 400 && DateTime.UtcNow < deadline) await Task.Delay(10);
                Assert.True(acknowledged.Count >= 400, $"{acknowledged.Count} writes acknowledged; last error: {lastError}");
                // The process is killed while the writers are still sending; stopping them first
                // would leave no write in progress and test much less. They are awaited afterwards
                // so that the collection no longer changes when it is read.
                await server.Kill();
                stop.Cancel();
                await Task.WhenAll(writers);
            }
            await using var again = ServerProcess.Start(settings);
            await again.WaitUntilUp();
            foreach (int i in acknowledged)
                Assert.Equal("k" + i, ServerAnswer.classify(await again.Command(ServerHost.Id(1000 + i), "l")).Fields[UserRecord.Name]);
        }
        finally
        {
            // The second server was declared inside the try block, so it has already ended here
            // and no longer uses the database or the files.
            if (cs != null) await TestStores.DropPostgresDatabase(cs);
            // Pooled SQLite connections can keep a file open, which would make deleting it fail on
            // some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { db, db + "-wal", db + "-shm", db + ".key" })
                if (File.Exists(f)) File.Delete(f);
        }
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task An_answered_report_survives_a_kill_and_is_booked_by_the_next_process(string store)
    {
        string db = Path.Combine(Path.GetTempPath(), $"game-server-kill-{Guid.NewGuid():N}.db");
        string? cs = store == TestStores.Postgres ? await TestStores.NewPostgresDatabase() : null;
        string[] settings = cs != null
            ? ["--Game:ConnectionString=" + cs, "--Game:SecretFile=" + db + ".key"]
            : ["--Game:Database=" + db];
        string a = ServerHost.Id(1), b = ServerHost.Id(2);
        try
        {
            string bid;
            // This process records reports and books none: the report is only in the database when it is killed.
            await using (var server = ServerProcess.Start([.. settings, "--Game:BookReports=false"]))
            {
                await server.WaitUntilUp();
                // Both players load their record first, and B needs a registered party before A
                // can challenge it.
                await server.Command(a, "l");
                bid = ServerAnswer.classify(await server.Command(b, "l")).Fields[UserRecord.Id];
                await server.Command(b, "d", ServerHost.Party());
                Assert.Equal(AnswerKind.Challenge, ServerAnswer.classify(await server.Command(a, "c", ServerHost.Strong() + ":" + bid)).Kind);
                // An answer ending in ":p" acknowledges the report. With booking switched off, the
                // win is not yet in A's totals, so only the stored report can carry it over the
                // kill.
                Assert.EndsWith(":p", await server.Command(a, "p", bid + ":5"));
                await server.Kill();
            }
            await using var again = ServerProcess.Start(settings);
            await again.WaitUntilUp();
            string[] f = [];
            // The new process books in the background, so the record is polled for at least ten
            // seconds until the win shows up.
            for (int i = 0; i < 500; i++)
            {
                f = ServerAnswer.classify(await again.Command(a, "l")).Fields;
                if (f[UserRecord.AttackWins] != "0") break;
                await Task.Delay(20);
            }
            // One win, no loss and 10 points: the report was neither lost nor booked twice.
            Assert.Equal(("1", "0", "10"), (f[UserRecord.AttackWins], f[UserRecord.AttackLosses], f[UserRecord.Points]));
            Assert.Equal("1", ServerAnswer.classify(await again.Command(b, "l")).Fields[UserRecord.DefenceBattles]);
        }
        finally
        {
            if (cs != null) await TestStores.DropPostgresDatabase(cs);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { db, db + "-wal", db + "-shm", db + ".key" })
                if (File.Exists(f)) File.Delete(f);
        }
    }

    [SkippableFact]
    public async Task Three_servers_on_one_database_keep_every_counted_rule()
    {
        string cs = await TestStores.NewPostgresDatabase();
        var secret = new byte[32];
        Random.Shared.NextBytes(secret);
        var hasher = new IdentifierHasher(secret);
        string a = ServerHost.Id(1), b = ServerHost.Id(2), c = ServerHost.Id(3);
        // Computed here with default options, so it matches the servers only while they are
        // started without season settings of their own.
        long season = new GameClock(TimeProvider.System, new ServerOptions()).Season;
        var servers = new List<ServerProcess>();
        try
        {
            // Player C finished last season with 40 points, and nobody has closed that season yet.
            await using (var setup = PostgresGameStore.Open(cs, hasher))
                await setup.WriteAsync(async s =>
                {
                    var session = (SqlSession)s;
                    // Setting the stored season back by one makes the servers find an unfinished
                    // season when they start. Player C is then created in that past season and
                    // given its 40 points.
                    await session.Exec("UPDATE meta SET value = @s WHERE key = 'season'", ("@s", season - 1));
                    var p = await s.Create(hasher.Hash(c), 0, season - 1, StoreSetup.NewRnd());
                    await s.AddResult(p, 1, won: true, 40, 0);
                    return 0;
                });

            // All three are started before any is awaited, so that they come up together and
            // compete for closing the season.
            for (int i = 0; i < 3; i++) servers.Add(ServerProcess.Start(cs, Convert.ToBase64String(secret)));
            await Task.WhenAll(servers.Select(s => s.WaitUntilUp()));

            // Sends request i to server i % 3, all in flight at once; thirty requests thus put ten
            // on each server.
            async Task<string[]> All(string uuid, string letter, int count, Func<int, string>? arg = null) =>
                await Task.WhenAll(Enumerable.Range(0, count).Select(i => servers[i % 3].Command(uuid, letter, arg?.Invoke(i) ?? "")));

            // The season was closed once between them: C keeps its place, collects once, and the ranking shows it.
            var cl = await All(c, "l", 9);
            Assert.All(cl, t => Assert.Equal(("1", "40", "0"), (ServerAnswer.classify(t).Fields[UserRecord.LastRank],
                ServerAnswer.classify(t).Fields[UserRecord.LastPoints], ServerAnswer.classify(t).Fields[UserRecord.Points])));
            // Of thirty simultaneous claims spread over the servers, exactly one may be granted.
            Assert.Single(await All(c, "g", 30), t => ServerAnswer.classify(t).Granted);
            Assert.All(await All(c, "r", 3), t => Assert.Equal(40, LwRanking.parse(t).Single().points));

            // Registration, the opponent's record and the party go to different servers, so each
            // of them has to see what the others stored.
            await servers[0].Command(a, "l");
            string bid = ServerAnswer.classify(await servers[1].Command(b, "l")).Fields[UserRecord.Id];
            await servers[2].Command(b, "d", ServerHost.Party());

            // Twenty challenges a day, each counted once.
            // Each with the attacking party: the server fights the open one to decide it.
            var challenges = (await All(a, "c", 60, _ => ServerHost.Strong() + ":" + bid)).Where(t => ServerAnswer.classify(t).Kind == AnswerKind.Challenge).ToList();
            // Of 60 attempts 20 succeed, and the second field of each answer is its running
            // number. Sorted, they must be exactly 1 to 20: a repeated number would mean two
            // servers counted the same step, a gap that one was lost.
            Assert.Equal(Enumerable.Range(1, 20), challenges.Select(t => int.Parse(t.Split(':')[1])).Order());

            // One win booked for the open challenge however its reports race, then one close.
            Assert.Single(await All(a, "p", 30, _ => bid + ":5"), t => t.EndsWith(":p"));
            // After the booked win the ":1" report only closes the challenge. It is accepted once
            // and, as the totals below show, adds no loss.
            Assert.Single(await All(a, "p", 30, _ => bid + ":1"), t => t.EndsWith(":p"));
            // Booked in the background by whichever process takes it.
            string[] ua = [];
            for (int i = 0; i < 500; i++)
            {
                ua = ServerAnswer.classify(await servers[i % 3].Command(a, "l")).Fields;
                // A loss ends the waiting too, so a wrong booking reaches the assertion right away
                // instead of running out the loop.
                if (ua[UserRecord.AttackWins] != "0" || ua[UserRecord.AttackLosses] != "0") break;
                await Task.Delay(20);
            }
            Assert.Equal(("10", "1", "0", "20"), (ua[UserRecord.Points], ua[UserRecord.AttackWins], ua[UserRecord.AttackLosses], ua[UserRecord.Challenges]));
            var ub = ServerAnswer.classify(await servers[1].Command(b, "l")).Fields;
            // B defended once and lost, as A's win was the only battle booked so far.
            Assert.Equal(("1", "0"), (ub[UserRecord.DefenceBattles], ub[UserRecord.DefenceWins]));

            // Many players' reports at once, each sent to all three: every one booked once, by one of them.
            string[] many = [.. Enumerable.Range(0, 12).Select(k => ServerHost.Id(10 + k))];
            // Each player's steps move from server to server: player 1 registers on server 1,
            // challenges through server 2 and closes on server 0. Only the win report goes to all
            // three, and exactly one of them may accept it.
            await Task.WhenAll(many.Select(async (u, k) =>
            {
                await servers[k % 3].Command(u, "l");
                Assert.Equal(AnswerKind.Challenge, ServerAnswer.classify(await servers[(k + 1) % 3].Command(u, "c", ServerHost.Strong() + ":" + bid)).Kind);
                Assert.Single(await Task.WhenAll(servers.Select(sv => sv.Command(u, "p", bid + ":5"))), t => t.EndsWith(":p"));
                await servers[(k + 2) % 3].Command(u, "p", bid + ":1");
            }));
            await using (var check = new Npgsql.NpgsqlConnection(cs))
            {
                await check.OpenAsync();
                async Task<long> Count(string sql)
                {
                    await using var q = new Npgsql.NpgsqlCommand(sql, check);
                    return (long)(await q.ExecuteScalarAsync())!;
                }
                // The test looks directly into the table of waiting reports. It has to be empty
                // before totals are compared, since a report still waiting would make a correct
                // server look wrong.
                for (int i = 0; i < 500 && await Count("SELECT COUNT(*) FROM reports") > 0; i++) await Task.Delay(20);
                Assert.Equal(0, await Count("SELECT COUNT(*) FROM reports"));
                // Counts attackers with more than one result. Player A is included: twenty
                // challenges were answered, but only one of them led to a booking.
                Assert.Equal(0, await Count("SELECT COUNT(*) FROM (SELECT attacker FROM results GROUP BY attacker HAVING COUNT(*) > 1) x"));
            }
            foreach (var u in many)
            {
                var f = ServerAnswer.classify(await servers[0].Command(u, "l")).Fields;
                Assert.Equal(("1", "0", "10"), (f[UserRecord.AttackWins], f[UserRecord.AttackLosses], f[UserRecord.Points]));
            }
            // One battle from A and twelve from the other players make 13.
            Assert.Equal("13", ServerAnswer.classify(await servers[1].Command(b, "l")).Fields[UserRecord.DefenceBattles]);

            // One share reward a day.
            var shares = await All(a, "t", 30, i => (100 + i).ToString());
            // Each share carried its own number, 100 + i, and its answer is checked with that same
            // number. Only one of the thirty may turn out as granted.
            Assert.Single(Enumerable.Range(0, 30), i => ShareAnswer.check(shares[i], a, 100 + i, ShareKeys.Default) == ShareResult.Granted);
        }
        finally
        {
            // The servers must end before the database is dropped, because PostgreSQL refuses to
            // drop a database that still has connections. The list also covers servers that
            // started but never came up.
            foreach (var s in servers) await s.DisposeAsync();
            await TestStores.DropPostgresDatabase(cs);
        }
    }
}
