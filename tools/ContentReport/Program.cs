/*
 * Reads the game's tables directly and prints them as text, handling the arguments in the order
 * given. A bad id ends the run with 2, but reports for the arguments before it are already
 * printed. Numbers come from the built skill tables while names come from the source text, so the
 * two must agree on skill order.
 */
using System.Globalization;
using Game.Data;

// Prints what the tables make of a character: its parameters at a few player levels (no equipment,
// no trophies, no buffs) and the level-1 and level-20 rows of its five skills.
// With --stages, one line per stage and difficulty: the boss and the ordinary enemies by weight.
// Usage: ContentReport [--stages] [ID ...]
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: ContentReport [--stages] [ID ...]   (character ids 0-100)");
    return 2;
}
var names = SkillNames();
foreach (var a in args)
{
    if (a == "--stages")
    {
        Rosters();
        continue;
    }
    if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 0 || id >= Characters.Count)
    {
        Console.Error.WriteLine($"error: '{a}' is not a character id 0-100");
        return 2;
    }
    Report(id, names);
}
return 0;

static void Report(int id, string[] skillNames)
{
    var u = Characters.unitstatus;
    Console.WriteLine($"#{id} {Characters.charName[id, 0]} ({Characters.charName[id, 1]})");
    Console.WriteLine("  lv     hp   regen   attack  defence  interval  crit  crit%  critdef  resist  evade  hit  drain  reflect  special");
    foreach (int lv in new[] { 1, 50, 200 })
    {
        // The cast to long comes before the multiplication, so level times growth cannot overflow
        // an int; hp is held to at least 1.
        long hp = Math.Max(1, u[id, 0] + (long)lv * u[id, 1]);
        long regen = Math.Max(0, u[id, 2] + (long)lv * u[id, 3]);
        long atk = u[id, 4] + (long)lv * u[id, 5];
        long def = u[id, 6] + (long)lv * u[id, 7];
        // Only half of what exceeds 450 counts, rounded down: 551 gives 500.
        int spc = u[id, 17] > 450 ? (int)((u[id, 17] - 450) * 0.5) + 450 : u[id, 17];
        Console.WriteLine($"  {lv,3} {hp,6} {regen,7} {atk,8} {def,8} {u[id, 8],9} {u[id, 9],5} {u[id, 10],6} {u[id, 11],8} {u[id, 12],7} {u[id, 13],6} {u[id, 14],4} {Math.Max(0, u[id, 15]),6} {Math.Max(0, u[id, 16]),8} {spc,8}");
    }
    // A value of 255 or less prints no line, even with state bits set: 3 prints nothing, 259 names
    // the first two states.
    if (u[id, 18] > 255) Console.WriteLine($"  immune to: {Immunities(u[id, 18])}");
    for (int slot = 0; slot < 5; slot++)
    {
        int s = Characters.SkillID[id, slot];
        var m = SkillTables.skillmeta;
        string kind = m[s, 2] == 1 ? "active" : "passive";
        string cls = m[s, 1] == 0 ? "" : m[s, 1] >= 100 ? $", reactive {m[s, 1]}" : $", rule {m[s, 1]}";
        Console.WriteLine($"  slot {slot}: skill {s} {skillNames[s]} [{kind}, stat {m[s, 0]}{cls}, treq {m[s, 3]}/{m[s, 4]}] effect {Characters.EffectID[id, slot]}");
        foreach (int lv in new[] { 1, 20 })
        {
            var d = SkillTables.skilldata;
            // Levels count from 1 but the table from 0, hence lv - 1. Cooldown is stored at 120 to
            // the second, so 600 shows as 5 s.
            Console.WriteLine($"    lv{lv,2}: target {d[s, lv - 1, 0],2}  value {d[s, lv - 1, 1],6}  duration {d[s, lv - 1, 2],5}  cooldown {d[s, lv - 1, 3],5} ({d[s, lv - 1, 3] / 120.0:0.##} s)  condition {d[s, lv - 1, 4]}");
        }
    }
    Console.WriteLine();
}

static void Rosters()
{
    // Added to the stage's level by difficulty index: a stage of level 10 gives 10, 34, 55, 90 and
    // 160.
    int[] offset = [0, 24, 45, 80, 150];
    for (int st = 0; st < 15; st++)
        for (int d = 0; d < 5; d++)
        {
            var t = Enemies.EnemyTable;
            int boss = t[st, d, 0, 0];
            // Slot 0 is the boss. An enemy filling several slots becomes one entry with its
            // weights summed, so 20 and 15 print as 35%.
            var ordinary = Enumerable.Range(1, 9)
                .Where(k => t[st, d, k, 1] > 0)
                .GroupBy(k => t[st, d, k, 0])
                .Select(g => (Id: g.Key, Weight: g.Sum(k => t[st, d, k, 1])))
                .OrderByDescending(e => e.Weight)
                .Select(e => $"{Characters.charName[e.Id, 0]}({e.Id}) {e.Weight}%");
            Console.WriteLine($"stage {st,2} {Stages.stagediff[d],-7} Lv{Stages.stagelv[st] + offset[d],3}: boss {Characters.charName[boss, 0]}({boss}) | {string.Join(", ", ordinary)}");
        }
    Console.WriteLine();
}

static string Immunities(int bits)
{
    string[] states = ["凍結", "睡眠", "全行動封印", "通常攻撃封印", "スキル封印", "毒", "混乱", "ターゲット反転"];
    // A name's position is its bit number, so the order above matters: 5 selects entries 0 and 2.
    return string.Join("、", states.Where((_, k) => (bits & (1 << k)) != 0));
}

static string[] SkillNames()
{
    var rows = SkillSource.ReadRows(ContentFile.Load(SkillSource.SourceFile));
    // Callers index this by skill id, so row order must follow the ids.
    return rows.Select(r => r.Name).ToArray();
}
