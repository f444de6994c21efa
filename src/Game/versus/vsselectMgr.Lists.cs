using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Versus;

public partial class vsselectMgr
{
    /// <summary>Height of one row of either list.</summary>
    public const float RowHeight = 106;

    /// <summary>Rows of the opponent list; the random battle also picks among this many.</summary>
    public const int ShownOpponents = 5;

    /// <summary>A party holding this character hides its members and level.</summary>
    public const int DisguiseChar = 61;
    public static readonly int[] DisguisePortraits = [72, 73, 74];

    public const string OpponentContent = "ovl4/inner/rlist/Viewport/Content";
    public const string LwContent = "ovl3/inner/rlist/Viewport/Content";

    private ulong? ownid => ulong.TryParse(Field(getvalues, UserRecord.Id), NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : null;

    /// <summary>Indexes of the opponent entries that are not the player's own, in list order.</summary>
    public List<int> others(OpponentEntry[] entries)
    {
        var own = ownid;
        var list = new List<int>();
        for (int j = 0; j < entries.Length; j++)
            if (entries[j].id != own) list.Add(j);
        return list;
    }

    private static Node Row(Node template, Node content, int i, int count)
    {
        if (i == 0)
        {
            content.DestroyChildren();
            var viewport = content.Parent!;
            content.Size = new Vector2(content.Size.X, Math.Max(viewport.Size.Y, count * RowHeight));
            viewport.Parent?.GetComponent<ScrollView>()?.ScrollToTop();
        }
        var row = Node.Instantiate(template, content);
        row.LocalPosition = new Vector3(0, content.Size.Y / 2 - RowHeight * (i + 0.5f), 0);
        return row;
    }

    private static void Portraits(Node row, int[] chars)
    {
        bool hidden = chars.Contains(DisguiseChar);
        for (int k = 0; k < 3; k++)
        {
            var img = row.Part<Image>("waku" + (k + 1) + "/mask/Image");
            img.Sprite = Sprite.Get(ArtKeys.Portrait(hidden ? DisguisePortraits[k] : chars[k]));
        }
    }

    private static string Level(int[] chars, long level) =>
        chars.Contains(DisguiseChar) ? "???" : level.ToString(CultureInfo.InvariantCulture);

    private static void Label(Node row, string child, string text)
    {
        row.Part<Text>(child).Value = text;
    }

    /// <summary>
    /// An opponent row's name line. Unranked players and the computer-held parties have position 0,
    /// which would read "0位" as if they led the ranking: they show no position.
    /// </summary>
    public static string opponentname(OpponentEntry e) =>
        (e.rank > 0 ? e.rank.ToString(CultureInfo.InvariantCulture) + "位:" : "") + e.name + "(" + Level(e.chars, e.level) + "Lv)";

    /// <summary>Opens the opponent list and builds its rows once: the six entries without the player's own, at most five.</summary>
    public void setrank()
    {
        showov4();
        if (rankingflg[0]) return;
        var entries = OpponentList.parse(LobbyCache.rankingstr);
        var content = opponentcontent;
        if (entries == null || content == null || ranklistprefab == null) return;
        var shown = others(entries).Take(ShownOpponents).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            int j = shown[i];
            var e = entries[j];
            var row = Row(ranklistprefab, content, i, shown.Count);
            row.Name = "opponent" + j;
            Label(row, "name", opponentname(e));
            Label(row, "pt", "獲得pt：" + e.points.ToString(CultureInfo.InvariantCulture) + "pt");
            Portraits(row, e.chars);
            row.Part<Button>("revbutton").OnClick.AddListener(() => vsmodefromlist(j, false));
        }
        rankingflg[0] = true;
    }

    /// <summary>Rows of a list built in one step; the rest follow on the next steps so no frame stalls.</summary>
    public const int RowsPerStep = 20;

    /// <summary>Builds the `lw` rows once (at most <see cref="LwRanking.MaxRows"/>); opens their overlay when <paramref name="flg"/>.</summary>
    public void setlwrank(bool flg)
    {
        if (flg) showov3();
        if (rankingflg[1] || lwrankingstr.Length == 0) return;
        var entries = LwRanking.parse(lwrankingstr);
        var content = lwcontent;
        if (content == null || lwranklistprefab == null) return;
        lwnone.SetActive(entries.Count == 0);
        rankingflg[1] = true;
        int built = lwrows(entries, content, lwranklistprefab, 0);
        if (built < entries.Count) StartCoroutine(lwrowslater(entries, content, lwranklistprefab, built));
    }

    private System.Collections.IEnumerator lwrowslater(List<LwEntry> entries, Node content, Node template, int from)
    {
        while (from < entries.Count)
        {
            yield return null;
            from = lwrows(entries, content, template, from);
        }
    }

    /// <summary>Builds up to <see cref="RowsPerStep"/> `lw` rows from index <paramref name="from"/>; returns the next index.</summary>
    private static int lwrows(List<LwEntry> entries, Node content, Node template, int from)
    {
        int end = Math.Min(entries.Count, from + RowsPerStep);
        for (int i = from; i < end; i++)
        {
            var e = entries[i];
            var row = Row(template, content, i, entries.Count);
            row.Name = "lw" + i;
            Label(row, "name", e.name + "(" + Level(e.chars, e.level) + "Lv)");
            Label(row, "pt", "獲得pt：" + e.points.ToString(CultureInfo.InvariantCulture) + "pt");
            Label(row, "rank", "順位  ：" + (i + 1).ToString(CultureInfo.InvariantCulture) + "位");
            Portraits(row, e.chars);
        }
        return end;
    }

    /// <summary>Starts a battle with bonus against one of the first five opponents that are not the player.</summary>
    public void randombattle()
    {
        var entries = OpponentList.parse(LobbyCache.rankingstr);
        if (entries == null) return;
        var candidates = others(entries);
        if (candidates.Count == 0) return;
        vsmodefromlist(candidates[Engine.Random.Range(0, Math.Min(ShownOpponents, candidates.Count))], true);
    }

    /// <summary>
    /// Hands opponent entry <paramref name="i"/> to the versus battle and asks the server to count the
    /// challenge; the battle starts when it is granted.
    /// </summary>
    public void vsmodefromlist(int i, bool bonus)
    {
        if (_challenging || !challengeable()) return;
        var entries = OpponentList.parse(LobbyCache.rankingstr);
        if (entries == null || i < 0 || i >= entries.Length) return;
        vsparamof(entries[i], bonus, GameMgrVs.vsparam);
        showov10();
        _challenging = true;
        _challengecost = int.TryParse(Field(getvalues, UserRecord.Challenges), NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int u) && u >= FreeChallenges;
        setaddchallenge();
    }

    /// <summary>
    /// The versus parameter block of an opponent: its three members in enemy slots 0, 2 and 4, the server id
    /// and the bonus in the codes of the empty slot 1, mode 2.
    /// </summary>
    public static void vsparamof(OpponentEntry e, bool bonus, ulong[] p)
    {
        Array.Clear(p);
        unchecked
        {
            p[0] = (ulong)e.level;
            p[1] = (uint)e.chars[0] | (ulong)(uint)e.chars[1] << 16 | (ulong)(uint)e.chars[2] << 32;
            p[2] = e.skills[0];
            p[3] = e.skills[1];
            p[4] = e.skills[2];
        }
        p[5] = e.items[0];
        p[6] = e.items[1];
        p[7] = e.id;
        p[8] = bonus ? 5UL : 0UL;
        p[9] = e.items[2];
        p[10] = e.items[3];
        p[13] = e.items[4];
        p[14] = e.items[5];
        for (int w = 0; w < 8; w++) p[17 + w] = e.trophies[w];
        p[25] = 2;
    }
}
