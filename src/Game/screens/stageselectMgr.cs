using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Battle;
using Game.Data;
using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// Stage select: lists the opened stages (highest first), opens the difficulty choice of a stage and
/// starts the battle, or repeats the last choice. Writes the choice into the battle's class-wide values.
/// </summary>
public class stageselectMgr : Core.functions
{
    /// <summary>Difficulty names by difficulty number.</summary>
    public static readonly string[] stagediff = Stages.stagediff;

    /// <summary>Level offset of each difficulty, as the combatant computation adds it.</summary>
    public static readonly int[] DifficultyLevelOffset = [0, 24, 45, 80, 150];

    public const int ItemLimit = 200;

    public string[] stagename = Stages.stagename;
    public int[] stagelv = Stages.stagelv;

    /// <summary>The stage whose difficulty overlay is open.</summary>
    public int currentstage;

    protected override void Start()
    {
        loadInit();
        textSetInit();
        ShowParty();
        ShowQuickStart();
        BuildStageList();
    }

    /// <summary>Cleared difficulties of stage s (the low three bits of its progress field).</summary>
    public int ClearedCount(int s) => Player.ClearedCount(s);

    private static Sprite Face(int stage, int difficulty) => Sprite.Get(ArtKeys.Portrait(Enemies.EnemyTable[stage, difficulty, 0, 0]));

    private void ShowParty()
    {
        int[] members = Player.PartyMembers();
        for (int m = 0; m < 3; m++)
        {
            var slot = FindElement("party" + m);
            if (slot == null) continue;
            int id = members[m];
            slot.Find("Image")!.GetComponent<Image>()!.Sprite = Sprite.Get(ArtKeys.Portrait(id));
            slot.Find("rank")!.GetComponent<Text>()!.Value = id == 0 ? "" : Player.Rank(id).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowQuickStart()
    {
        var quick = FindElement("quick");
        if (quick == null) return;
        quick.Find("Image")!.GetComponent<Image>()!.Sprite = Face(GameMgr.selectstage, GameMgr.selectstagelv);
        quick.Find("Text")!.GetComponent<Text>()!.Value = stagename[GameMgr.selectstage] + "\n【" + stagediff[GameMgr.selectstagelv] + "】";
    }

    /// <summary>Stages listed, top first: 14 down to 0, each only when the stage before it has a cleared difficulty.</summary>
    public List<int> ListedStages()
    {
        var list = new List<int>();
        for (int s = 14; s >= 0; s--)
            if (s == 0 || ClearedCount(s - 1) >= 1) list.Add(s);
        return list;
    }

    private void BuildStageList()
    {
        var template = FindElement("stageEntry");
        var scroll = FindElement("stagelist")?.GetComponent<ScrollView>();
        if (template == null || scroll == null) return;
        var content = scroll.Content;
        content.DestroyChildren();
        var stages = ListedStages();
        content.Size = new Vector2(content.Size.X, stages.Count * Scenes.StageSelectLayout.EntryHeight);
        for (int i = 0; i < stages.Count; i++)
        {
            int s = stages[i];
            var entry = Node.Instantiate(template, content);
            entry.Name = "stage" + s;
            entry.LocalPosition = new Vector3(0, content.Size.Y / 2 - Scenes.StageSelectLayout.EntryHeight * (i + 0.5f), 0);
            var button = entry.GetComponent<Platform.ButtonP>()!;
            button.index = s;
            button.OnClick.AddListener(button.onclickstage);
            entry.Find("Text")!.GetComponent<Text>()!.Value = stagename[s] + " Lv" + stagelv[s].ToString(CultureInfo.InvariantCulture) + "～";
            int c = ClearedCount(s);
            for (int k = 0; k < 4; k++) entry.Find("n" + (k + 2))!.SetActive(c >= k + 1);
            entry.Find("char/Image")!.GetComponent<Image>()!.Sprite = Face(s, Math.Min(c, 4));
        }
        scroll.ScrollToTop();
    }

    /// <summary>Opens the difficulty choice of a stage.</summary>
    public void showov1(int index)
    {
        currentstage = index;
        var box = Overlay(1)?.Find("box");
        if (box == null) return;
        box.Find("title")!.GetComponent<Text>()!.Value = stagename[index];
        int c = ClearedCount(index);
        for (int d = 0; d < 5; d++)
        {
            var b = box.Find("d" + d)!;
            var button = b.GetComponent<Button>()!;
            var picture = b.Find("Image")!.GetComponent<Image>()!;
            var cover = b.Find("cover")!.GetComponent<Image>()!;
            var lv = b.Find("lv")!.GetComponent<Text>()!;
            lv.Value = "Lv" + (DifficultyLevelOffset[d] + stagelv[index]).ToString(CultureInfo.InvariantCulture);
            picture.Sprite = Face(index, d);
            bool open = Availability.nostage[index, d] && (d == 0 || c >= d);
            button.Interactable = open;
            var tint = open ? Color.White : Color.Black;
            picture.Color = tint;
            cover.Color = tint;
            b.Find("lockmark")?.SetActive(!open);
            if (!Availability.nostage[index, d]) lv.Value = "未実装";
        }
        showov(1);
    }

    public void hideov1() => hideov(1);
    public void showov2() => showov(2);
    public void hideov2() => hideov(2);

    /// <summary>Occupied item slots: equipped and inventory pairs whose high half is non-zero.</summary>
    public int ItemCount() => Player.ItemCount();

    /// <summary>Starts the open stage at a difficulty, unless too many items are held.</summary>
    public void gamestart(int lv)
    {
        if (ItemCount() >= ItemLimit)
        {
            showov2();
            return;
        }
        GameMgr.selectstage = currentstage;
        GameMgr.selectstagelv = lv;
        GameMgr.selectstagebaselv = stagelv[currentstage];
        reloadMain();
    }

    /// <summary>Starts the last chosen stage and difficulty again.</summary>
    public void quickgamestart()
    {
        if (ItemCount() >= ItemLimit)
        {
            showov2();
            return;
        }
        reloadMain();
    }
}
