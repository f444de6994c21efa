/*
 * Checks the dungeon floor selection: the depth chosen at start-up, the pictures and prices of a
 * floor, the previews shown while a picture is held, and the paid start of a battle. Open saves a
 * state through the screen's own controller, sets the static depth fields and opens the scene
 * again, so start-up runs on known values. Expected floors come from Dungeon.stagetable, whose row
 * is the depth: column 0 is the enemy level, column 1 the packed characters, and columns 5 to 16
 * the left and right items of slots 0 to 5. A start copies that row into the static
 * GameMgrVs.vsparam. ProcessState.Reset runs before and after each test because such values
 * outlive a scene.
 */
using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Data;
using Game.Equipment;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Versus;

public class DungeonSelectTests : IDisposable
{
    private readonly TestGame _game = new();

    public DungeonSelectTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    /// <summary>Saves a player state through the screen itself, then opens it afresh on that state.</summary>
    private hkselectMgr Open(int terms11 = 0, long money = 0, int items = 0, int? currentdepth = null, bool depthplus = false)
    {
        var seed = _game.Open<hkselectMgr>("hkselect");
        seed.nowterms[11] = terms11;
        seed.nowmoney(money, true);
        // Items go to even indexes, and the low bits make the codes differ from one another.
        for (int k = 0; k < items; k++) seed.nowequipitem[2 * k] = 0x01000000 | k;
        seed.save();
        // These are set after the first opening, because its own start-up picks a depth and clears
        // depthplus. Set any earlier, they would be lost before the opening under test.
        hkselectMgr.currentdepth = currentdepth ?? 0;
        hkselectMgr.depthplus = depthplus;
        return _game.Open<hkselectMgr>("hkselect");
    }

    private Node Find(string name)
    {
        var canvas = _game.Engine.Scenes.Current!.Canvas;
        // A name with a slash is a path from the canvas; a bare name is searched for at any depth.
        // A missing node throws with its name.
        return (name.Contains('/') ? canvas.Find(name) : canvas.FindDeep(name)) ?? throw new InvalidOperationException(name);
    }
    private string Text(string name) => Find(name).GetComponent<Text>()!.Value;
    private string SpriteKey(string name) => Find(name).GetComponent<Image>()!.Sprite!.Key;
    private Slider DepthSlider => Find("depthslider").GetComponent<Slider>()!;

    /// <summary>
    /// A record is stored negated: -12 means B12 was reached, which puts the slider's top at 13. A
    /// kept depth of 0 selects the top, 5 stays 5, and 12 with depthplus moves on to 13. The top
    /// stops at 45, yet the target text still reads B46 for a record of 45; a record of 50 shows
    /// B45 in both texts.
    /// </summary>
    [Theory]
    // stored record (negated), depth kept from before, depthplus -> depth, slider top, record texts, stored record after
    [InlineData(0, 0, false, 1, 1, "B0", "B1", 0)]
    [InlineData(-12, 0, false, 13, 13, "B12", "B13", -12)]
    [InlineData(-12, 5, false, 5, 13, "B12", "B13", -12)]
    [InlineData(-12, 12, true, 13, 13, "B12", "B13", -12)]
    [InlineData(-45, 0, false, 45, 45, "B45", "B46", -45)]
    [InlineData(-45, 45, true, 45, 45, "B45", "B46", -45)]
    [InlineData(-50, 0, false, 45, 45, "B45", "B45", -50)]
    // a positive record starts over at depth 1
    [InlineData(7, 30, false, 1, 1, "B0", "B1", 0)]
    [InlineData(7, 30, true, 1, 1, "B0", "B1", 0)]
    // a depth chosen before the progress was erased is pulled back within reach
    [InlineData(0, 20, false, 1, 1, "B0", "B1", 0)]
    public void Start_up_chooses_the_depth_and_shows_the_record(int terms11, int before, bool plus,
        int depth, int top, string reached, string target, int termsAfter)
    {
        var h = Open(terms11, currentdepth: before, depthplus: plus);
        Assert.Equal(depth, hkselectMgr.currentdepth);
        // The flag is used up by start-up, so a later opening does not advance the depth again.
        Assert.False(hkselectMgr.depthplus);
        Assert.Equal((1f, (float)top, (float)depth), (DepthSlider.MinValue, DepthSlider.MaxValue, DepthSlider.Value));
        Assert.Equal((reached, target), (Text("maxstage"), Text("maxstaget")));
        Assert.Equal("ステージB" + depth, Text("title"));
        // Only a positive record is rewritten, to 0. A record past the last floor, such as -50, is
        // shown as 45 but kept as it is.
        Assert.Equal(termsAfter, h.nowterms[11]);
    }

    [Fact]
    public void Start_up_shows_the_party_with_ranks()
    {
        Open();
        // A state without changes carries the party 1, 2 and 42.
        Assert.Equal(ArtKeys.Portrait(1), SpriteKey("fcharimg1"));
        Assert.Equal(ArtKeys.Portrait(2), SpriteKey("fcharimg2"));
        Assert.Equal(ArtKeys.Portrait(42), SpriteKey("fcharimg3"));
        Assert.Equal("1", Text("fcharrank1"));
    }

    /// <summary>
    /// The record here is 30, so floors up to 30 read as already collected and 31 is the first to
    /// show a reward with its icon. The price moves in steps: floor 9 still costs 1500 and floor 10
    /// costs 24000, while 30 and 31 cost the same.
    /// </summary>
    [Theory]
    [InlineData(1, "挑戦コスト：　 1500", "入手済", false)]
    [InlineData(9, "挑戦コスト：　 1500", "入手済", false)]
    [InlineData(10, "挑戦コスト：　 24000", "入手済", false)]
    [InlineData(29, "挑戦コスト：　 121500", "入手済", false)]
    [InlineData(30, "挑戦コスト：　 384000", "入手済", false)]
    [InlineData(30 + 1, "挑戦コスト：　 384000", "  (160)", true)]
    [InlineData(45, "挑戦コスト：　 937500", "  (230)", true)]
    public void Moving_the_slider_shows_the_floor_cost_and_reward(int depth, string cost, string reward, bool icon)
    {
        Open(-30, currentdepth: 5);
        DepthSlider.MaxValue = 45; // reach past the record's next floor to see every price
        // Setting the value is enough to refresh the depth and the texts; no engine step is
        // needed. The opening depth of 5 is in none of the rows, so each row really moves the
        // slider.
        DepthSlider.Value = depth;
        Assert.Equal(depth, hkselectMgr.currentdepth);
        Assert.Equal((cost, reward, icon), (Text("cost"), Text("reward"), Find("rewardimg").ActiveSelf));
        Assert.Equal("ステージB" + depth, Text("title"));
        Assert.Equal("挑戦", Text("buttontext"));
    }

    [Fact]
    public void A_floor_shows_its_enemies_and_their_items()
    {
        Open(-2);
        DepthSlider.Value = 1;
        // A 0 is an empty slot, which still shows portrait 0.
        int[] expected = [1, 0, 2, 0, 42, 0];
        for (int s = 0; s < 6; s++)
        {
            Assert.Equal(ArtKeys.Portrait(expected[s]), SpriteKey("charimg" + (s + 1)));
            // Column 5 + 2s holds the left item of slot s and column 6 + 2s the right one.
            ulong left = Dungeon.stagetable[1, 5 + 2 * s];
            Assert.Equal(ArtKeys.Item(ItemCode.getEquipitemID(left)), SpriteKey($"equipimg{s + 1}l"));
            Assert.Equal(ItemCode.getEquipitemrareColor(left), Find($"equipimg_{s + 1}l").GetComponent<Image>()!.Color);
        }
        // Slot 1 has no right item, so its picture and frame are those of code 0.
        Assert.Equal(ArtKeys.Item(0), SpriteKey("equipimg2r"));
        Assert.Equal(ItemCode.getEquipitemrareColor(0), Find("equipimg_2r").GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData(33, false)]
    [InlineData(34, true)]
    public void The_disguise_character_hides_the_whole_party_and_its_items(int depth, bool hidden)
    {
        Open(-44);
        DepthSlider.Value = depth;
        for (int s = 0; s < 6; s++)
        {
            int c = Dungeon.charAt(depth, s);
            // A disguised party shows portraits 72, 73 and 74 in turn, so slots 1 and 4 both show
            // 73 whoever stands there.
            Assert.Equal(ArtKeys.Portrait(hidden ? 72 + s % 3 : c), SpriteKey("charimg" + (s + 1)));
            foreach (var (side, col) in new[] { ("l", 5 + 2 * s), ("r", 6 + 2 * s) })
            {
                ulong code = Dungeon.stagetable[depth, col];
                // Picture 45 replaces real items only. An empty place stays picture 0 even on a
                // disguised floor.
                int picture = code == 0 ? 0 : hidden ? 45 : ItemCode.getEquipitemID(code);
                Assert.Equal(ArtKeys.Item(picture), SpriteKey($"equipimg{s + 1}{side}"));
                // The frames keep telling the rarity either way.
                Assert.Equal(ItemCode.getEquipitemrareColor(code), Find($"equipimg_{s + 1}{side}").GetComponent<Image>()!.Color);
            }
        }
    }

    [Fact]
    public void Holding_an_enemy_or_an_item_shows_it_until_released()
    {
        Open(-2);
        DepthSlider.Value = 1;
        var ovl1 = Find("ovl1");
        var ovl2 = Find("ovl2");

        // Through the pointer, as a finger would: the pictures must be reachable and wired.
        Hold("charimg1");
        Assert.Equal(hkselectMgr.CharPreviewOpen, ovl1.LocalPosition);
        Assert.Equal(ArtKeys.Portrait(1), SpriteKey("charimg"));
        Assert.Equal(Characters.charName[1, 0] + " 50Lv", Text("covtitle"));
        Assert.Equal(["10", "10", "10", "0", "0"], Enumerable.Range(1, 5).Select(k => Text("skl" + k)));
        Release();
        Assert.Equal(hkselectMgr.PreviewClosed, ovl1.LocalPosition);

        Assert.Equal((3UL << 56) | (8UL << 48), Dungeon.stagetable[1, 5]); // item 3 with one option: hit points, grade 0
        Hold("equipimg_1l");
        // An item opens the second overlay and must leave the character overlay closed.
        Assert.Equal(hkselectMgr.ItemPreviewOpen, ovl2.LocalPosition);
        Assert.Equal(hkselectMgr.PreviewClosed, ovl1.LocalPosition);
        Assert.Equal(ArtKeys.Item(3), SpriteKey("equipimg"));
        Assert.Equal("【★E】投げナイフ", Text("iovtitle"));
        Assert.Equal("攻撃＋30【★体力＋10】\n\n\n", Text("iovdetail"));
        Assert.Equal(ItemCode.getEquipitemrareColor(1), Find("equipimgwaku").GetComponent<Image>()!.Color);
        Release();
        Assert.Equal(hkselectMgr.PreviewClosed, ovl2.LocalPosition);

        // Empty slots and missing items open nothing.
        Hold("charimg2");
        Assert.Equal(hkselectMgr.PreviewClosed, ovl1.LocalPosition);
        Release();
        Hold("equipimg_2l");
        Assert.Equal(hkselectMgr.PreviewClosed, ovl2.LocalPosition);
        Release();
    }

    [Fact]
    public void The_preview_of_a_disguised_floor_gives_nothing_away()
    {
        var h = Open(-44);
        DepthSlider.Value = 34;
        // Number 2 is character slot 2, hence portrait 72 + 2 below. Number 7 is the item in table
        // column 6, the right one of slot 0.
        h.PushDown(2);
        h.PushDown(7);
        _game.Engine.Step();
        Assert.Equal(hkselectMgr.CharPreviewOpen, Find("ovl1").LocalPosition);
        Assert.Equal(ArtKeys.Portrait(74), SpriteKey("charimg"));
        // The title ends after the name and a space, where an open floor would add the level.
        Assert.Equal(Characters.charName[74, 0] + " ", Text("covtitle"));
        Assert.All(Enumerable.Range(1, 5), k => Assert.Equal("??", Text("skl" + k)));

        ulong code = Dungeon.stagetable[34, 6];
        Assert.Equal(hkselectMgr.ItemPreviewOpen, Find("ovl2").LocalPosition);
        Assert.Equal(ArtKeys.Item(45), SpriteKey("equipimg"));
        // The rarity still comes from the real code, in line with the frames; only the item's name
        // and details are withheld.
        Assert.Equal(ItemCode.getEquipitemrareStr(code) + "？？？", Text("iovtitle"));
        Assert.Equal("アイテムの正体がつかめない！", Text("iovdetail"));
    }

    private void Hold(string name)
    {
        // Pressing the middle of the picture's world rectangle goes through the engine's hit
        // testing, so a covered or unwired picture fails the test. The step lets the screen react
        // to the press.
        var r = Find(name).WorldRect;
        _game.Engine.Input.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        _game.Engine.Step();
    }

    private void Release()
    {
        // The pointer is lifted where it was pressed, then a step lets the preview close.
        _game.Engine.Input.PointerUp(_game.Engine.Input.PointerPosition);
        _game.Engine.Step();
    }

    /// <summary>
    /// A level of 0 or a null list skips that one check, as in the row for depth 38; the copied
    /// table columns are compared for all rows. The dearest floor, 45, costs 937500, so the million
    /// is enough for each of them.
    /// </summary>
    [Theory]
    // depth, enemy level, characters of slots 0-5, trophy words for indexes 20-24
    [InlineData(1, 50, new[] { 1, 0, 2, 0, 42, 0 }, new[] { 0u, 0u, 0u, 0u, 0u })]
    [InlineData(34, 166, new[] { 55, 58, 61, 60, 57, 56 }, new[] { 0u, 0u, 0x0000FFFFu, 0xFFF00FFFu, 0xFFFFFFFFu })]
    [InlineData(38, 0, null, new[] { 0u, 0u, 0u, 0u, 0u })]
    [InlineData(45, 256, new[] { 69, 0, 70, 0, 71, 0 }, new[] { 0x00FFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFF00FFFu, 0xFFFFFFFFu })]
    public void Starting_pays_fills_the_parameter_block_saves_and_enters_the_battle(int depth, int level, int[]? chars, uint[] trophies)
    {
        var h = Open(-44, money: 1_000_000, currentdepth: depth);
        // Filling the block with a value no check expects exposes any entry that vsstart leaves
        // unwritten. Entries 17 to 19, for instance, must come out as 0.
        Array.Fill(GameMgrVs.vsparam, ulong.MaxValue);
        h.vsstart();

        var p = GameMgrVs.vsparam;
        for (int c = 0; c < 17; c++) Assert.Equal(Dungeon.stagetable[depth, c], p[c]);
        if (level > 0) Assert.Equal((ulong)level, p[0]);
        // Character ids are packed eight bits to a slot with slot 0 lowest, so on floor 1 the id
        // 42 of slot 4 starts at bit 32.
        if (chars != null)
            Assert.Equal(chars, Enumerable.Range(0, 6).Select(s => (int)(p[1] >> (8 * s)) & 0xFF));
        Assert.Equal([0UL, 0UL, 0UL], p[17..20]);
        Assert.Equal(trophies.Select(t => (ulong)t), p[20..25]);
        Assert.Equal(1UL, p[25]);

        long paid = 1_000_000 - hkselectMgr.entrycost(depth);
        Assert.Equal(paid, h.nowmoney());
        Assert.Equal(paid.ToString(), Text("moneyText"));
        // The scene change is only pending, since no step has run. The selection screen and its
        // money text can therefore still be read.
        Assert.Equal("MainVS", _game.Engine.Scenes.Pending);
        // A second game on the same store sees the reduced money, which proves that the payment
        // was saved and not just shown.
        Assert.Equal(paid, new TestGame(_game.Store).Open<hkselectMgr>("hkselect").nowmoney());
    }

    /// <summary>
    /// The floor is B1, which costs 1500, and the money must exceed the cost: 1501 is the least
    /// that can start. The other limit is 200 held items, which refuses a start however much money
    /// there is.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)]   // exactly the cost is not enough
    [InlineData(1499, 0)]
    [InlineData(1501, 200)] // too many items: refused before anything is paid
    [InlineData(10_000, 234)]
    public void A_refused_start_changes_nothing(long money, int items)
    {
        var h = Open(money: money, items: items);
        // Keeping the stored text lets the test show that a refusal writes nothing to the store.
        var stored = _game.Store.GetString("systemdata");
        h.vsstart();

        Assert.Equal(money, h.nowmoney());
        Assert.Equal(new ulong[26], GameMgrVs.vsparam);
        Assert.Null(_game.Engine.Scenes.Pending);
        Assert.Equal(stored, _game.Store.GetString("systemdata"));
        // The rows short of money hold no items and the others hold 200 or more, so the item count
        // alone tells which refusal to expect.
        bool poor = items < 200;
        Assert.Equal(poor ? "所持金不足" : "挑戦", Text("buttontext"));
        Assert.Equal(!poor, h.IsOverlayShown(3));
        if (!poor)
        {
            Find("ovl3/box/close").GetComponent<Button>()!.Click();
            Assert.Equal(new Vector3(0, 1600, 0), Find("ovl3").LocalPosition);
        }
    }

    [Fact]
    public void With_one_place_free_the_start_goes_ahead()
    {
        var h = Open(money: 1501, items: 199);
        h.vsstart();
        // The start spends 1500 of the 1501 and leaves 1.
        Assert.Equal(1, h.nowmoney());
        Assert.Equal("MainVS", _game.Engine.Scenes.Pending);
    }

    [Fact]
    public void The_menu_music_plays_unless_it_already_does()
    {
        Open();
        var music = functions.msound;
        Assert.NotNull(music);
        Assert.True(music!.IsPlaying);
        Assert.Equal(0.30f, music.Volume, 3);
        Open();
        // The same object must survive the second opening; a new one would mean the music had
        // started over.
        Assert.Same(music, functions.msound);
    }
}
