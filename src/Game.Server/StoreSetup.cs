/*
 * Fills and rebuilds a store's tables. SeedHouseParties adds the fixed computer-held parties
 * through an ordinary store write. InsertBatch copies players from an enumerator into players and
 * defences, one batch per call, and RebuildSteps recomputes the ranking tables from players. The
 * last two work on a connection and transaction owned by the caller and never commit. InsertBatch
 * leaves rank_steps and rank_buckets untouched, so rows it adds count there only after
 * RebuildSteps has run.
 */
using System.Data.Common;

namespace Game.Server;

/// <summary>What both stores do once: the computer-held parties, bulk loading, rebuilding the ranking steps.</summary>
public static class StoreSetup
{
    // Computer-held parties so the opponent list is full on a new server; they have no identifier and never log in.
    private static readonly (string Name, long Level, int[] Chars)[] HouseParties =
    [
        ("見習い騎士", 1, [1, 2, 42]),
        ("森の番人", 3, [3, 4, 5]),
        ("旅の魔導士", 5, [6, 7, 12]),
        ("砂丘の傭兵", 8, [13, 14, 15]),
        ("氷の射手", 12, [16, 17, 18]),
        ("古城の主", 20, [23, 24, 26]),
    ];

    /// <summary>A random draw key: 62 bits, never negative.</summary>
    public static long NewRnd() => Random.Shared.NextInt64(0, 1L << 62);

    /// <summary>
    /// A meta row with key 'houses' and value 0 must exist beforehand: the update then matches one
    /// row and the parties are added. On a later run, or with no such row, it matches none and the
    /// method ends without inserting.
    /// </summary>
    internal static Task SeedHouseParties(IGameStore store) => store.WriteAsync(async s =>
    {
        var session = (SqlSession)s;
        // Claimed once, so servers starting together on one database add them once.
        if (await session.Exec("UPDATE meta SET value = 1 WHERE key = 'houses' AND value = 0") == 0) return 0;
        foreach (var (name, level, chars) in HouseParties)
        {
            // The player row goes in first because SaveDefence needs the identifier that RETURNING
            // hands back.
            long id = (await session.Scalar("INSERT INTO players (key, name, rnd) VALUES (NULL, @n, @r) RETURNING id",
                ("@n", name), ("@r", NewRnd())))!.Value;
            await s.SaveDefence(new Player { Id = id }, new Defence(level, chars, new int[8], new ulong[6], [1082368, 1082368, 1082368]), 0);
        }
        return 0;
    });

    /// <summary>Inserts up to <paramref name="count"/> players from <paramref name="e"/> with prepared statements; calls <paramref name="end"/> when it runs dry.</summary>
    internal static async Task<long> InsertBatch(DbConnection db, DbTransaction tx, IEnumerator<BulkPlayer> e, int count, Action end)
    {
        // Identifiers are numbered here, not by the database: an empty table starts at 1, and one
        // whose highest id is 41 continues at 42. Another writer adding players meanwhile could
        // take the same numbers.
        long next;
        await using (var max = db.CreateCommand())
        {
            max.Transaction = tx;
            max.CommandText = "SELECT COALESCE(MAX(id), 0) FROM players";
            next = Convert.ToInt64(await max.ExecuteScalarAsync()) + 1;
        }
        await using var player = db.CreateCommand();
        player.Transaction = tx;
        player.CommandText = "INSERT INTO players (id, key, name, season, points, rnd, has_defence) VALUES (@id, @k, @n, @s, @p, @r, @d)";
        var pa = new[] { "@id", "@k", "@n", "@s", "@p", "@r", "@d" }.Select(n => Param(player, n)).ToArray();
        await using var defence = db.CreateCommand();
        defence.Transaction = tx;
        defence.CommandText = "INSERT INTO defences (player_id, level, c1, c2, c3, trophies, i1, i2, i3, i4, i5, i6, s1, s2, s3, updated) "
                              + "VALUES (@id, @lv, @c1, @c2, @c3, @tr, @i1, @i2, @i3, @i4, @i5, @i6, @s1, @s2, @s3, @t)";
        // A dummy defence supplies just the parameter names. Values are later assigned by
        // position, so DefenceArgs must return the same names in the same order for every party.
        var da = SqlSession.DefenceArgs(0, new Defence(0, new int[3], new int[8], new ulong[6], new int[3]), 0)
            .Select(a => Param(defence, a.Item1)).ToArray();
        long n = 0;
        for (; n < count; n++)
        {
            // The enumerator keeps its place between calls. With 5 players and a count of 5, the
            // first call returns 5 without calling end; the next returns 0 and calls it.
            if (!e.MoveNext())
            {
                end();
                break;
            }
            var b = e.Current;
            // The order must match the names in pa, since values are copied by index.
            object[] pv = [next, b.Key, b.Name, b.Season, b.Points, b.Rnd, b.Party != null ? 1 : 0];
            for (int i = 0; i < pv.Length; i++) pa[i].Value = pv[i];
            await player.ExecuteNonQueryAsync();
            if (b.Party != null)
            {
                var args = SqlSession.DefenceArgs(next, b.Party, 0);
                for (int i = 0; i < args.Length; i++) da[i].Value = args[i].Item2;
                await defence.ExecuteNonQueryAsync();
            }
            next++;
        }
        return n;
    }

    private static DbParameter Param(DbCommand c, string name)
    {
        var p = c.CreateParameter();
        p.ParameterName = name;
        c.Parameters.Add(p);
        return p;
    }

    internal static async Task<int> RebuildSteps(DbConnection db, DbTransaction tx)
    {
        await using var c = db.CreateCommand();
        c.Transaction = tx;
        // Steps come first because the buckets are summed from them. Players with 0 points get no
        // step, and n_def counts the holders of a defence, as has_defence is 1 or 0.
        c.CommandText = "DELETE FROM rank_steps; INSERT INTO rank_steps (season, points, shard, n, n_def) "
                        + "SELECT season, points, 0, COUNT(*), SUM(has_defence) FROM players WHERE points > 0 GROUP BY season, points; "
                        + $"DELETE FROM rank_buckets; INSERT INTO rank_buckets (season, bucket, shard, n) SELECT season, points / {SqlSession.BucketWidth}, 0, SUM(n) "
                        + $"FROM rank_steps GROUP BY season, points / {SqlSession.BucketWidth};";
        return await c.ExecuteNonQueryAsync();
    }
}
