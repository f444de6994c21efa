using Game.Data;

namespace Game.Versus;

// Entering the chosen floor.
public partial class hkselectMgr
{
    /// <summary>Held items at which no floor can be entered: the drops would have nowhere to go.</summary>
    public const int ItemLimit = 200;

    /// <summary>Occupied item places: equipped and inventory pairs whose high half is non-zero (234 places).</summary>
    public int itemcount() => Player.ItemCount();

    /// <summary>Pays the entry cost and starts the chosen floor's battle in dungeon mode.</summary>
    public void vsstart()
    {
        int d = currentdepth;
        if (d < 1 || d > Math.Min(maxdepthcount, record + 1)) return;
        long cost = entrycost(d);
        if (cost >= nowmoney())
        {
            ButtonText.Value = "所持金不足";
            return;
        }
        // Checked before paying: a refused start must not cost anything.
        if (itemcount() >= ItemLimit)
        {
            showov3();
            return;
        }
        nowmoney(-cost);
        textSetMoney();

        if (GameMgrVs.vsparam is not { Length: 26 }) GameMgrVs.vsparam = new ulong[26];
        var p = GameMgrVs.vsparam;
        for (int c = 0; c < 17; c++) p[c] = stagetable[d, c];
        var trophies = Dungeon.trophywords(d);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;

        SaveAndLoad("MainVS");
    }

    public void showov3() => showov(3);
    public void hideov3() => hideov(3);
}
