/*
 * Replays whole battles from fixed seeds and compares their outcome, length and state digests with
 * recorded strings. The Battles table describes each fight by name, with Item, Duel and Floor
 * packing equipment and opponents into the words the battle reads. The theory looks a setup up,
 * adds a hook that folds sampled digests together, hands it to BattleRunner.Run and formats the
 * result for one comparison. Any change in the number or order of random draws can therefore fail
 * a case, even where the rules are unchanged.
 */
using Game.Battle;
using Game.Data;

namespace Game.Tests.Battle;

// Battles fought from fixed seeds to their end, checked against the digests they gave when recorded: a faster
// step must decide every battle the same way, draw for draw. A digest is taken every few frames along the way
// as well, so a difference that evens out again before the end is caught too.
public class RecordedBattleTests
{
    /// <summary>
    /// Static fields are initialised in textual order, so these two arrays must stand above
    /// Battles; moved below it, the setups would store null skill levels.
    /// </summary>
    private static readonly int[] Twenty = [20, 20, 20, 20, 20];
    private static readonly int[] Ten = [10, 10, 10, 10, 10];

    // Item codes: identifier in bits 56-62, then option bytes (kind * 8 + grade).
    private static ulong Item(int id, params int[] options)
    {
        // The first option goes to bits 48-55 and each later one a byte lower, so a code has room
        // for seven. For example, 3 * 8 + 4 puts kind 3 at grade 4.
        ulong c = (ulong)id << 56;
        for (int i = 0; i < options.Length; i++) c |= (ulong)options[i] << (48 - 8 * i);
        return c;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes only a name and finds the setup
    /// here; a key and its InlineData must match exactly. The table is built once, and an exception
    /// in Duel or Floor while building it would fail all the cases.
    /// </summary>
    private static readonly Dictionary<string, BattleSetup> Battles = new()
    {
        ["easy starter"] = new() { Stage = 0, Difficulty = 0, Party = [1, 2, 42], Level = 12, SkillLevels = [3, 3, 3, 1, 0], Seed = 11, Frames = 60_000 },
        ["normal, rule owners"] = new() { Stage = 7, Difficulty = 1, Party = [90, 54, 39], Level = 150, SkillLevels = Ten, Seed = 12, Frames = 60_000, OnWipe = WipePolicy.Revive, Hearts = 10_000 },
        ["hard, rule owners, equipped"] = new()
        {
            Stage = 3, Difficulty = 2, Party = [15, 47, 10], Level = 160, SkillLevels = [15, 15, 15, 15, 15], Seed = 13, Frames = 60_000,
            OnWipe = WipePolicy.Revive, Hearts = 10_000,
            Equipment = [Item(5, 3 * 8 + 4, 5 * 8 + 3, 17 * 8 + 2), Item(20, 26 * 8 + 1, 21 * 8 + 5), Item(9, 19 * 8 + 6, 13 * 8 + 7, 18 * 8 + 3), 0, Item(33, 26 * 8 + 6, 26 * 8 + 3)],
        },
        ["lunatic, area rules"] = new() { Stage = 11, Difficulty = 3, Party = [92, 75, 41], Level = 459, SkillLevels = Twenty, Seed = 14, Frames = 60_000, OnWipe = WipePolicy.Revive, Hearts = 10_000 },
        ["extra, clock and protectors"] = new() { Stage = 0, Difficulty = 4, Party = [97, 98, 26], Level = 459, SkillLevels = Twenty, Seed = 15, Frames = 60_000, OnWipe = WipePolicy.Revive, Hearts = 10_000 },
        ["summoners"] = new() { Stage = 5, Difficulty = 1, Party = [14, 52, 55], Level = 120, SkillLevels = Ten, Seed = 16, Frames = 60_000, OnWipe = WipePolicy.Revive, Hearts = 10_000 },
        ["taunts and doubles"] = new() { Stage = 9, Difficulty = 2, Party = [53, 46, 88], Level = 230, SkillLevels = Twenty, Seed = 17, Frames = 60_000, OnWipe = WipePolicy.Revive, Hearts = 10_000 },
        ["outmatched, retreats"] = new() { Stage = 8, Difficulty = 2, Party = [1, 2, 42], Level = 100, SkillLevels = Ten, Seed = 18, Frames = 60_000 },
        ["duel of rule owners"] = new()
        {
            Versus = Duel(45, [18, 76, 87, 36, 94, 10], 12), Party = [39, 47, 93], Level = 60, SkillLevels = [12, 12, 12, 12, 12], Seed = 19,
            Equipment = [Item(5, 3 * 8 + 4, 5 * 8 + 3)],
        },
        ["plain duel"] = new() { Versus = Duel(30, [1, 0, 2, 0, 42, 0], 10), Party = [1, 2, 42], Level = 30, SkillLevels = Ten, Seed = 20 },
        ["dungeon floor 3"] = new() { Versus = Floor(3), Depth = 3, Party = [1, 2, 42], Level = 60, SkillLevels = Ten, Seed = 21 },
        ["dungeon floor 9, rule owners"] = new() { Versus = Floor(9), Depth = 9, Party = [90, 54, 39], Level = Math.Clamp((long)Dungeon.stagetable[9, 0], 1, 459), SkillLevels = Twenty, Seed = 22 },
    };

    /// <summary>A duel's block: the opponent's level, six characters (0 = empty) and one skill level for all.</summary>
    private static ulong[] Duel(ulong level, int[] ids, int skill)
    {
        var p = new ulong[26];
        p[0] = level;
        // The same level goes into five fields of five bits, so it must not exceed 31 or it would
        // spill into the next field.
        int word = skill << 20 | skill << 15 | skill << 10 | skill << 5 | skill;
        for (int s = 0; s < 6; s++)
        {
            p[1] |= (ulong)ids[s] << (8 * s);
            // Two skill words share an element: slot 2 fills the low half of p[3] and slot 3 its
            // high half. Empty slots leave their half zero, while their identifier byte in p[1] is
            // zero as well.
            if (ids[s] != 0) p[2 + s / 2] |= (ulong)(uint)word << (s % 2 == 0 ? 0 : 32);
        }
        // The last element tells the two blocks apart: 2 for a duel, 1 for a dungeon floor.
        p[25] = 2;
        return p;
    }

    private static ulong[] Floor(int depth)
    {
        var p = new ulong[26];
        // Columns 0 to 16 of the floor's row come first, then its eight trophy words in 17 to 24,
        // which a duel leaves zero.
        for (int c = 0; c < 17; c++) p[c] = Dungeon.stagetable[depth, c];
        var trophies = Dungeon.trophywords(depth);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;
        return p;
    }

    [Theory]
    [InlineData("easy starter",
        "ended after 8610 frames, digest 4a120e74d392dbbe, along the way 9c273dfaee9316ed")]
    [InlineData("normal, rule owners",
        "ended after 2982 frames, digest 23f9797bbd002fd9, along the way 8762deb2a0d57fdc")]
    [InlineData("hard, rule owners, equipped",
        "ended after 13386 frames, digest 4adcdaf869c0ff50, along the way 9b245f2fb5ef35ec")]
    [InlineData("lunatic, area rules",
        "ended after 18658 frames, digest 3e0ad4c2f69a259a, along the way ac9343f5a7b69227")]
    [InlineData("extra, clock and protectors",
        "ended after 47773 frames, digest 6ad0b52573ab77d3, along the way ce1a940a7324d141")]
    [InlineData("summoners",
        "ended after 8934 frames, digest 7318bb96188b24af, along the way 67fb6c073bee7f56")]
    [InlineData("taunts and doubles",
        "ended after 4322 frames, digest 395f17f893e67b4b, along the way 1d7b5098278095de")]
    [InlineData("outmatched, retreats",
        "ran out after 60000 frames, digest fc3b89f5fd034189, along the way 873be1a8a3e557cd")]
    [InlineData("duel of rule owners",
        "ended after 1913 frames, digest 0fdbfaa38a207f4d, along the way 3047eaaec734619e")]
    [InlineData("plain duel",
        "ended after 6298 frames, digest 2d46a14b27f90ff8, along the way ad98f25d20a04cab")]
    [InlineData("dungeon floor 3",
        "ended after 3637 frames, digest 3fc46a1cbc3a6090, along the way c60b03b333a43212")]
    [InlineData("dungeon floor 9, rule owners",
        "ended after 3645 frames, digest c258eeadf2be3a41, along the way 4f774568c1da4569")]
    public void A_recorded_battle_is_fought_as_it_was(string name, string recorded)
    {
        ulong along = 0;
        // The with expression copies the record, so the hook and its captured total belong to this
        // run and the shared table entry stays as it was.
        var setup = Battles[name] with
        {
            AfterStep = (g, frame) =>
            {
                // Multiplying after each XOR makes the order of the samples count, so the same
                // states reached at different times give another value.
                if (frame % 16 == 0) along = (along ^ g.statedigest()) * 1099511628211UL;
            },
        };
        var r = BattleRunner.Run(setup);
        // Ended or cleared takes precedence over retreated. With none of the flags set the frame
        // limit stopped the battle, which is what the "outmatched, retreats" case records at
        // 60000.
        string ending = r.Ended || r.Cleared ? "ended" : r.Retreated ? "retreated" : "ran out";
        // One string holds everything, so a failure shows at once whether the length, the final
        // state or only the path differs.
        Assert.Equal(recorded, $"{ending} after {r.Frames} frames, digest {r.Digest:x16}, along the way {along:x16}");
    }
}
