using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Equipment;

/// <summary>
/// Controller of the "equiplab" screen: moves one option of a fully powered-up material item onto a
/// fully powered-up main item. The material is used up; the main item's later options may lose grades.
/// This file holds the choice of the two items and their lists; texts and the move itself live beside it.
/// </summary>
public partial class equiplabMgr : Core.functions
{
    /// <summary>Item slots the lab looks at: equipped 0-5 and the inventory.</summary>
    public const int SlotCount = 234;

    /// <summary>Resting heights of overlays 1-5 (index 0 unused).</summary>
    public static readonly float[] Parking = [0, 1600, 1600, 2400, 3200, 4000];

    /// <summary>Title of both panels while nothing is chosen.</summary>
    public const string NoChoiceTitle = "最初に本体を選択してください";
    public const string NoMaterialTitle = "素材を選択してください";

    public int maincurrent = -1;
    public int subcurrent = -1;
    [Core.Bound] public Slider mainopslider = null!;
    [Core.Bound] public Slider subopslider = null!;
    public readonly List<Node> mitemlist = [];
    public readonly List<Node> sitemlist = [];

    protected override ItemTextForm itemtextform => ItemTextForm.Lab;

    /// <summary>An item picture in its frame, its title and its option lines.</summary>
    public sealed record ItemView(Image Frame, Image Picture, Text Title, Text Text);

    /// <summary>An item list: its scroll view, the entry template ("Image", "lock", "Text") and the note shown when empty.</summary>
    public sealed record ItemList(ScrollView Scroll, Node Template, Node None);

    [Core.Bound] internal ItemView MainView = null!, SubView = null!, Ov1View = null!, Ov2View = null!, Ov3MainView = null!, Ov3SubView = null!, Ov4View = null!, Ov5View = null!;
    [Core.Bound] internal ItemList MList = null!, SList = null!;
    [Core.Bound] internal Text Ov4Before = null!, Ov4After = null!, Ov5Before = null!, Ov5After = null!;
    [Core.Bound] internal Button SubSelectButton = null!, Ov1NextButton = null!, OpSelectButton = null!, Ov2NextButton = null!, Ov3NextButton = null!;

    protected override void Start()
    {
        loadInit();
        textSetInit();
        for (int n = 1; n <= 5; n++) SetOverlayParking(n, Parking[n]);
        mitemlist.Clear();
        sitemlist.Clear();
        resetchoice();
    }

    /// <summary>The code in slot s (0 when empty).</summary>
    public ulong slotcode(int s) =>
        s < 0 || s >= SlotCount || nowequipitem[2 * s] == 0 ? 0 : ItemCode.code(nowequipitem[2 * s], nowequipitem[2 * s + 1]);

    /// <summary>Every option that can be powered up has reached its rarity's cap; resistances do not count.</summary>
    public static bool isfullpowered(ulong a)
    {
        int cap = EquipTables.GradeCap[ItemCode.getEquipitemrare(a)];
        for (int i = 0; i < 7; i++)
        {
            int b = ItemCode.option(a, i), k = b / 8;
            if (k == 0 || k == 26) continue;
            if (b % 8 < cap) return false;
        }
        return true;
    }

    /// <summary>Slots offered as main item: occupied, with options, fully powered up (locked ones too).</summary>
    public List<int> mainslots()
    {
        var list = new List<int>();
        for (int s = 0; s < SlotCount; s++)
        {
            ulong c = slotcode(s);
            if (c != 0 && ItemCode.option(c, 0) != 0 && isfullpowered(c)) list.Add(s);
        }
        return list;
    }

    /// <summary>Slots offered as material for the chosen main item: unlocked, at least its rarity, fully powered up.</summary>
    public List<int> subslots()
    {
        var list = new List<int>();
        ulong main = slotcode(maincurrent);
        if (main == 0) return list;
        int r = ItemCode.getEquipitemrare(main);
        for (int s = 0; s < SlotCount; s++)
        {
            if (s == maincurrent) continue;
            ulong c = slotcode(s);
            if (c != 0 && (c & ItemCode.LockFlag) == 0 && ItemCode.getEquipitemrare(c) >= r && isfullpowered(c)) list.Add(s);
        }
        return list;
    }

    public void mlistrefresh() => buildlist(MList, mitemlist, mainslots(), true);

    public void slistrefresh() => buildlist(SList, sitemlist, subslots(), false);

    private void buildlist(ItemList list, List<Node> entries, List<int> slots, bool main)
    {
        foreach (var e in entries) e.Destroy();
        entries.Clear();
        var template = list.Template;
        var scroll = list.Scroll;
        var content = scroll.Content;
        float cell = Scenes.EquipLabLayout.EntryCell;
        int cols = Math.Max(1, (int)(content.Size.X / cell));
        int rows = (slots.Count + cols - 1) / cols;
        content.Size = new Vector2(content.Size.X, Math.Max(rows * cell, scroll.Viewport.Size.Y));
        for (int k = 0; k < slots.Count; k++)
        {
            int s = slots[k];
            ulong c = slotcode(s);
            var entry = Node.Instantiate(template, content);
            entry.Name = (main ? "m" : "s") + s;
            entry.LocalPosition = new Vector3(-content.Size.X / 2 + cell * (k % cols + 0.5f), content.Size.Y / 2 - cell * (k / cols + 0.5f), 0);
            var button = entry.Part<Platform.ButtonP>("");
            button.index = s;
            button.id = 2 * s;
            button.OnClick.AddListener(main ? button.onclick3 : button.onclick4);
            entry.Part<Image>("").Color = getEquipitemrareColor(c);
            entry.Part<Image>("Image").Sprite = Sprite.Get(ArtKeys.Item(getEquipitemID(c)));
            bool locked = main && (c & ItemCode.LockFlag) != 0;
            entry.Part<Image>("lock").Sprite = Sprite.Get(ArtKeys.Ui(locked ? "locked" : "unlocked"));
            entry.Part<Text>("Text").Value = s <= 5 ? "Equip" : "";
            entries.Add(entry);
        }
        list.None.SetActive(slots.Count == 0);
        scroll.ScrollToTop();
    }

    /// <summary>Chooses the main item; any material chosen before is dropped.</summary>
    public void mselecteq(int index)
    {
        ulong c = slotcode(index);
        if (c == 0) return;
        showitem(Ov1View, c, itemlist(c));
        showitem(MainView, c, itemlist(c));
        clearitem(Ov2View);
        clearitem(SubView);
        SubView.Title.Value = NoMaterialTitle;
        subcurrent = -1;
        setbuttons(material: true, option: false, confirm: false);
        maincurrent = index;
    }

    /// <summary>Chooses the material for the chosen main item.</summary>
    public void sselecteq(int index)
    {
        ulong c = slotcode(index);
        if (c == 0 || maincurrent < 0 || index == maincurrent) return;
        showitem(Ov2View, c, itemlist(c));
        showitem(SubView, c, itemlist(c));
        setbuttons(material: true, option: true, confirm: false);
        subcurrent = index;
    }

    /// <summary>The seven options of a code in the lab form, one per line.</summary>
    private string itemlist(ulong c)
    {
        var lines = new string[7];
        for (int i = 0; i < 7; i++) lines[i] = getEquipitemoptionStr(c, i, false);
        return string.Join("\n", lines);
    }

    /// <summary>Title line of a code: rarity label and name.</summary>
    public string itemtitle(ulong c) => getEquipitemrareStr(c) + Battle.GameMgr.getEquipitemcode(getEquipitemID(c));

    /// <summary>Fills an item view: picture, frame, title and text.</summary>
    private void showitem(ItemView view, ulong c, string text, string? title = null)
    {
        setpicture(view, getEquipitemID(c), getEquipitemrareColor(c));
        view.Title.Value = title ?? itemtitle(c);
        view.Text.Value = text;
    }

    private void clearitem(ItemView view)
    {
        setpicture(view, 0, Color.White);
        view.Title.Value = "";
        view.Text.Value = "";
    }

    private void setpicture(ItemView view, int id, Color frame)
    {
        view.Picture.Sprite = Sprite.Get(ArtKeys.Item(id));
        view.Frame.Color = frame;
    }

    private void setbuttons(bool material, bool option, bool confirm)
    {
        SubSelectButton.Interactable = material;
        Ov1NextButton.Interactable = material;
        OpSelectButton.Interactable = option;
        Ov2NextButton.Interactable = option;
        Ov3NextButton.Interactable = confirm;
    }

    public void showov1() => showov(1);

    public void hideov1() => hideov(1);

    /// <summary>Opens the material list, rebuilt for the current main item.</summary>
    public void showov2()
    {
        if (slotcode(maincurrent) == 0) return;
        slistrefresh();
        showov(2);
    }

    public void hideov2() => hideov(2);

    /// <summary>Overlay 1's way on: close the main list and open the material list.</summary>
    public void ov1next()
    {
        if (slotcode(maincurrent) == 0) return;
        hideov1();
        showov2();
    }

    /// <summary>Overlay 2's way on: close the material list and open the option choice.</summary>
    public void ov2next()
    {
        if (slotcode(subcurrent) == 0) return;
        hideov2();
        showov3();
    }
}
