using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Data;
using Game.Platform;
using Game.Runtime;

namespace Game.Equipment;

/// <summary>
/// Controller of the "equip" screen: the party's six equipped slots, the inventory list with its NEW
/// markers and sort orders, the detail panel of the selected slot, and the actions on it (the other
/// partial files). Slots 0-5 are equipped (2m and 2m + 1 belong to member m), 6-233 the inventory,
/// kept compact: no empty slot stands before an occupied one.
/// </summary>
public partial class equipMgr : Core.functions
{
    public const int SlotCount = 234;
    public const int FirstInventory = 6;
    public const int LastSlot = SlotCount - 1;
    /// <summary>Above this many items battles cannot be started; the count shows it.</summary>
    public const int ItemLimit = 200;

    /// <summary>NEW markers: slot s (element pair s) is bit s % 64 of word s / 64. Process-wide, not saved.</summary>
    public static ulong[] newarray { get => Core.ProcessState.Current.newarray; set => Core.ProcessState.Current.newarray = value; }

    /// <summary>Labels of the sort orders by key; the last one is never used.</summary>
    public static readonly string[] sortname =
    [
        "未選択", "体力順", "自動回復順", "攻撃順", "防御順", "攻撃速度順", "会心率順", "会心倍率順", "会心防御順",
        "弱体耐性順", "回避率順", "命中率順", "被ダメ軽減率", "装備入手率順", "レア増加率順", "経験増加順", "金額増加順",
        "スキル速度減", "死亡復帰順", "吸血順", "反射順", "弱体特攻順", "レベル順", "レアランク順", "総合力順",
        "種類別順", "ロック", "NEW", "攻撃増加率", "防御増加率", "HP増加率", "",
    ];

    public const int SortKeyCount = 31;

    /// <summary>Frame pictures and lock icons: 0 normal frame, 1 selected frame, 2 unlocked, 3 locked.</summary>
    public Sprite[] UISprite =
    [
        Sprite.Get(ArtKeys.ItemFrame), Sprite.Get(ArtKeys.ItemFrameSelected), Sprite.Get(ArtKeys.Ui("unlocked")), Sprite.Get(ArtKeys.Ui("locked")),
    ];

    public List<Node> itemlist = [];
    /// <summary>The selected slot, 0-233.</summary>
    public int maincurrent;
    public equipSortParam[] esp = [];
    public int[] itemvalue = EquipTables.itemvalue;

    /// <summary>A party member's name and portrait.</summary>
    internal sealed record MemberView(Text Name, Image Image);
    /// <summary>An item tile: its own image is the tinted frame, with the picture and lock icon on it.</summary>
    internal sealed record TileView(Image Frame, Image Picture, Image Lock);
    /// <summary>A stored set: its three members, the frames and pictures of its six items, and its apply button.</summary>
    internal sealed record SetView(Image[] Members, Image[] Frames, Image[] Pictures, Button Apply);

    // The main view: the party and its equipped tiles, the list, the detail panel and its buttons.
    [Core.Bound] internal readonly MemberView[] member = new MemberView[3];
    [Core.Bound] internal readonly TileView[] eq = new TileView[FirstInventory];
    [Core.Bound] internal Image sellchecklamp = null!;
    [Core.Bound] internal Text sellchecktext = null!, counttext = null!, sorttext = null!;
    [Core.Bound] internal ScrollView itemscroll = null!;
    [Core.Bound] internal Node itemEntry = null!;
    [Core.Bound] internal Image detailframe = null!, detailimage = null!, detaillock = null!;
    [Core.Bound] internal Text detailtitle = null!, selltext = null!, detailtext = null!, lockbuttontext = null!;
    [Core.Bound] internal Button equipbutton = null!, lockbutton = null!, sellbutton = null!, mainpowerup = null!;
    /// <summary>The nodes of <see cref="PowerUpNodes"/>, in that order.</summary>
    [Core.Bound] internal readonly Node[] powerupnodes = new Node[4];
    // Overlay 1: the equip targets, the item and the comparison.
    [Core.Bound] internal readonly MemberView[] ov1member = new MemberView[3];
    [Core.Bound] internal readonly TileView[] ov1eq = new TileView[FirstInventory];
    [Core.Bound] internal readonly Text[] ov1eqlabel = new Text[FirstInventory];
    [Core.Bound] internal Node ov1owner = null!;
    [Core.Bound] internal Image ov1ownerimage = null!, ov1frame = null!, ov1image = null!, ov1lock = null!, ov1target = null!;
    [Core.Bound] internal Text ov1ownertext = null!, ov1title = null!, ov1sell = null!, ov1text = null!, ov1equipbuttontext = null!, ov1lockbuttontext = null!;
    [Core.Bound] internal Button ov1equipbutton = null!, ov1sellbutton = null!;
    [Core.Bound] internal Text[] ov1stat = null!;
    // Overlays 3-9: sale, bulk sale, power-up, sets and the message.
    [Core.Bound] internal Text ov3title = null!, ov3text = null!, ov5title = null!, ov5text = null!, ov9text = null!;
    [Core.Bound] internal Image ov3frame = null!, ov3image = null!;
    [Core.Bound] internal readonly Button[] rare = new Button[8];
    [Core.Bound] internal Button ov6ok = null!;
    [Core.Bound] internal Text ov6need = null!, ov6money = null!, ov6hart = null!, ov6before = null!, ov6after = null!, ov7before = null!, ov7after = null!;
    [Core.Bound] internal readonly SetView[] set = new SetView[2];

    protected override void Start()
    {
        loadInit();
        textSetInit();
        itemlist = [];
        ShowParty();
        DrawSellCheck();
        esp = new equipSortParam[SlotCount];
        for (int s = 0; s < SlotCount; s++)
        {
            esp[s] = new equipSortParam();
            FillRecord(s);
        }
        if ((ClearedCount(0) & 4) == 0)
            foreach (var node in powerupnodes) node.SetActive(false);
        itemsort(0);
        listrefresh();
        selecteq(FirstInventory);
    }

    /// <summary>Nodes that appear once four difficulties of the first stage are cleared.</summary>
    public static readonly string[] PowerUpNodes = ["powerupbutton", "powerupText", "mainpowerup", "labbutton"];

    /// <summary>Cleared difficulties of stage s (low three bits of its progress field).</summary>
    public int ClearedCount(int s) => Player.ClearedCount(s);

    // ---- slots --------------------------------------------------------------------------------

    public ulong SlotCode(int s) => ItemCode.code(nowequipitem[2 * s], nowequipitem[2 * s + 1]);

    public bool IsEmptySlot(int s) => nowequipitem[2 * s] == 0;

    /// <summary>Writes a code into slot s and its sort record; a code without high half empties the slot.</summary>
    protected void SetSlot(int s, ulong code)
    {
        int hi = (int)(code >> 32);
        nowequipitem[2 * s] = hi;
        nowequipitem[2 * s + 1] = hi == 0 ? 0 : (int)code;
        FillRecord(s);
    }

    protected void ClearSlot(int s) => SetSlot(s, 0);

    private void FillRecord(int s)
    {
        ulong c = SlotCode(s);
        if (IsEmptySlot(s)) esp[s].init();
        else esp[s].setparam(c, getEquipitemID(c));
    }

    /// <summary>Exchanges two slots: codes, sort records and NEW markers travel together.</summary>
    protected void SwapSlots(int a, int b)
    {
        if (a == b) return;
        (nowequipitem[2 * a], nowequipitem[2 * b]) = (nowequipitem[2 * b], nowequipitem[2 * a]);
        (nowequipitem[2 * a + 1], nowequipitem[2 * b + 1]) = (nowequipitem[2 * b + 1], nowequipitem[2 * a + 1]);
        (esp[a], esp[b]) = (esp[b], esp[a]);
        bool na = IsNew(a), nb = IsNew(b);
        SetNew(a, nb);
        SetNew(b, na);
    }

    /// <summary>First empty inventory slot, or -1 when the inventory is full.</summary>
    protected int FirstEmptyInventory()
    {
        for (int s = FirstInventory; s < SlotCount; s++)
            if (IsEmptySlot(s)) return s;
        return -1;
    }

    public static bool IsNew(int s) => (newarray[s / 64] >> (s % 64) & 1) != 0;

    public static void SetNew(int s, bool on)
    {
        if (on) newarray[s / 64] |= 1UL << (s % 64);
        else newarray[s / 64] &= ~(1UL << (s % 64));
    }

    /// <summary>Occupied slots among all 234, equipped ones included.</summary>
    public int ItemCount() => Player.ItemCount();

    protected int[] Members() => Player.PartyMembers();

    protected static Sprite ItemSprite(int id) => Sprite.Get(ArtKeys.Item(id >= 0 && id <= ArtKeys.MaxItem ? id : 0));

    protected static Sprite CharSprite(int id) => Sprite.Get(ArtKeys.Portrait(id >= 0 && id <= ArtKeys.MaxCharacter ? id : 0));

    protected static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    protected static void SetImage(Node? n, Sprite? sprite = null, Color? color = null)
    {
        var img = n?.GetComponent<Image>();
        if (img == null) return;
        SetImage(img, sprite, color);
    }

    protected static void SetImage(Image img, Sprite? sprite = null, Color? color = null)
    {
        if (sprite != null) img.Sprite = sprite;
        if (color is Color c) img.Color = c;
    }

    protected static void SetLabel(Text t, string value) => t.Value = value;

    protected static void SetInteractable(Button b, bool on) => b.Interactable = on;

    protected static void SetLabel(Node? n, string value)
    {
        var t = n?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    protected static void SetInteractable(Node? n, bool on)
    {
        var b = n?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    /// <summary>Names and pictures of the three party members, in the main view and in overlay 1.</summary>
    protected void ShowParty()
    {
        var members = Members();
        for (int m = 0; m < 3; m++)
            foreach (var view in new[] { member[m], ov1member[m] })
            {
                int id = members[m];
                SetLabel(view.Name, id > 0 && id < Characters.charName.GetLength(0) ? Characters.charName[id, 0] : "---");
                SetImage(view.Image, CharSprite(id));
            }
    }

    // ---- list ---------------------------------------------------------------------------------

    /// <summary>Rebuilds the equipped-slot icons, the inventory list and the item count.</summary>
    public void listrefresh()
    {
        for (int i = 0; i < FirstInventory; i++)
        {
            DrawSlotIcon(eq[i], i);
            DrawSlotIcon(ov1eq[i], i);
            SetImage(eq[i].Frame, UISprite[i == maincurrent ? 1 : 0]);
        }

        foreach (var e in itemlist) e.Destroy();
        itemlist.Clear();
        var template = itemEntry;
        var scroll = itemscroll;
        {
            var content = scroll.Content;
            int occupied = 0;
            for (int s = FirstInventory; s < SlotCount; s++)
                if (!IsEmptySlot(s)) occupied++;
            int rows = (occupied + Scenes.EquipLayout.Columns - 1) / Scenes.EquipLayout.Columns;
            content.Size = new Vector2(content.Size.X, Math.Max(scroll.Viewport.Size.Y, rows * Scenes.EquipLayout.Cell + Scenes.EquipLayout.ListPadding * 2));
            scroll.Layout();
            for (int s = FirstInventory; s < SlotCount; s++)
            {
                if (IsEmptySlot(s)) continue;
                AddEntry(template, content, scroll.Viewport, s);
            }
        }

        SetLabel(counttext, N(ItemCount()) + "/" + N(ItemLimit));
    }

    private void DrawSlotIcon(TileView slot, int s)
    {
        ulong c = SlotCode(s);
        SetImage(slot.Lock, UISprite[(c & ItemCode.LockFlag) != 0 ? 3 : 2]);
        SetImage(slot.Picture, ItemSprite(IsEmptySlot(s) ? 0 : getEquipitemID(c)));
        SetImage(slot.Frame, color: getEquipitemrareColor(c));
    }

    private void AddEntry(Node template, Node content, Node viewport, int s)
    {
        ulong c = SlotCode(s);
        var entry = Node.Instantiate(template, content);
        int p = itemlist.Count;
        entry.Name = "item" + N(s);
        float cell = Scenes.EquipLayout.Cell, pad = Scenes.EquipLayout.ListPadding;
        entry.LocalPosition = new Vector3(
            -content.Size.X / 2 + pad + cell * (p % Scenes.EquipLayout.Columns + 0.5f),
            content.Size.Y / 2 - pad - cell * (p / Scenes.EquipLayout.Columns + 0.5f), 0);
        itemlist.Add(entry);

        var frame = entry.Part<Image>("");
        frame.Color = getEquipitemrareColor(c);
        frame.Sprite = UISprite[s == maincurrent ? 1 : 0];
        var picture = entry.Part<Image>("Image");
        picture.Sprite = ItemSprite(getEquipitemID(c));
        var lockIcon = entry.Part<Image>("lock");
        lockIcon.Sprite = UISprite[(c & ItemCode.LockFlag) != 0 ? 3 : 2];
        SetLabel(entry.Part<Text>("Text"), IsNew(s) ? "NEW" : "");

        var button = entry.Part<ButtonP>("");
        button.index = itemlist.Count + 5;
        button.id = 2 * itemlist.Count + 10;
        button.OnClick.AddListener(button.onclick);

        entry.AddComponent<ViewRectObserveComponent>().Initialize(viewport, visible => SetImageEnable(frame, picture, lockIcon, visible));
    }

    /// <summary>Switches a list entry's three pictures on or off as it scrolls in or out of view.</summary>
    public void SetImageEnable(Image image, Image image2, Image image3, bool isActive)
    {
        image.Enabled = isActive;
        image2.Enabled = isActive;
        image3.Enabled = isActive;
    }

    /// <summary>The list entry showing slot s, or null.</summary>
    protected Node? Entry(int s) => s >= FirstInventory && s - FirstInventory < itemlist.Count ? itemlist[s - FirstInventory] : null;

    // ---- sort ---------------------------------------------------------------------------------

    /// <summary>Sorts the inventory by key <paramref name="flg"/> (0 only closes gaps), saves and closes the sort menu.</summary>
    public void itemsort(int flg)
    {
        if (flg < 0 || flg >= SortKeyCount) return;
        SetLabel(sorttext, sortname[flg]);

        // Bubble sort: records change places only on a strict difference, so every order is stable.
        for (int i = FirstInventory; i < LastSlot; i++)
            for (int a = LastSlot; a > i; a--)
                if (Exchange(a - 1, a, flg)) SwapSlots(a - 1, a);
        if (flg != 0)
            for (int i = FirstInventory; i < LastSlot; i++)
                for (int a = LastSlot; a > i; a--)
                    if (esp[a - 1].IsEmpty && !esp[a].IsEmpty) SwapSlots(a - 1, a);

        listrefresh();
        save();
        hideov2();
        if (flg != 0 && !IsEmptySlot(FirstInventory))
        {
            selecteq(FirstInventory);
            itemscroll.ScrollToTop();
        }
    }

    private bool Exchange(int upper, int lower, int flg)
    {
        var u = esp[upper];
        var l = esp[lower];
        return flg switch
        {
            0 => u.IsEmpty,
            26 => !u.lockflg && l.lockflg,
            27 => !IsNew(upper) && IsNew(lower),
            _ => u.Key(flg) < l.Key(flg),
        };
    }

    public void showov2() => showov(2);
    public void hideov2() => hideov(2);

    // ---- selection ----------------------------------------------------------------------------

    /// <summary>Selects slot <paramref name="index"/> and fills the detail panel.</summary>
    public void selecteq(int index)
    {
        if (index < 0 || index >= SlotCount) return;
        // With nothing in the inventory an inventory place means the first equipped slot.
        if (index >= FirstInventory && itemlist.Count == 0) index = 0;

        ulong c = SlotCode(index);
        bool empty = IsEmptySlot(index);
        bool locked = (c & ItemCode.LockFlag) != 0;
        int rarity = getEquipitemrare(c);

        SetLabel(selltext, "売却額\n" + (empty ? "---" : N(itemvalue[rarity])));
        SetImage(detaillock, UISprite[locked ? 3 : 2]);
        SetLabel(lockbuttontext, locked ? "ロック解除" : "ロック");
        SetInteractable(sellbutton, !empty && !locked);
        SetInteractable(equipbutton, !empty);
        SetInteractable(lockbutton, !empty);
        SetInteractable(mainpowerup, !empty);
        SetImage(detailimage, ItemSprite(empty ? 0 : getEquipitemID(c)));
        SetImage(detailframe, color: getEquipitemrareColor(c));
        SetLabel(detailtitle, Title(c));
        SetLabel(detailtext, empty ? "" :
            getEquipitemstatStr(getEquipitemID(c)) + getEquipitemoptionStr(c, 0) + "\n"
            + getEquipitemoptionStr(c, 1) + getEquipitemoptionStr(c, 2) + "\n"
            + getEquipitemoptionStr(c, 3) + getEquipitemoptionStr(c, 4) + "\n"
            + getEquipitemoptionStr(c, 5) + getEquipitemoptionStr(c, 6));

        // The previous selection gets the normal frame back.
        if (maincurrent >= FirstInventory) SetImage(Entry(maincurrent), UISprite[0]);
        else if (maincurrent >= 0) SetImage(eq[maincurrent].Frame, UISprite[0]);

        if (index >= FirstInventory)
        {
            var entry = Entry(index);
            SetImage(entry, UISprite[1]);
            SetLabel(entry?.PartNode("Text"), "");
            SetNew(index, false);
        }
        else SetImage(eq[index].Frame, UISprite[1]);
        maincurrent = index;
    }

    /// <summary>Rarity label and item name ("---" for an empty slot).</summary>
    protected string Title(ulong c) => getEquipitemrareStr(c) + Battle.GameMgr.getEquipitemcode(getEquipitemID(c));

    protected static string getEquipitemstatStr(int id) => Battle.GameMgr.getEquipitemstatStr(id);
}
