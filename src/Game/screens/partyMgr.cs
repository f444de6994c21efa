using System.Globalization;
using System.Numerics;
using Game.Art;
using Game.Core;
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

    /// <summary>A party position: its frame, portrait and rank.</summary>
    internal sealed record SlotView(Image Frame, Image Picture, Text Rank);
    /// <summary>The head of the main view and of each detail page: portrait, name, type and rank.</summary>
    internal sealed record HeadView(Image Face, Text Name, Text Type, Text Rank);
    /// <summary>The five skill lines of a detail page.</summary>
    internal sealed record SkillLines(Text[] Titles, Text[] Descs);
    /// <summary>An equipped item's button: the picture and the rarity frame.</summary>
    internal sealed record ItemView(Image Picture, Image Frame);
    /// <summary>A stored set: its six items (frame, picture), three members and the apply button.</summary>
    internal sealed record SetView(Image[] Frames, Image[] Pictures, Image[] Members, Button Apply);

    // The party row (and the positions of overlay 4), the roster and the main view.
    [Core.Bound] internal readonly SlotView[] partyslots = new SlotView[3], posslots = new SlotView[3];
    [Core.Bound] internal readonly ButtonAction[] partyactions = new ButtonAction[3];
    [Core.Bound] internal ScrollView charscroll = null!;
    [Core.Bound] internal Node charEntry = null!;
    /// <summary>The heads of the main view, page 1 and page 2.</summary>
    [Core.Bound] internal HeadView mainhead = null!, p1head = null!, p2head = null!;
    [Core.Bound] internal readonly Text[] mainvalues = new Text[4];
    [Core.Bound] internal readonly ItemView[] equipitems = new ItemView[2];
    /// <summary>"equip0" (the change button), then the two item buttons "equip1" and "equip2".</summary>
    [Core.Bound] internal readonly Button[] equipbuttons = new Button[3];
    [Core.Bound] internal Button details = null!, partybtn = null!, growth = null!;
    [Core.Bound] internal Text partybtntext = null!;
    // The detail pages, the confirmation, the sets, the message and the reset.
    [Core.Bound] internal readonly Text[] detaillines = new Text[DetailLines];
    [Core.Bound] internal SkillLines p1skills = null!, p2skills = null!;
    [Core.Bound] internal readonly Button[] growbuttons = new Button[5];
    [Core.Bound] internal readonly Text[] growcaptions = new Text[5], growcosts = new Text[5];
    [Core.Bound] internal Image cfface = null!;
    [Core.Bound] internal Text cftext = null!, cfcost = null!, setmsg = null!, rstext = null!, rscost = null!;
    [Core.Bound] internal Button cfok = null!;
    [Core.Bound] internal Toggle skiptoggle = null!;
    [Core.Bound] internal readonly SetView[] sets = new SetView[2];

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
        skiptoggle.SetIsOnWithoutNotify(chartoggle);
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

    private void SetImageColor(Node? n, Color c)
    {
        var img = n?.GetComponent<Image>();
        if (img != null) img.Color = c;
    }

    private void SetPartyLabel(string label) => partybtntext.Value = label;

    private void SetButtons(bool details, bool equip, bool party, bool growth)
    {
        this.details.Interactable = details;
        for (int k = 0; k < 3; k++) equipbuttons[k].Interactable = equip;
        partybtn.Interactable = party;
        this.growth.Interactable = growth;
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
            var b = partyslots[at];
            b.Frame.Color = Chosen;
            b.Picture.Color = ChosenPicture;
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
            foreach (var view in new[] { partyslots[m], posslots[m] })
            {
                view.Picture.Sprite = Sprite.Get(ArtKeys.Portrait(id));
                view.Rank.Value = rank;
            }
            partyactions[m].id = id;
        }
    }

    private void BuildList(int charid, int[] party)
    {
        var template = charEntry;
        var scroll = charscroll;
        charlist.Clear();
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
            entry.Part<Text>("name").Value = Characters.charName[i, 0];
            entry.Part<Text>("detail").Value = owned
                ? Characters.charName[i, 1] + " RANK<b><color=#bf0000ff>" + Num(field(i, 0)) + "</color></b>"
                : Characters.charName[i, 1] + "【未開放】";
            entry.PartNode("hint").SetActive(!owned);
            var pic = entry.PartNode("icon/Image");
            pic.Part<Image>("").Sprite = Sprite.Get(ArtKeys.Portrait(i));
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
            var b = partyslots[m];
            b.Frame.Color = Color.White;
            b.Picture.Color = Dimmed;
        }
        foreach (var entry in charlist)
        {
            if (entry.IsDestroyed) continue;
            var c = isowned(entry.id) ? Color.White : Dimmed;
            SetImageColor(entry.Node, c);
            SetImageColor(entry.Node.PartNode("icon/Image"), c);
        }
        details.Interactable = true;
        if (index < 3)
        {
            var b = partyslots[index];
            b.Frame.Color = Chosen;
            b.Picture.Color = ChosenPicture;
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
                SetImageColor(entry.Node.PartNode("icon/Image"), Color.White);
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
