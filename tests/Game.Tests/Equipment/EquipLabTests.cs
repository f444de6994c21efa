using Game.Art;
using Game.Battle;
using Game.Equipment;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Equipment;

public class EquipLabTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly ScriptedRandom _random = new([]);
    private readonly Engine _engine;

    public EquipLabTests()
    {
        _engine = new Engine(new Runtime.Platform { Preferences = _store, Random = _random });
        GameApp.Register(_engine);
    }

    private static ulong Code(int id, params int[] options)
    {
        ulong c = (ulong)id << 56;
        for (int i = 0; i < options.Length; i++) c |= (ulong)options[i] << (48 - 8 * i);
        return c;
    }

    private static int Opt(int kind, int grade) => kind * 8 + grade;

    /// <summary>An item of the given rarity with every option of one kind at the rarity's cap.</summary>
    private static ulong Full(int id, int rarity, int kind = 1) =>
        Code(id, Enumerable.Repeat(Opt(kind, EquipTables.GradeCap[rarity]), rarity).ToArray());

    private T Open<T>(string scene) where T : Game.Core.functions
    {
        _engine.Scenes.LoadNow(scene);
        _engine.Step();
        return _engine.Scenes.Current!.Canvas.GetComponent<T>()!;
    }

    private equiplabMgr Lab(params (int Slot, ulong Code)[] items)
    {
        var camp = Open<campMgr>("camp");
        foreach (var (s, c) in items)
        {
            camp.nowequipitem[2 * s] = (int)(c >> 32);
            camp.nowequipitem[2 * s + 1] = (int)c;
        }
        camp.save();
        return Open<equiplabMgr>("equiplab");
    }

    private Node Find(string name) => _engine.Scenes.Current!.Canvas.FindDeep(name) ?? throw new InvalidOperationException(name);
    private string TextOf(string name) => Find(name).GetComponent<Text>()!.Value;
    private bool Enabled(string name) => Find(name).GetComponent<Button>()!.Interactable;
    private Slider SliderOf(string name) => Find(name).GetComponent<Slider>()!;

    private static string Lines(params string[] lines) => string.Join("\n", lines);

    public static TheoryData<string, ulong, int, bool, bool> Candidates => new()
    {
        // what, code, slot, offered as main, offered as material for a rarity-3 main item in slot 6
        { "same rarity at cap", Full(5, 3), 7, true, true },
        { "one option below cap", Code(5, Opt(1, 5), Opt(3, 4), Opt(4, 5)), 7, false, false },
        { "locked", Full(5, 3) | ItemCode.LockFlag, 7, true, false },
        { "lower rarity", Full(5, 2), 7, true, false },
        { "higher rarity", Full(5, 4), 7, true, true },
        { "resistance first, grade ignored", Code(5, Opt(26, 2), Opt(1, 5), Opt(3, 5), Opt(4, 5)), 7, true, true },
        { "no options", Code(5), 7, false, false },
        { "equipped", Full(5, 3), 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Lists_offer_only_fully_powered_items_and_unlocked_materials_of_at_least_the_main_rarity(
        string what, ulong code, int slot, bool main, bool material)
    {
        var lab = Lab((6, Full(3, 3)), (slot, code));
        Assert.True(main == lab.mainslots().Contains(slot), what);
        var entries = Find("mlist").Find("Viewport/Content")!;
        Assert.Equal(lab.mainslots().Count, entries.ChildCount);
        if (main)
        {
            var entry = Find("m" + slot);
            Assert.Equal((slot, 2 * slot), (entry.GetComponent<ButtonP>()!.index, entry.GetComponent<ButtonP>()!.id));
            Assert.Equal(slot <= 5 ? "Equip" : "", entry.Find("Text")!.GetComponent<Text>()!.Value);
            Assert.Equal(ArtKeys.Ui((code & ItemCode.LockFlag) != 0 ? "locked" : "unlocked"),
                entry.Find("lock")!.GetComponent<Image>()!.Sprite!.Key);
        }

        Find("m6").GetComponent<Button>()!.Click();
        lab.showov2();
        Assert.True(lab.IsOverlayShown(2));
        Assert.Equal(material, lab.subslots().Contains(slot));
        Assert.DoesNotContain(6, lab.subslots());
        Assert.Equal(lab.subslots().Count, Find("slist").Find("Viewport/Content")!.ChildCount);
    }

    [Fact]
    public void Choosing_items_fills_the_panels_and_a_new_main_item_drops_the_material()
    {
        ulong main = Code(2, Opt(1, 5), Opt(1, 6)), sub = Full(4, 3);
        var lab = Lab((6, main), (7, sub), (8, Full(5, 2)));
        Assert.Equal(equiplabMgr.NoChoiceTitle, TextOf("mainTitle"));
        Assert.False(Enabled("subselect"));
        lab.showov2();
        Assert.False(lab.IsOverlayShown(2));

        Find("m6").GetComponent<Button>()!.Click();
        Assert.Equal(6, lab.maincurrent);
        Assert.Equal("【★D】" + GameMgr.getEquipitemcode(2), TextOf("mainTitle"));
        Assert.Equal(Lines("★体力＋250", "★体力＋500", "--------", "--------", "--------", "--------", "--------"), TextOf("mainText"));
        Assert.Equal(TextOf("mainText"), TextOf("ov1Text"));
        Assert.Equal(ItemCode.getEquipitemrareColor(main), Find("mainFrame").GetComponent<Image>()!.Color);
        Assert.Equal("素材を選択してください", TextOf("subTitle"));
        Assert.True(Enabled("subselect"));
        Assert.False(Enabled("opselect"));

        lab.ov1next();
        Find("s7").GetComponent<Button>()!.Click();
        Assert.Equal(7, lab.subcurrent);
        Assert.Equal("【★C】" + GameMgr.getEquipitemcode(4), TextOf("subTitle"));
        Assert.True(Enabled("opselect"));

        lab.mselecteq(8);
        Assert.Equal((8, -1), (lab.maincurrent, lab.subcurrent));
        Assert.Equal("素材を選択してください", TextOf("subTitle"));
        Assert.Equal("", TextOf("subText"));
        Assert.Equal("", TextOf("ov2Text"));
        Assert.False(Enabled("opselect"));
        Assert.False(Enabled("ov2next"));
    }

    [Theory]
    [InlineData(0, 0, false)] // the main item's resistance cannot be replaced
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)] // nor can the material's resistance be moved
    [InlineData(3, 0, false)] // no option there on the main item
    [InlineData(1, 4, false)] // nor on the material
    [InlineData(2, 3, true)]
    public void The_confirmation_opens_only_for_two_present_options_that_are_not_resistances(int m, int t, bool allowed)
    {
        var lab = Lab((6, Code(2, Opt(26, 2), Opt(3, 5), Opt(4, 5))), (7, Code(3, Opt(1, 5), Opt(26, 3), Opt(5, 5), Opt(6, 5))));
        lab.mselecteq(6);
        lab.sselecteq(7);
        lab.ov2next();
        Assert.True(lab.IsOverlayShown(3));
        Assert.False(Enabled("ov3next"));
        SliderOf("mainopslider").Value = m;
        SliderOf("subopslider").Value = t;
        Assert.Equal(allowed, Enabled("ov3next"));
        Assert.Contains("<color=#bb0000ff>", TextOf("ov3mainText").Split('\n')[m]);
        lab.showov4();
        Assert.Equal(allowed, lab.IsOverlayShown(4));

        // Opened again, the choice starts over at the first options, marks and button included.
        lab.showov3();
        Assert.Equal((0f, 0f), (SliderOf("mainopslider").Value, SliderOf("subopslider").Value));
        Assert.StartsWith("<color=#bb0000ff>", TextOf("ov3mainText"));
        Assert.False(Enabled("ov3next"));
    }

    [Theory]
    [InlineData(1, AfterIntoSecond)]
    [InlineData(0, AfterIntoFirst)]
    public void Confirmation_hides_every_value_that_may_still_drop(int m, string after)
    {
        var lab = Lab((6, Code(2, Opt(1, 5), Opt(1, 6))), (7, Code(3, Opt(1, 7), Opt(1, 5))));
        lab.mselecteq(6);
        lab.sselecteq(7);
        lab.showov3();
        SliderOf("mainopslider").Value = m;
        lab.showov4();
        Assert.Equal("【★D】" + GameMgr.getEquipitemcode(2) + "\n" + GameMgr.getEquipitemstatStr(2), TextOf("ov4Title"));
        var before = new[] { "★体力＋250", "★体力＋500", "--------", "--------", "--------", "--------", "--------" };
        before[m] = "<color=#bb0000ff>" + before[m] + "</color>";
        Assert.Equal(Lines(before), TextOf("ov4Before"));
        Assert.Equal(after, TextOf("ov4After"));
    }

    private const string Dashes = "\n → --------\n → --------\n → --------\n → --------\n → --------";
    private const string AfterIntoSecond = " → ★体力＋250\n<color=#bb0000ff> → ★体力＋???</color>" + Dashes;
    private const string AfterIntoFirst = "<color=#bb0000ff> → ★体力＋1000</color>\n → ★体力＋???" + Dashes;

    [Theory]
    // Draws per later option: x in [0, grade), then l in [0, x); scripted values past a bound are held at it.
    [InlineData(new int[0], new[] { 7, 7, 7, 7, 7, 7, 7 })]
    [InlineData(new[] { 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99 }, new[] { 7, 2, 2, 2, 2, 2, 2 })]
    [InlineData(new[] { 3, 2, 0, 9, 6, 1, 1, 0, 6, 5, 4, 4 }, new[] { 7, 5, 7, 6, 7, 2, 4 })]
    public void The_move_lowers_later_options_by_at_most_grade_minus_two_and_keeps_the_first(int[] draws, int[] grades)
    {
        ulong main = Code(9, Opt(1, 7), Opt(2, 7), Opt(3, 7), Opt(4, 7), Opt(5, 7), Opt(6, 7), Opt(7, 7)) | ItemCode.LockFlag;
        ulong sub = Code(11, Opt(19, 7), Opt(20, 7), Opt(21, 7), Opt(22, 7), Opt(23, 7), Opt(24, 7), Opt(25, 7));
        var lab = Lab((6, main), (1, sub));
        foreach (int d in draws) _random.Ints.Enqueue(d);
        lab.mselecteq(6);
        lab.sselecteq(1);
        lab.showov3();
        SliderOf("mainopslider").Value = 3;
        SliderOf("subopslider").Value = 2;
        lab.showov4();
        Find("ov4execute").GetComponent<Button>()!.Click();

        ulong result = lab.slotcode(6);
        Assert.Equal(main & 0xFF00_0000_0000_0000UL, result & 0xFF00_0000_0000_0000UL);
        int[] kinds = [1, 2, 3, 21, 5, 6, 7];
        for (int i = 0; i < 7; i++) Assert.Equal(Opt(kinds[i], grades[i]), ItemCode.option(result, i));
        Assert.Equal(0UL, lab.slotcode(1));

        var after = TextOf("ov5After").Split('\n');
        Assert.StartsWith("<color=#bb0000ff>★HP増加率", after[3]);
        for (int i = 0; i < 7; i++)
            if (i != 3) Assert.Equal(grades[i] < 7, after[i].StartsWith("<color=#0044aaff>", StringComparison.Ordinal));
        Assert.StartsWith("(★体力＋1000)\n(", TextOf("ov5Before"));
        Assert.True(lab.IsOverlayShown(5));
        Assert.False(lab.IsOverlayShown(4));
        Assert.False(lab.IsOverlayShown(3));

        // Nothing is chosen any more, and the change is already stored.
        Assert.Equal((-1, -1, 0f, 0f), (lab.maincurrent, lab.subcurrent, SliderOf("mainopslider").Value, SliderOf("subopslider").Value));
        Assert.Equal((equiplabMgr.NoChoiceTitle, equiplabMgr.NoChoiceTitle), (TextOf("mainTitle"), TextOf("subTitle")));
        Assert.Equal(("", ""), (TextOf("mainText"), TextOf("subText")));
        Assert.All(new[] { "subselect", "ov1next", "opselect", "ov2next", "ov3next" }, b => Assert.False(Enabled(b)));
        Assert.Equal(ArtKeys.Item(0), Find("mainImage").GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(grades.All(g => g == 7), lab.mainslots().Contains(6));
        var reopened = Open<equiplabMgr>("equiplab");
        Assert.Equal(result, reopened.slotcode(6));
        Assert.Equal(0UL, reopened.slotcode(1));
    }

    [Fact]
    public void Moving_into_the_first_option_copies_the_byte_and_a_later_resistance_keeps_its_effect()
    {
        ulong main = Code(9, Opt(1, 6), Opt(26, 7), Opt(2, 6), Opt(3, 6), Opt(4, 6));
        ulong sub = Code(11, Opt(19, 6), Opt(20, 6), Opt(21, 6), Opt(22, 6), Opt(23, 6));
        var lab = Lab((6, main), (7, sub));
        for (int k = 0; k < 20; k++) _random.Ints.Enqueue(99);
        lab.mselecteq(6);
        lab.sselecteq(7);
        lab.showov3();
        SliderOf("subopslider").Value = 1;
        lab.showov4();
        lab.showov5();
        ulong result = lab.slotcode(6);
        Assert.Equal(Opt(20, 6), ItemCode.option(result, 0));
        Assert.Equal(Opt(26, 7), ItemCode.option(result, 1));
        Assert.Equal(Opt(2, 2), ItemCode.option(result, 2));
        Assert.Equal(20 - 3 * 2, _random.Ints.Count); // two draws for each of options 2-4 only
    }

    [Theory]
    [InlineData(6)] // the main item itself
    [InlineData(8)] // an empty slot
    public void A_material_that_is_the_main_item_or_missing_is_refused_and_nothing_changes(int material)
    {
        ulong main = Full(3, 3);
        var lab = Lab((6, main), (7, Full(4, 3)));
        lab.mselecteq(6);
        lab.sselecteq(material);
        Assert.Equal(-1, lab.subcurrent);
        Assert.False(Enabled("opselect"));
        lab.showov3();
        Assert.False(lab.IsOverlayShown(3));
        Assert.False(lab.p_execution());
        lab.showov5();
        Assert.False(lab.IsOverlayShown(5));
        Assert.Equal(main, lab.slotcode(6));
    }

    [Theory]
    [InlineData(1, 1600)]
    [InlineData(2, 1600)]
    [InlineData(3, 2400)]
    [InlineData(4, 3200)]
    [InlineData(5, 4000)]
    public void Overlays_rest_at_their_own_heights(int n, float height)
    {
        var lab = Lab();
        Assert.Equal(height, Find("ovl" + n).LocalPosition.Y);
        lab.showov(n);
        lab.hideov(n);
        Assert.Equal(new System.Numerics.Vector3(0, height, 0), Find("ovl" + n).LocalPosition);
    }

    [Fact]
    public void Back_leads_to_the_equipment_screen()
    {
        Lab();
        Find("back").GetComponent<Button>()!.Click();
        _engine.Step();
        Assert.Equal("equip", _engine.Scenes.Current!.Name);
    }
}
