using Game.Runtime;
using Game.Data;

namespace Game.Versus;

// The chosen floor: cost, reward, title and the enemy party with its equipment.
public partial class hkselectMgr
{
    /// <summary>Money it takes to enter depth d: (d / 10 + 1)^4 x 1500.</summary>
    public static long entrycost(int d)
    {
        long step = d / 10 + 1;
        return step * step * step * step * 1500;
    }

    /// <summary>Hearts for the first clear of depth d.</summary>
    public static long firstreward(int d) => d * 5L + 5;

    /// <summary>The floor hides its party when the disguise character stands in it.</summary>
    public static bool isdisguised(int d) => inrange(d) && Dungeon.isdisguised(d);

    /// <summary>Character shown for enemy slot s (0 = nobody): a flying object in place of everyone on a disguised floor.</summary>
    public static int shownchar(int d, int s)
    {
        if (!inrange(d)) return 0;
        int c = Dungeon.charAt(d, s);
        if (c == 0) return 0;
        return Dungeon.isdisguised(d) ? 72 + s % 3 : c;
    }

    /// <summary>Item code in column c (5-16) of depth d's row.</summary>
    public ulong itemcode(int d, int c) => inrange(d) ? stagetable[d, c] : 0;

    /// <summary>Picture shown for an item: on a disguised floor every item looks the same.</summary>
    public int shownitem(int d, ulong code)
    {
        if (code == 0) return 0;
        int id = getEquipitemID(code);
        return isdisguised(d) ? 45 : id <= Art.ArtKeys.MaxItem ? id : 0;
    }

    private static bool inrange(int d) => d >= 1 && d <= Dungeon.maxdepthcount;

    /// <summary>The slider moved: show the new depth and keep it as the chosen one.</summary>
    public void changevaluedepth()
    {
        int v = (int)depthslider.Value;
        setstagevalue(v);
        currentdepth = v;
    }

    private static readonly Color EmptyFrame = new(0.45f, 0.47f, 0.55f, 0.6f);

    /// <summary>Shows depth <paramref name="current"/>: reward, cost, title, enemies and their items.</summary>
    public void setstagevalue(int current)
    {
        bool first = current > record;
        Reward.Value = first ? "  (" + N(firstreward(current)) + ")" : "入手済";
        RewardImage.SetActive(first);
        Cost.Value = "挑戦コスト：　 " + N(entrycost(current));
        FloorTitle.Value = "ステージB" + N(current);

        for (int s = 0; s < 6; s++)
        {
            int c = shownchar(current, s);
            EnemyFaces[s].Sprite = CharSprite[c];
            // An empty place shows a dim frame: the party's "+" picture would read as a button to add someone.
            EnemyFaces[s].Color = c == 0 ? Color.Clear : Color.White;
            EnemyFrames[s].Color = c == 0 ? EmptyFrame : Color.White;
            for (int side = 0; side < 2; side++)
            {
                ulong code = itemcode(current, 5 + 2 * s + side);
                ItemPictures[2 * s + side].Sprite = ItemSprite[shownitem(current, code)];
                ItemTiles[2 * s + side].Color = getEquipitemrareColor(code);
            }
        }
        ButtonText.Value = "挑戦";
    }
}
