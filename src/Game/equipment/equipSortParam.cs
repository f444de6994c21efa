namespace Game.Equipment;

/// <summary>
/// One item slot's sort keys, taken from its code: the single-item stat amounts, rarity, identifier,
/// lock flag and an overall score. The equipment screen keeps one per slot, equal to the slot's code.
/// </summary>
public sealed class equipSortParam
{
    public bool lockflg;
    public int hp, hpr, str, def, spd, cl, clp, cld, reg, avd, hit, red, eqd, rare, exp, gold, cool, dre, bld, mir, spc, gro;
    public int rarer;
    public int score;
    public int id;
    public int strp, defp, hpp;
    public ulong code;

    /// <summary>Fills every field from <paramref name="itemcode"/>; <paramref name="gid"/> is its identifier.</summary>
    public void setparam(ulong itemcode, int gid)
    {
        var s = ItemCode.getEquipitemstatArray(itemcode);
        hp = s[1]; hpr = s[2]; str = s[3]; def = s[4]; spd = s[5]; cl = s[6]; clp = s[7]; cld = s[8];
        reg = s[9]; avd = s[10]; hit = s[11]; red = s[12]; eqd = s[13]; rare = s[14]; exp = s[15]; gold = s[16];
        cool = s[17]; dre = s[18]; strp = s[19]; defp = s[20]; hpp = s[21]; bld = s[22]; mir = s[23]; spc = s[24]; gro = s[25];
        lockflg = (itemcode & ItemCode.LockFlag) != 0;
        rarer = ItemCode.getEquipitemrare(itemcode);
        id = gid;
        code = itemcode;
        // Rare effects weigh double, broad ones ten times a flat point.
        score = 20 * (cl + red + eqd + cool + bld + mir)
              + 10 * (spd + avd + dre + strp + defp + hpp + gro)
              + (hp + hpr + str + def + clp + cld + reg + hit + rare + exp + gold + spc);
    }

    public void init()
    {
        lockflg = false;
        hp = hpr = str = def = spd = cl = clp = cld = reg = avd = hit = red = eqd = rare = exp = gold = cool = dre = bld = mir = spc = gro = 0;
        rarer = score = id = strp = defp = hpp = 0;
        code = 0;
    }

    /// <summary>True when the slot holds no item (its high half is 0).</summary>
    public bool IsEmpty => code >> 32 == 0;

    /// <summary>The numeric key of sort order <paramref name="flg"/> (1-25, 28-30); 0 for the others.</summary>
    public int Key(int flg) => flg switch
    {
        1 => hp, 2 => hpr, 3 => str, 4 => def, 5 => spd, 6 => cl, 7 => clp, 8 => cld, 9 => reg, 10 => avd,
        11 => hit, 12 => red, 13 => eqd, 14 => rare, 15 => exp, 16 => gold, 17 => cool, 18 => dre, 19 => bld,
        20 => mir, 21 => spc, 22 => gro, 23 => rarer, 24 => score, 25 => id, 28 => strp, 29 => defp, 30 => hpp,
        _ => 0,
    };
}
