namespace Game.Data;

/// <summary>The 45 dungeon floors: fixed enemy parties in the layout of the versus parameter block.</summary>
public static class Dungeon
{
    /// <summary>Deepest floor.</summary>
    public const int maxdepthcount = 45;

    /// <summary>
    /// [depth 0-45, column 0-16]: 0 the level of every enemy, 1 six character identifiers (slot s in bits
    /// 8s..8s+7), 2-4 skill-level words (slot s in the low half of column 2 + s/2 when s is even, the high
    /// half when odd), 5-16 item codes (slot s in 5 + 2s and 6 + 2s). Row 0 is empty.
    /// </summary>
    public static readonly ulong[,] stagetable = Read(ContentFile.Load("dungeon.tsv"));

    /// <summary>The character byte of the disguise character: a floor holding it hides its party.</summary>
    public const int DisguiseChar = 61;

    /// <summary>
    /// Trophy words of the enemy side on floor <paramref name="depth"/>, for indexes 17-24 of the versus
    /// parameter block (index 24 covers trophies 0-31). Floors 30 and 38 are rest floors without bonuses.
    /// </summary>
    public static ulong[] trophywords(int depth)
    {
        var w = new ulong[8];
        (ulong a, ulong b, ulong c, ulong d, ulong e) t = depth switch
        {
            >= 20 and <= 24 => (0, 0, 0, 0x00000FFF, 0xFFFFFFFF),
            >= 25 and <= 29 => (0, 0, 0, 0xFFF00FFF, 0xFFFFFFFF),
            >= 31 and <= 34 => (0, 0, 0x0000FFFF, 0xFFF00FFF, 0xFFFFFFFF),
            >= 35 and <= 37 => (0, 0, 0xFFFFFFFF, 0x7FF00FFF, 0xFFFFFFFF),
            >= 39 and <= 59 => (0x00FFFFFF, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFF00FFF, 0xFFFFFFFF),
            _ => (0, 0, 0, 0, 0),
        };
        (w[3], w[4], w[5], w[6], w[7]) = t;
        return w;
    }

    /// <summary>Character in enemy slot 0-5 of a floor.</summary>
    public static int charAt(int depth, int slot) => (int)((stagetable[depth, 1] >> (8 * slot)) & 0xFF);

    /// <summary>Skill-level word of enemy slot 0-5 of a floor.</summary>
    public static int skillAt(int depth, int slot) =>
        (int)(uint)(stagetable[depth, 2 + slot / 2] >> (slot % 2 == 0 ? 0 : 32));

    public static bool isdisguised(int depth)
    {
        for (int s = 0; s < 6; s++)
            if (charAt(depth, s) == DisguiseChar) return true;
        return false;
    }

    internal static ulong[,] Read(ContentFile file)
    {
        var t = new ulong[maxdepthcount + 1, 17];
        int next = 1;
        foreach (var row in file.Rows)
        {
            int depth = row.Int("depth", 1, maxdepthcount);
            if (depth != next) throw row.Error("depth", $"expected depth {next}, found {depth}");
            next++;
            t[depth, 0] = (ulong)row.Int("level", 1, 1000);
            int first = row.ColumnIndex("s0");
            int members = 0;
            for (int s = 0; s < 6; s++)
            {
                int col = first + s;
                var cell = row.Text(col);
                if (cell == "-") continue;
                var parts = cell.Split(' ');
                if (parts.Length != 4) throw row.Error(col, $"'{cell}' is not \"character rank/s1/s2/s3/s4 item item\"");
                if (!Cells.Whole(parts[0], out int c) || c < 1 || c > 100)
                    throw row.Error(col, $"'{parts[0]}' is not a character");
                // 69-71 guard the bottom floor; everyone else is someone the player can meet and recruit.
                if (!Roster.IsCollectable(c) && !(depth == maxdepthcount && c is 69 or 70 or 71))
                    throw row.Error(col, $"character {c} cannot stand in a dungeon party");
                t[depth, 1] |= (ulong)c << (8 * s);
                t[depth, 2 + s / 2] |= (ulong)SkillWord(row, col, parts[1]) << (s % 2 == 0 ? 0 : 32);
                t[depth, 5 + 2 * s] = ItemCode(row, col, parts[2]);
                t[depth, 6 + 2 * s] = ItemCode(row, col, parts[3]);
                members++;
            }
            if (members == 0) throw row.Error(first, "a floor needs at least one enemy");
        }
        if (next != maxdepthcount + 1) throw new ContentException(file.Name, 1, 1, $"expected {maxdepthcount} floors, found {next - 1}");
        return t;
    }

    private static uint SkillWord(ContentRow row, int col, string text)
    {
        var lv = text.Split('/');
        if (lv.Length != 5) throw row.Error(col, $"'{text}' is not rank/s1/s2/s3/s4");
        uint word = 0;
        for (int k = 0; k < 5; k++)
        {
            if (!Cells.Whole(lv[k], out int v) || v < 0 || v > 20) throw row.Error(col, $"level '{lv[k]}' is outside 0..20");
            if (k < 3 && v == 0) throw row.Error(col, "rank and the first two skills start at level 1");
            word |= (uint)v << (20 - 5 * k);
        }
        return word;
    }

    /// <summary>"id[kind.grade,...]" to an item code; "0" or "-" is no item.</summary>
    internal static ulong ItemCode(ContentRow row, int col, string text)
    {
        if (text is "-" or "0") return 0;
        int open = text.IndexOf('[');
        if (open < 0 || !text.EndsWith(']')) throw row.Error(col, $"'{text}' is not id[kind.grade,...]");
        if (!Cells.Whole(text[..open], out int id) || id < 1 || id >= Items.Count || id == 46)
            throw row.Error(col, $"'{text[..open]}' is not an item");
        ulong code = (ulong)id << 56;
        var inner = text[(open + 1)..^1];
        var opts = inner.Length == 0 ? [] : inner.Split(',');
        if (opts.Length > 7) throw row.Error(col, $"{opts.Length} options, at most 7 fit");
        for (int i = 0; i < opts.Length; i++)
        {
            var kg = opts[i].Split('.');
            if (kg.Length != 2 || !Cells.Whole(kg[0], out int k) || !Cells.Whole(kg[1], out int g)
                || k < 1 || k > 26 || g < 0 || g > 7)
                throw row.Error(col, $"option '{opts[i]}' is not kind.grade with kind 1..26 and grade 0..7");
            code |= (ulong)(k * 8 + g) << (48 - 8 * i);
        }
        return code;
    }
}
