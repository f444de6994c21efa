using Game.Core;
using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Data;
using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// Controller of the "party" screen: the three party members, the roster of owned and unlockable characters,
/// the detail pages of the shown character, growth and unlocking for hearts, growth reset and the equipment sets.
/// </summary>
public partial class partyMgr : Core.functions
{
    /// <summary>Which party member (1-3) the screen opens on, 0 for none; set by the screen that leads here.</summary>
    public static int selectchar { get => ProcessState.Current.selectchar; set => ProcessState.Current.selectchar = value; }

    /// <summary>Skip the growth confirmation; lasts until the program ends, never saved.</summary>
    public static bool chartoggle { get => ProcessState.Current.chartoggle; set => ProcessState.Current.chartoggle = value; }

    /// <summary>The roster entries, in list order.</summary>
    public readonly List<ButtonAction> charlist = [];

    /// <summary>The shown character, 0 for an empty party position.</summary>
    public int currentcharid;

    /// <summary>Field of the pending growth action, or -1 for an unlock.</summary>
    public int currentskillindex;

    /// <summary>A detail page is open.</summary>
    public bool ovflg;

    public static readonly int[] hartcostup = [1, 1, 1, 3, 10];
    public const int UnlockCost = 10;
    public const int LevelCap = 20;

    private static readonly Color Chosen = new(1f, 0.5f, 0.5f);
    private static readonly Color ChosenPicture = new(0.6f, 0.6f, 0.6f);
    private static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f);

    protected override void Start()
    {
        loadInit();
        textSetInit();
        charlist.Clear();
        int[] party = members();
        if (selectchar is >= 1 and <= 3)
        {
            int m = selectchar - 1, id = party[m];
            listrefresh(id);
            if (id != 0) showov1();
            else
            {
                // An empty position shows nothing; the choice is used up all the same.
                selectchar = 0;
                getshortpress(m, 0);
            }
        }
        else
        {
            listrefresh(party[0]);
            if (party[0] == 0) getshortpress(0, 0);
        }
        var toggle = FindElement("skiptoggle")?.GetComponent<Toggle>();
        toggle?.SetIsOnWithoutNotify(chartoggle);
    }

    // ---- player state helpers ----

    /// <summary>The three party members in party order (0 = empty position).</summary>
    public int[] members() => Player.PartyMembers();

    private void setmembers(int[] m) => nowparty(PlayerState.PartyWord(m), true);

    public bool isowned(int id) => HasBit(nowopenchar, id);

    public bool canopen(int id) => HasBit(nowcanopenchar, id);

    private static bool HasBit(int[] set, int id) => id >= 0 && id < 128 && ((set[3 - id / 32] >> (id % 32)) & 1) != 0;

    /// <summary>Growth field k of a character: 0 the rank, 1-4 the skill levels.</summary>
    public int field(int id, int k) => PlayerState.SkillLevel(nowskilllv[id], k);

    private void setfield(int id, int k, int v) => nowskilllv[id] = PlayerState.WithSkillLevel(nowskilllv[id], k, v);

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- nodes ----

    private Text? TextOf(string name) => FindElement(name)?.GetComponent<Text>();

    private void SetInteractable(string name, bool on)
    {
        var b = FindElement(name)?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    private void SetImageColor(Node? n, Color c)
    {
        var img = n?.GetComponent<Image>();
        if (img != null) img.Color = c;
    }

    private Node? PartyButton(int m) => FindElement("party" + m);

    private void SetPartyLabel(string label)
    {
        var t = FindElement("partybtn")?.Find("Text")?.GetComponent<Text>();
        if (t != null) t.Value = label;
    }

    private void SetButtons(bool details, bool equip, bool party, bool growth)
    {
        SetInteractable("details", details);
        for (int k = 0; k < 3; k++) SetInteractable("equip" + k, equip);
        SetInteractable("partybtn", party);
        SetInteractable("growth", growth);
    }

    // ---- roster ----

    /// <summary>Redraws the party row and the roster, highlighting <paramref name="charid"/>.</summary>
    public void listrefresh(int charid)
    {
        DrawParty();
        int[] party = members();
        int at = charid == 0 ? -1 : Array.IndexOf(party, charid);
        if (at >= 0)
        {
            var b = PartyButton(at);
            SetImageColor(b, Chosen);
            SetImageColor(b?.Find("Image"), ChosenPicture);
            setparam(charid);
            selectchar = 0;
        }
        BuildList(charid, party);
    }

    private void DrawParty()
    {
        int[] party = members();
        for (int m = 0; m < 3; m++)
        {
            int id = party[m];
            string rank = id == 0 ? "" : Num(field(id, 0));
            foreach (string name in new[] { "party" + m, "pos" + m })
            {
                var n = FindElement(name);
                if (n == null) continue;
                var pic = n.Find("Image")?.GetComponent<Image>();
                if (pic != null) pic.Sprite = Sprite.Get(ArtKeys.Portrait(id));
                var t = n.Find("rank")?.GetComponent<Text>();
                if (t != null) t.Value = rank;
            }
            var action = PartyButton(m)?.GetComponent<ButtonAction>();
            if (action != null) action.id = id;
        }
    }

    private void BuildList(int charid, int[] party)
    {
        var template = FindElement("charEntry");
        var scroll = FindElement("charlist")?.GetComponent<ScrollView>();
        charlist.Clear();
        if (template == null || scroll == null) return;
        var content = scroll.Content;
        content.DestroyChildren();
        var ids = new List<int>();
        // The roster knows characters up to the end of the character table.
        for (int i = 1; i < Math.Min(128, Characters.Count); i++)
        {
            // What the player owns stays listed even when a login withdraws it; others only while released.
            bool owned = isowned(i);
            if (owned ? Array.IndexOf(party, i) < 0 : canopen(i) && Availability.released(i)) ids.Add(i);
        }
        float h = Scenes.PartyLayout.EntryHeight;
        content.Size = new Vector2(content.Size.X, Math.Max(scroll.Viewport.Size.Y, ids.Count * h));
        for (int p = 0; p < ids.Count; p++)
        {
            int i = ids[p];
            bool owned = isowned(i);
            var entry = Node.Instantiate(template, content);
            entry.Name = "char" + i;
            entry.LocalPosition = new Vector3(0, content.Size.Y / 2 - h * (p + 0.5f), 0);
            entry.Find("name")!.GetComponent<Text>()!.Value = Characters.charName[i, 0];
            entry.Find("detail")!.GetComponent<Text>()!.Value = owned
                ? Characters.charName[i, 1] + " RANK<b><color=#bf0000ff>" + Num(field(i, 0)) + "</color></b>"
                : Characters.charName[i, 1] + "【未開放】";
            entry.Find("hint")?.SetActive(!owned);
            var pic = entry.Find("icon/Image")!;
            pic.GetComponent<Image>()!.Sprite = Sprite.Get(ArtKeys.Portrait(i));
            if (!owned)
            {
                SetImageColor(entry, Dimmed);
                SetImageColor(pic, Dimmed);
            }
            if (i == charid)
            {
                SetImageColor(entry, Chosen);
                SetImageColor(pic, ChosenPicture);
            }
            var action = entry.AddComponent<ButtonAction>();
            action.index = 3 + p;
            action.id = i;
            charlist.Add(action);
        }
    }

    /// <summary>A roster button was tapped: show that character.</summary>
    public void getshortpress(int index, int id)
    {
        for (int m = 0; m < 3; m++)
        {
            var b = PartyButton(m);
            SetImageColor(b, Color.White);
            SetImageColor(b?.Find("Image"), Dimmed);
        }
        foreach (var entry in charlist)
        {
            if (entry.IsDestroyed) continue;
            var c = isowned(entry.id) ? Color.White : Dimmed;
            SetImageColor(entry.Node, c);
            SetImageColor(entry.Node.Find("icon/Image"), c);
        }
        SetInteractable("details", true);
        if (index < 3)
        {
            var b = PartyButton(index);
            SetImageColor(b, Chosen);
            SetImageColor(b?.Find("Image"), ChosenPicture);
            setparam(id);
            SetButtons(true, true, true, true);
            SetPartyLabel("パーティ解除");
        }
        else
        {
            var entry = charlist.Find(e => e.index == index);
            if (entry != null)
            {
                SetImageColor(entry.Node, Chosen);
                SetImageColor(entry.Node.Find("icon/Image"), Color.White);
            }
            setparam(id);
            bool owned = isowned(id);
            SetButtons(true, false, owned, owned);
            SetPartyLabel("パーティ合流");
        }
        if (id == 0) SetButtons(false, false, false, false);
    }

    /// <summary>A roster button was held: show the character and open its details, or offer to unlock it.</summary>
    public void getlongpress(int index, int id)
    {
        if (id == 0) return;
        getshortpress(index, id);
        if (isowned(id)) showov1();
        else showov3(-1);
    }

    // ---- detail pages ----

    public void showov1()
    {
        hideov(2);
        showov(1);
        ovflg = true;
    }

    public void showov2()
    {
        hideov(1);
        showov(2);
        ovflg = true;
    }

    public void hideov1() => HidePages();
    public void hideov2() => HidePages();

    private void HidePages()
    {
        hideov(1);
        hideov(2);
        ovflg = false;
    }
}
