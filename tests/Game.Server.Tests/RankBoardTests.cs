/*
 * Compares the in-memory ranking with a plain count over the same moves. The first two tests drive
 * RankBoard.Table directly, with chosen and with random moves, and SameAsCounted checks it against
 * FakeCounters. The others use Rig, whose reads stop at a controlled point, to test the order
 * between reading the board and booking a result. A booking holds a fence from Enter, commits to
 * the counters and then applies the same move to the board.
 */
namespace Game.Server.Tests;

/// <summary>The ranking kept in memory: its sums, and its reads racing with this process's own bookings.</summary>
public sealed class RankBoardTests
{
    private const long Season = 7;

    /// <summary>Players per points value, as the database would count them.</summary>
    private sealed class FakeCounters
    {
        /// <summary>
        /// Maps a points value to its number of players. Emptied values stay as keys with 0, so
        /// SameAsCounted goes on probing them.
        /// </summary>
        public readonly Dictionary<long, long> Players = [];

        public void Commit(RankBoard.Move m)
        {
            // A value of 0 stands for being unranked: 0>10 adds a ranked player, while 10>25 moves
            // one and leaves the total unchanged.
            if (m.From > 0) Players[m.From] = Players.GetValueOrDefault(m.From) - 1;
            if (m.To > 0) Players[m.To] = Players.GetValueOrDefault(m.To) + 1;
        }

        public List<RankStep> Steps() => [.. Players.Where(p => p.Value > 0).Select(p => new RankStep(p.Key, p.Value, 0))];

        /// <summary>
        /// Only players with strictly more points are above, so players with equal points share a
        /// place.
        /// </summary>
        public (long Above, long Ranked) Count(long points) =>
            (Players.Where(p => p.Key > points).Sum(p => p.Value), Players.Values.Sum());
    }

    private static void SameAsCounted(RankBoard.Table t, FakeCounters db)
    {
        // Probes each known value and both its neighbours, which catches errors of one at the
        // edges, and also points below and far above all values.
        foreach (long p in db.Players.Keys.SelectMany(k => new[] { k - 1, k, k + 1 }).Append(0).Append(-3).Append(100_000))
            Assert.Equal(db.Count(p), t.Counts(p));
    }

    /// <summary>Moves "from>to", starting from the steps "points*players".</summary>
    [Theory]
    [InlineData("", "0>10,0>10,0>25,10>25")]
    [InlineData("5*3,40*2", "5>12,0>5,40>41,41>60,5>40,0>1")]
    [InlineData("100*1", "100>120,0>100,0>100,100>99")]    // a new value below, one above, the top left empty
    [InlineData("10*2,20*2,30*2", "30>31,30>31,10>20,10>20,20>30")]   // values emptied and refilled
    public void Players_above_and_ranked_follow_every_move(string start, string moves)
    {
        // From "5*3,40*2" the move 5>12 leaves two players at 5, one at 12 and two at 40: three
        // are above 5 and five are ranked. The next move, 0>5, makes six.
        var db = new FakeCounters();
        foreach (var s in start.Split(',', StringSplitOptions.RemoveEmptyEntries))
            db.Players[long.Parse(s.Split('*')[0])] = long.Parse(s.Split('*')[1]);
        var table = new RankBoard.Table(Season, 0, db.Steps());
        SameAsCounted(table, db);
        foreach (var m in moves.Split(','))
        {
            long from = long.Parse(m.Split('>')[0]), to = long.Parse(m.Split('>')[1]);
            db.Commit(new RankBoard.Move(Season, from, to));
            table.Move(from, to);
            SameAsCounted(table, db);
        }
    }

    [Fact]
    public void Many_random_wins_keep_the_sums_exact()
    {
        // The fixed seed repeats the same moves on each run. All 60 players start at 0, so a
        // player's first win also enters it into the ranking.
        var random = new Random(5);
        var db = new FakeCounters();
        var held = new long[60];
        var table = new RankBoard.Table(Season, 0, []);
        for (int i = 0; i < 3000; i++)
        {
            int who = random.Next(held.Length);
            long from = held[who], to = from + random.Next(1, 21);
            held[who] = to;
            db.Commit(new RankBoard.Move(Season, from, to));
            table.Move(from, to);
            if (i % 100 == 0) SameAsCounted(table, db);
        }
        // Needed after the loop because the last index, 2999, is not one of those checked.
        SameAsCounted(table, db);
    }

    /// <summary>A board over <see cref="FakeCounters"/> whose reads take their snapshot at once and end when let go.</summary>
    private sealed class Rig
    {
        public readonly FakeCounters Db = new();
        public readonly RankBoard Board;
        /// <summary>
        /// The option keeps a waiting test or read from running inside the SetResult call of the
        /// other side, which would change the order the tests depend on.
        /// </summary>
        public TaskCompletionSource Started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Reads;

        public Rig()
        {
            Board = new RankBoard(async (season, _) =>
            {
                Assert.Equal(Season, season);
                Interlocked.Increment(ref Reads);
                // The snapshot is taken before the pause, so a move committed while the read waits
                // for Release is missing from it. That is the gap the fence has to cover.
                var snapshot = Db.Steps();
                Started.TrySetResult();
                await Release.Task;
                return snapshot;
            });
        }

        public async Task<RankBoard.Table> FirstRead()
        {
            // Released in advance so that the first read runs straight through. The two sources
            // are replaced only after it has finished, and so the next read will stop again.
            Release.TrySetResult();
            var t = await Board.Ready(Season, default);
            (Started, Release) = (new(TaskCreationOptions.RunContinuationsAsynchronously), new(TaskCreationOptions.RunContinuationsAsynchronously));
            return t;
        }

        /// <summary>A booking: its unit commits the move, which is applied after the unit.</summary>
        public void Book(RankBoard.Fence fence, long from, long to)
        {
            var m = new RankBoard.Move(Season, from, to);
            Db.Commit(m);
            fence.Apply(m);
        }
    }

    [Fact]
    public async Task A_read_asked_for_while_a_booking_is_under_way_waits_for_it_and_counts_it_once()
    {
        var rig = new Rig();
        rig.Db.Players[20] = 3;
        await rig.FirstRead();

        // Entering before Refresh is asked for makes this the booking that the read has to wait
        // for.
        var fence = await rig.Board.Enter();
        var reading = rig.Board.Refresh(Season);
        // Never starts while the fence is held; a board that let it start would do so well within this.
        await Task.WhenAny(rig.Started.Task, Task.Delay(100));
        Assert.False(rig.Started.Task.IsCompleted, "the read started while a booking was under way");
        rig.Book(fence, 0, 30);
        fence.Dispose();
        await rig.Started.Task;
        rig.Release.SetResult();
        var table = await reading;

        // One read by FirstRead and one by Refresh. Three players at 20 and the new one at 30 give
        // nobody above 30 and four ranked; counting the move twice would give five.
        Assert.Equal(2, rig.Reads);
        SameAsCounted(table, rig.Db);
        Assert.Equal((0L, 4L), (await rig.Board.Ready(Season, default)).Counts(30));
    }

    [Fact]
    public async Task A_booking_while_a_read_is_under_way_lands_on_the_read_board_once()
    {
        var rig = new Rig();
        rig.Db.Players[20] = 3;
        await rig.FirstRead();

        var reading = rig.Board.Refresh(Season);
        await rig.Started.Task;   // the read's snapshot is taken, its table not yet installed
        // Converted to a Task because it is awaited twice, once in WhenAny and once for its
        // result, which a ValueTask does not allow.
        var entering = rig.Board.Enter().AsTask();
        await Task.WhenAny(entering, Task.Delay(100));
        Assert.False(entering.IsCompleted, "a booking went ahead while the board was being read");
        rig.Release.SetResult();
        var read = await reading;
        using (var fence = await entering) rig.Book(fence, 0, 30);
        using (var fence = await rig.Board.Enter()) rig.Book(fence, 20, 35);

        var board = await rig.Board.Ready(Season, default);
        // The bookings changed the very table the read returned. It now holds two players at 20,
        // one at 30 and one at 35, hence one above 30 and four ranked.
        Assert.Same(read, board);
        SameAsCounted(board, rig.Db);
        Assert.Equal((1L, 4L), board.Counts(30));
    }

    [Fact]
    public async Task A_move_of_another_season_is_left_to_that_season_s_first_read()
    {
        var rig = new Rig();
        rig.Db.Players[20] = 3;
        var table = await rig.FirstRead();
        // A move for the following season must leave the loaded table alone: the three players at
        // 20 are still the only ones counted.
        using (var fence = await rig.Board.Enter()) fence.Apply(new RankBoard.Move(Season + 1, 0, 50));
        Assert.Equal((3L, 3L), table.Counts(10));
    }
}
