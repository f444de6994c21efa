using System.Globalization;
using Game;
using Game.Core;
using Game.Equipment;
using Game.Runtime;
using Game.Screens;

// Writes a player state into a data folder, for screenshots and hand testing of the screens:
//   SaveEdit DIR [--money N] [--hearts N] [--level N] [--items N] [--full N] [--equip]
//                [--cleared STAGE:COUNT]... [--all-chars] [--unlockable] [--trophies N] [--seed S]
// --items fills N inventory places with random items, --full adds N fully powered-up ones,
// --equip fills the six equipped slots too; --cleared sets a stage's cleared difficulties (0-5);
// --all-chars owns every character, --unlockable only offers every one for unlocking.
// The home screen's first-visit greeting and starter gift count as given.
static int Usage()
{
    Console.Error.WriteLine("usage: SaveEdit DIR [--money N] [--hearts N] [--level N] [--items N] [--full N] [--equip] [--cleared STAGE:COUNT]... [--all-chars] [--unlockable] [--trophies N] [--seed S]");
    return 2;
}

if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return Usage();
string dir = args[0];
long? money = null, hearts = null, level = null;
int items = 0, full = 0, trophies = 0;
ulong seed = 1;
bool equip = false, allChars = false, unlockable = false;
var cleared = new List<(int Stage, int Count)>();
try
{
    for (int i = 1; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
        switch (args[i])
        {
            case "--money": money = long.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--hearts": hearts = long.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--level": level = long.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--items": items = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--full": full = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--trophies": trophies = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--equip": equip = true; break;
            case "--all-chars": allChars = true; break;
            case "--unlockable": unlockable = true; break;
            case "--cleared":
                var parts = Next().Split(':');
                cleared.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)));
                break;
            default: throw new FormatException("unknown option " + args[i]);
        }
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine("SaveEdit: " + e.Message);
    return Usage();
}

Directory.CreateDirectory(dir);
var log = new ConsoleLog();
var store = new FilePreferenceStore(Path.Combine(dir, "prefs.json"), log);
var f = PlayerSave.Load(store, log);
var random = new SeededRandom(seed);

if (money is long m) f.nowmoney(m, true);
if (hearts is long h) f.nowhart(h, true);
if (level is long l)
{
    // Experience at the start of the level, so the header reads 0 %.
    var table = Game.Data.Experience.exptable;
    f.nowlv(l, true);
    f.nowexp(table[Math.Clamp(l - 1, 0, table.Length - 1)], true);
}
foreach (var (s, c) in cleared) f.SetClearedCount(s, Math.Clamp(c, 0, 5));
if (allChars)
    for (int w = 0; w < f.nowopenchar.Length; w++) f.nowopenchar[w] = f.nowcanopenchar[w] = -1;
if (unlockable)
    for (int w = 0; w < f.nowcanopenchar.Length; w++) f.nowcanopenchar[w] = -1;
for (int t = 0; t < trophies && t < 254; t++) f.nowtrophy[7 - t / 32] |= 1 << (t % 32);
// A written state is not a new player's: without this the first home visit greets it and the next one
// sets the hearts to the starter gift's.
if (f.nowterms[campMgr.FirstVisitCounter] < 2) f.nowterms[campMgr.FirstVisitCounter] = campMgr.GiftedLevel;

// A random item: identifier 1-66, rarity 1-7 (one option per rarity step), kinds 1-25.
ulong Item(bool powered)
{
    int rarity = random.Range(1, 8);
    ulong code = (ulong)random.Range(1, 67) << 56;
    for (int o = 0; o < rarity; o++)
    {
        int kind = random.Range(1, 26);
        int grade = powered ? EquipTables.GradeCap[rarity] : random.Range(1, EquipTables.GradeCap[rarity] + 1);
        code |= (ulong)(kind * 8 + grade) << (48 - 8 * o);
    }
    return code;
}

int slot = 0;
void Put(int s, ulong code)
{
    f.nowequipitem[2 * s] = (int)(code >> 32);
    f.nowequipitem[2 * s + 1] = (int)code;
}
if (equip) for (int s = 0; s < 6; s++) Put(s, Item(false));
while (slot < 228 && f.nowequipitem[2 * (6 + slot)] != 0) slot++;
for (int n = 0; n < items && slot < 228; n++) Put(6 + slot++, Item(false));
for (int n = 0; n < full && slot < 228; n++) Put(6 + slot++, Item(true));

// save() flushes; a second flush would leave the backup the same as the save.
PlayerSave.Save(f, store);
if (store.SaveProblem is { } problem)
{
    Console.Error.WriteLine($"SaveEdit: cannot save in {problem.Folder}: {problem.Cause}");
    return 1;
}
Console.WriteLine($"wrote {Path.Combine(dir, "prefs.json")}: money {f.nowmoney()}, hearts {f.nowhart()}, level {f.nowlv()}, {slot} inventory places used");
return 0;
