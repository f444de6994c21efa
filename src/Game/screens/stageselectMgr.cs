using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Battle;
using Game.Core;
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

    internal sealed record PartySlot(Image Image, Text Rank);
    internal sealed record DifficultyButton(Button Button, Image Picture, Image Cover, Text Lv, Node LockMark);

    [Core.Bound] internal PartySlot[] PartySlots = null!;
    [Core.Bound] internal Image QuickImage = null!;
    [Core.Bound] internal Text QuickText = null!;
    /// <summary>The stage list and the template of its entries ("Text", "n2"-"n5", "char/Image").</summary>
    [Core.Bound] internal ScrollView StageList = null!;
    [Core.Bound] internal Node StageEntry = null!;
    [Core.Bound] internal Text DifficultyTitle = null!;
    [Core.Bound] internal DifficultyButton[] Difficulties = null!;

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
            var slot = PartySlots[m];
            int id = members[m];
            slot.Image.Sprite = Sprite.Get(ArtKeys.Portrait(id));
            slot.Rank.Value = id == 0 ? "" : Player.Rank(id).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowQuickStart()
    {
        QuickImage.Sprite = Face(GameMgr.selectstage, GameMgr.selectstagelv);
        QuickText.Value = stagename[GameMgr.selectstage] + "\n【" + stagediff[GameMgr.selectstagelv] + "】";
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
        var template = StageEntry;
        var scroll = StageList;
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
            var button = entry.Part<Platform.ButtonP>("");
            button.index = s;
            button.OnClick.AddListener(button.onclickstage);
            entry.Part<Text>("Text").Value = stagename[s] + " Lv" + stagelv[s].ToString(CultureInfo.InvariantCulture) + "～";
            int c = ClearedCount(s);
            for (int k = 0; k < 4; k++) entry.PartNode("n" + (k + 2)).SetActive(c >= k + 1);
            entry.Part<Image>("char/Image").Sprite = Face(s, Math.Min(c, 4));
        }
        scroll.ScrollToTop();
    }

    /// <summary>Opens the difficulty choice of a stage.</summary>
    public void showov1(int index)
    {
        currentstage = index;
        DifficultyTitle.Value = stagename[index];
        int c = ClearedCount(index);
        for (int d = 0; d < 5; d++)
        {
            var (button, picture, cover, lv, lockmark) = Difficulties[d];
            lv.Value = "Lv" + (DifficultyLevelOffset[d] + stagelv[index]).ToString(CultureInfo.InvariantCulture);
            picture.Sprite = Face(index, d);
            bool open = Availability.nostage[index, d] && (d == 0 || c >= d);
            button.Interactable = open;
            var tint = open ? Color.White : Color.Black;
            picture.Color = tint;
            cover.Color = tint;
            lockmark.SetActive(!open);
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
