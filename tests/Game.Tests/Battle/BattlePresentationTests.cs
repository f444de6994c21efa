/*
 * Checks what a battle shows and plays: floating numbers, effect pictures, camera shake, bars and
 * gauges, the boss panel, the settings overlay, sound, and how effects and fighter sprites move.
 * Apart from the pure checks of barvalue and gaugecolor, a test builds a BattleScene, optionally
 * adjusting the player state first, calls methods on b.G or on a sprite, and then reads the nodes
 * of the current scene. Time passes only through b.Step, so positions and fades are expected at
 * exact frame counts. Setting ovflg to 1 holds the battle still, which keeps its own numbers and
 * moves out of the result. Positions in calls are screen-like coordinates, which numbers turn into
 * local ones by subtracting 640 and 280.
 */
using System.Numerics;
using Game.Art;
using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

public class BattlePresentationTests
{
    private static Scene SceneOf(BattleScene b) => b.Game.Engine.Scenes.Current!;

    /// <summary>
    /// Filters on ActiveSelf because a number that has run out is switched off while its node may
    /// stay under "numbers". The list keeps sibling order, which several tests compare directly.
    /// </summary>
    private static List<FloatingNumber> Numbers(BattleScene b) =>
        SceneOf(b).Canvas.FindDeep("numbers")!.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<FloatingNumber>()!).ToList();

    private static List<EffectMotion> Effects(BattleScene b) =>
        SceneOf(b).World.FindDeep("effects")!.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<EffectMotion>()!).ToList();

    /// <summary>
    /// Bit 26 set means effects are off. The OR leaves the volumes and the other settings in the
    /// same word untouched.
    /// </summary>
    private static void EffectsOff(Game.Core.PlayerState f) => f.nowsoundvolume |= 1 << 26;

    /// <summary>
    /// The sign of the amount picks the template: negative is 1 and positive is 2. The flag changes
    /// only the other cases: a positive amount then takes the pair 3 and 4, and a zero amount,
    /// which otherwise reads as a miss in template 5, shows nothing.
    /// </summary>
    [Theory]
    [InlineData(-120, false, new[] { 1 })]
    [InlineData(-120, true, new[] { 1 })]
    [InlineData(80, false, new[] { 2 })]
    [InlineData(80, true, new[] { 3, 4 })]
    [InlineData(0, false, new[] { 5 })]
    [InlineData(0, true, new int[0])]
    public void An_amount_takes_its_number_templates(int d, bool e, int[] templates)
    {
        Assert.Equal(templates, GameMgr.NumberTemplates(d, e));

        using var b = new BattleScene();
        b.G.putdt(500, 300, 0, d, e, 4);
        var shown = Numbers(b);
        Assert.Equal(templates, shown.Select(n => n.template));
        foreach (var n in shown)
        {
            // The sign is dropped, so -120 shows as 120. For zero with the flag set the list is
            // empty and this loop checks nothing, leaving the template comparison above to prove
            // that no number appeared.
            Assert.Equal(d == 0 ? "MISS!" : Math.Abs(d).ToString(System.Globalization.CultureInfo.InvariantCulture), n.text.Value);
            Assert.Equal(new Vector3(500 - 640, 300 - 280, 0), n.Node.LocalPosition);
        }
        // Effect 0 has no picture.
        Assert.Empty(Effects(b));
    }

    [Fact]
    public void A_reused_critical_heal_still_draws_its_front_text_over_its_rim()
    {
        using var b = new BattleScene();
        // The overlay flag keeps the battle from adding numbers while these two run out. It must
        // go back to 0 before putdt, which shows no number while it is set.
        b.G.ovflg = 1;
        b.G.putdtt(500, 300, "1", 1);
        b.G.putdtt(500, 300, "2", 1);
        // After 42 frames both numbers are switched off, so the critical heal can take over their
        // nodes. Sibling order decides which text is drawn on top, so template 4 must still come
        // after 3 whatever order the nodes are reused in.
        b.Step(42);
        b.G.ovflg = 0;
        b.G.putdt(500, 300, 0, 80, true, 4);
        Assert.Equal([3, 4], Numbers(b).Select(n => n.template));
    }

    [Fact]
    public void Numbers_landing_together_fan_out_but_a_critical_heal_stays_on_its_rim()
    {
        using var b = new BattleScene();
        b.G.putdt(500, 300, 0, -10, false, 4);
        b.G.putdt(500, 300, 0, -20, false, 4);
        b.G.putdt(500, 300, 0, 30, true, 4);
        b.G.putdt(200, 300, 0, -40, false, 1);
        // The template is part of the key because the critical heal shows "30" twice, once as 3
        // and once as 4. ToDictionary throws on a repeated key, so the amounts must differ.
        var at = Numbers(b).ToDictionary(n => n.text.Value + "/" + n.template, n => n.Node.LocalPosition);
        var spot = new Vector3(500 - 640, 300 - 280, 0);
        Assert.Equal(spot, at["10/1"]);
        // Three landings on one spot give three positions, the first of them unshifted. Both
        // halves of the critical heal share one shift, or the text would slip off its rim.
        Assert.Equal(3, new[] { at["10/1"], at["20/1"], at["30/3"] }.Distinct().Count());
        Assert.Equal(at["30/3"], at["30/4"]);
        // A number 300 units to the side is not pushed away, so only landings near each other are
        // spread.
        Assert.Equal(new Vector3(200 - 640, 300 - 280, 0), at["40/1"]);
        // Once the earlier ones have risen away, a new number takes the spot itself again.
        b.Step(BattleFx.SpreadFrames + 1);
        b.G.putdt(500, 300, 0, -50, false, 4);
        Assert.Equal(spot, Numbers(b).Single(n => n.text.Value == "50").Node.LocalPosition);
    }

    [Fact]
    public void Level_up_shows_its_text_higher_and_no_amount()
    {
        using var b = new BattleScene();
        // Amount 0 with the flag set normally shows nothing, but effect 35 brings its own text in
        // template 6. Its height subtracts 320 instead of 280, so y is 275 - 320 = -45.
        b.G.putdt(285, 275, 35, 0, true, 0);
        var n = Assert.Single(Numbers(b));
        Assert.Equal("LV UP!!", n.text.Value);
        Assert.Equal(6, n.template);
        Assert.Equal(new Vector3(285 - 640, 275 - 320, 0), n.Node.LocalPosition);
        Assert.Equal(35, Assert.Single(Effects(b)).number);
    }

    [Theory]
    // effect, slot: position, x scale (effect units) and the shake it leaves
    [InlineData(1, 0, 285, -350, 0)]
    [InlineData(1, 5, 825, 350, 0)]
    [InlineData(15, 0, 285 - 650, -90, 60)]
    [InlineData(15, 5, 825 + 650, 90, 60)]
    [InlineData(26, 4, 1185, 100, 40)]
    [InlineData(17, 1, 375, -500, 0)]
    public void Effects_are_mirrored_offset_and_raise_the_shake(int c, int f, float x, float sx, int shake)
    {
        using var b = new BattleScene();
        // Starts from no shake, so the counter read below comes from this effect alone.
        b.G.DoShakeY = 0;
        // Slots 0 and 1 give a negative x scale and slots 4 and 5 a positive one. Effect 15 is
        // also moved 650 outwards on its own side: 285 becomes -365 for slot 0, and 825 becomes
        // 1475 for slot 5.
        b.G.putdt(Pstatus.Pos[f, 0], Pstatus.Pos[f, 1], c, 0, true, f);
        var e = Assert.Single(Effects(b));
        Assert.Equal(c, e.number);
        Assert.Equal(x, e.Node.LocalPosition.X);
        Assert.Equal(sx, e.scale.X, 3);
        Assert.Equal(shake, b.G.DoShakeY);
        Assert.Empty(Numbers(b));

        // A stronger shake under way is kept.
        b.G.DoShakeY = 65;
        b.G.putdt(500, 300, c, 0, true, f);
        Assert.Equal(65, b.G.DoShakeY);
    }

    /// <summary>
    /// Codes 100 and 109 are their own picture numbers, while 212 is drawn with picture 24.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(109, 109)]
    [InlineData(212, 24)]
    public void Status_and_revival_marks_take_their_pictures(int c, int picture)
    {
        using var b = new BattleScene();
        b.G.putdt(825, 275, c, 0, true, 5);
        Assert.Equal(picture, Assert.Single(Effects(b)).number);
    }

    [Fact]
    public void With_effects_off_numbers_miss_and_level_up_still_show_but_no_picture_or_shake()
    {
        using var b = new BattleScene(state: EffectsOff);
        b.G.DoShakeY = 0;
        // Four calls leave three numbers: -40 shows "40", effect 101 with zero and the flag shows
        // nothing, zero without the flag shows "MISS!", and 35 shows its level-up text.
        b.G.putdt(500, 300, 15, -40, false, 4);
        b.G.putdt(500, 300, 101, 0, true, 4);
        b.G.putdt(500, 300, 3, 0, false, 4);
        b.G.putdt(500, 300, 35, 0, true, 0);
        Assert.Empty(Effects(b));
        Assert.Equal(0, b.G.DoShakeY);
        Assert.Equal(["40", "MISS!", "LV UP!!"], Numbers(b).Select(n => n.text.Value));
    }

    [Fact]
    public void With_an_overlay_open_effects_are_made_but_no_number_or_later_mark()
    {
        using var b = new BattleScene();
        b.G.ovflg = 1;
        b.G.putdt(500, 300, 3, -40, true, 4);
        b.G.putdt(500, 300, 35, 0, true, 0);
        b.G.putdt(500, 300, 101, 0, true, 4);
        // Effects 3 and 35 are made while the overlay is open, but 101 is dropped. The numbers are
        // sorted so that sibling order does not matter.
        Assert.Equal([3, 35], Effects(b).Select(e => e.number).Order());
        Assert.Empty(Numbers(b));
    }

    /// <summary>
    /// A minus is removed wherever it stands, not only in front, so "-1-2-" becomes "12". The
    /// position follows the usual offsets: 700 - 640 = 60 and 400 - 280 = 120.
    /// </summary>
    [Theory]
    [InlineData("-5", "5")]
    [InlineData("12", "12")]
    [InlineData("-1-2-", "12")]
    public void Shown_texts_lose_every_minus(string text, string shown)
    {
        using var b = new BattleScene();
        b.G.putdtt(700, 400, text, 2);
        var n = Assert.Single(Numbers(b));
        Assert.Equal(shown, n.text.Value);
        Assert.Equal(new Vector3(60, 120, 0), n.Node.LocalPosition);
    }

    [Fact]
    public void A_number_rises_slows_sinks_and_goes_after_42_frames()
    {
        using var b = new BattleScene();
        b.G.ovflg = 1; // keeps the battle from adding numbers of its own
        // The point (640, 280) maps to local (0, 0), so the expected height can be summed from
        // zero.
        b.G.putdtt(640, 280, "7", 1);
        var n = Assert.Single(Numbers(b));
        float y = 0;
        for (int t = 1; t <= 41; t++)
        {
            b.Step();
            // The number moves on even frames only. Frame 2 adds 12 * 0.28 = 3.36, frame 30 adds
            // nothing, and later frames add a negative amount, which makes it sink.
            if (t % 2 == 0) y += 12 * (0.3f - t / 100f);
            Assert.Equal(y, n.Node.LocalPosition.Y, 3);
        }
        Assert.True(n.Node.ActiveSelf);
        b.Step();
        Assert.False(n.Node.ActiveSelf);
    }

    /// <summary>
    /// The counter drops by one first, and the cases fit an offset of 1.5 times the new value. 61
    /// becomes 60 and gives +90, while 59 becomes 58 and gives -87. The sign is plus when the new
    /// value divides by 4 and minus for other even values. Odd values, and those above 60 such as
    /// 70, leave the camera alone.
    /// </summary>
    [Theory]
    // counter before the step: camera y after it (null = left in place)
    [InlineData(71, null)]
    [InlineData(62, null)]
    [InlineData(61, 360 + 90f)]
    [InlineData(59, 360 - 87f)]
    [InlineData(60, null)]
    [InlineData(3, 360 - 3f)]
    [InlineData(5, 360 + 6f)]
    [InlineData(1, 360f)]
    public void The_shake_swings_the_camera(int counter, float? y)
    {
        using var b = new BattleScene();
        var scene = SceneOf(b);
        // A y of 123 is one the shake would not produce here, so a camera left in place can be
        // told from one put back to 360.
        scene.CameraPosition = new Vector2(640, 123);
        b.G.DoShakeY = counter;
        b.G.DoShake();
        Assert.Equal(counter - 1, b.G.DoShakeY);
        Assert.Equal(new Vector2(640, y ?? 123), scene.CameraPosition);
    }

    /// <summary>
    /// The percentage is cut, not rounded, so 1 of 3 is 33. A maximum of zero gives 0 instead of
    /// dividing by it, and a negative hp is not clamped. The last case would overflow if hp * 100
    /// were worked out in 32 bits.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 50)]
    [InlineData(99, 100, 99)]
    [InlineData(1, 3, 33)]
    [InlineData(0, 0, 0)]
    [InlineData(-5, 0, 0)]
    [InlineData(-5, 100, -5)]
    [InlineData(2_000_000_000, 2_000_000_000, 100)]
    public void Bar_values_are_whole_percent(int hp, int mhp, int value) => Assert.Equal(value, GameMgr.barvalue(hp, mhp));

    [Fact]
    public void Bars_follow_their_fighters_and_an_empty_slot_hides_its_bar()
    {
        using var b = new BattleScene();
        b.ClearEnemies();
        b.Put(4, 1);
        b[4].hp = b[4].mhp / 2;
        b.G.updatebar();
        var canvas = SceneOf(b).Canvas;
        for (int k = 0; k < 9; k++)
        {
            var bar = canvas.FindDeep(BuffArray.BarNames[k])!;
            // Slots 0 to 2 hold the party, and after ClearEnemies the only enemy is the one put in
            // slot 4. The bars of the other slots are parked at y 1600.
            bool filled = k < 3 || k == 4;
            Assert.Equal(filled ? new Vector3(GameMgr.BarPositions[k], 0) : new Vector3(0, 1600, 0), bar.LocalPosition);
        }
        Assert.Equal(GameMgr.barvalue(b[4].hp, b[4].mhp), canvas.FindDeep(BuffArray.BarNames[4])!.GetComponent<Slider>()!.Value);
        Assert.Equal(new Vector2(-365, -35), GameMgr.BarPositions[0]);
        Assert.Equal(new Vector2(355, -125), GameMgr.BarPositions[8]);
    }

    [Fact]
    public void Defeat_gauges_run_down_over_1800_frames()
    {
        using var b = new BattleScene();
        // The gauge shows what is left of 1800 frames: 1 - 450 / 1800 = 0.75. Member 0, whose
        // deathcount is left alone, shows an empty gauge, not a full one.
        b[1].deathcount = 450;
        b.G.updatebar();
        var canvas = SceneOf(b).Canvas;
        Assert.Equal(0.75f, canvas.FindDeep("dgauge1")!.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal(0f, canvas.FindDeep("dgauge0")!.GetComponent<Image>()!.FillAmount);
    }

    /// <summary>
    /// Level 0 is grey whatever the flag says. From there the flag decides between yellow when true
    /// and light blue when false.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.6f, 0.6f, 0.6f)]
    [InlineData(0, false, 0.6f, 0.6f, 0.6f)]
    [InlineData(3, true, 1f, 1f, 0f)]
    [InlineData(3, false, 0.4f, 0.9f, 1f)]
    public void Skill_gauges_are_grey_yellow_or_light_blue(int lv, bool flag, float r, float g, float bl) =>
        Assert.Equal(new Color(r, g, bl), GameMgr.gaugecolor(lv, flag));

    [Fact]
    public void A_party_gauge_follows_the_skill_word_and_the_skill_timer()
    {
        // Skill 1 of member 0 at level 2, skill 2 unlearned.
        using var b = new BattleScene(state: f => f.nowskilllv[1] = 1 << 20 | 1 << 15 | 2 << 15);
        var p = b[0];
        int skill = GameMgr.SkillID[p.id, 1];
        bool flag = SkillMgr.skillmeta[skill, 2] != 0;
        int cd = SkillMgr.skilldata[skill, 2, 3];
        // A quarter of the cooldown still on the timer leaves the gauge three quarters full. A
        // skill without the flag or without a cooldown stays full, so the expected fill depends on
        // the table.
        p.tick[1] = cd / 4f;
        b.G.updatebar();
        var canvas = SceneOf(b).Canvas;
        var g1 = canvas.FindDeep("sg0_1")!.GetComponent<Image>()!;
        Assert.Equal(GameMgr.gaugecolor(3, flag), g1.Color);
        Assert.Equal(flag && cd != 0 ? 0.75f : 1f, g1.FillAmount, 2);
        Assert.Equal(GameMgr.gaugecolor(0, true), canvas.FindDeep("sg0_2")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_boss_button_counts_down_then_waits_then_gives_way_to_the_boss_panel()
    {
        using var b = new BattleScene();
        var scene = SceneOf(b);
        var button = scene.Canvas.FindDeep("bossbutton")!;
        string? Text() => button.Find("Text")!.GetComponent<Text>()!.Value;
        int need = b.G.StageTable[4];
        // StageStatus[3] holds the kill count and StageTable[4] the number needed. Three short
        // gives the "3 to go" text, and reaching it changes the button to the start text.
        b.G.StageStatus[3] = need - 3;
        b.G.updatebar();
        Assert.Equal("ボスまであと3体！", Text());
        Assert.Equal((need - 3).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Game.TextOf("killText"));
        b.G.StageStatus[3] = need;
        b.G.updatebar();
        Assert.Equal("ボスバトル開始！", Text());
        // StageStatus[2] is the boss phase: 0 counts kills, 1 waits with the button disabled, and
        // 2 hides the button and brings in the panel.
        b.G.StageStatus[2] = 1;
        b.G.updatebar();
        Assert.Equal("ボス出現待機中...", Text());
        Assert.False(button.GetComponent<Button>()!.Interactable);

        // The fighter goes into slot 5 before the phase becomes 2, because the panel takes its hp
        // and percentage from that slot.
        b.Put(5, 1, 2);
        b[5].hp = b[5].mhp / 4;
        b.G.StageStatus[2] = 2;
        b.G.updatebar();
        Assert.False(button.ActiveSelf);
        var panel = scene.Canvas.FindDeep("bosspanel")!;
        Assert.Equal(new Vector3(565, 50, 0), panel.LocalPosition);
        Assert.Equal(b[5].hp.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Find("hpNow")!.GetComponent<Text>()!.Value);
        Assert.StartsWith(GameMgr.barvalue(b[5].hp, b[5].mhp).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Find("hpPercent")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("+", b.Game.TextOf("rareText"));
        Assert.EndsWith("%", b.Game.TextOf("rareText"));
    }

    /// <summary>
    /// 145 plays clip 45, while 7, 1000 and 1001 play the clip of their own number.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1001, 1001)]
    [InlineData(145, 45)]
    [InlineData(7, 7)]
    public void Sounds_play_by_number_at_the_effect_volume(int i, int clip)
    {
        // The word packs music as thousands and effects as the remainder, so 30_070 is music 30
        // and effects 70, and a sound plays at 0.7.
        using var b = new BattleScene(state: f => f.nowsoundvolume = 30_070);
        int before = b.Game.Audio.Played.Count;
        // Number 0 means no sound, so nothing may be added to the played list.
        b.G.playse(0);
        Assert.Equal(before, b.Game.Audio.Played.Count);
        b.G.playse(i);
        var played = b.Game.Audio.Played[^1];
        Assert.Equal(ArtKeys.Sound(clip), played.Clip);
        Assert.Equal(0.7f, played.Volume, 4);
    }

    private static string? Label(BattleScene b, string control) => SceneOf(b).Canvas.FindDeep(control)!.Find("Text")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_settings_overlay_shows_the_word_and_its_handlers_rewrite_the_texts()
    {
        // music 40, effects 5, auto-sell 3, effects off, dungeon auto-sell off
        int word = 40_005 | 3 << 20 | 1 << 26 | 1 << 29;
        using var b = new BattleScene(state: f => f.nowsoundvolume = word);
        var canvas = SceneOf(b).Canvas;
        b.G.showov4();
        Assert.Equal(1, b.G.ovflg);
        Assert.Equal(Vector3.Zero, canvas.FindDeep("ovl4")!.LocalPosition);
        Assert.Equal("40%", Label(b, "bgmslider"));
        Assert.Equal("5%", Label(b, "seslider"));
        Assert.Equal("★D以下を自動売却", Label(b, "asslider"));
        Assert.Equal("OFF", Label(b, "effecttoggle"));
        Assert.Equal("ON", Label(b, "retoggle"));
        Assert.Equal("百鬼洞窟に適用しない", Label(b, "hktoggle"));
        Assert.False(canvas.FindDeep("effecttoggle")!.GetComponent<Toggle>()!.IsOn);
        // The fill colour uses the auto-sell level minus one as rarity: level 3 takes the colour
        // of rarity 2. Level 0 has no rarity and is white, as checked further down.
        Assert.Equal(Game.Equipment.ItemCode.getEquipitemrareColor(2), canvas.FindDeep("asslider")!.GetComponent<Slider>()!.Fill!.Color);

        // The confirm button is read after a frame has run. It stays disabled until a handler has
        // changed something, and saving disables it again.
        b.Step();
        var confirm = canvas.FindDeep("confirm")!.GetComponent<Button>()!;
        Assert.False(confirm.Interactable);

        b.G.changevalueas(8);
        Assert.Equal("★U以下自動売却", Label(b, "asslider"));
        b.G.changevalueas(0);
        Assert.Equal("自動売却しない", Label(b, "asslider"));
        Assert.Equal(Color.White, canvas.FindDeep("asslider")!.GetComponent<Slider>()!.Fill!.Color);
        b.G.changevaluehk(true);
        Assert.Equal("百鬼洞窟にも適用する", Label(b, "hktoggle"));
        b.G.changevalueeffect(true);
        Assert.Equal("ON", Label(b, "effecttoggle"));
        b.G.changevaluebgm(75);
        Assert.Equal("75%", Label(b, "bgmslider"));
        b.Step();
        Assert.True(confirm.Interactable);

        b.G.volumesave();
        // Turning effects and dungeon auto-sell back on clears bits 26 and 29, and level 0 clears
        // the auto-sell bits. Only the volumes remain: 75 * 1000 + 5.
        Assert.Equal(75_005, b.G.nowsoundvolume);
        Assert.Equal(0, b.G.ovflg);
        b.Step();
        Assert.False(confirm.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_settings_resumes_the_battle_only_when_no_menu_is_left_open(bool fromMenu)
    {
        using var b = new BattleScene();
        if (fromMenu) b.G.showov1();
        b.G.showov4();
        // Both ways out, hiding and saving, are tried. With the menu underneath still open ovflg
        // must stay 1, or the battle would run on behind it; closing the menu then releases it.
        b.G.hideov4();
        Assert.Equal(fromMenu ? 1 : 0, b.G.ovflg);
        b.G.showov4();
        b.G.volumesave();
        Assert.Equal(fromMenu ? 1 : 0, b.G.ovflg);
        if (!fromMenu) return;
        b.G.hideov1();
        Assert.Equal(0, b.G.ovflg);
    }

    [Theory]
    [InlineData(new[] { "自動売却しない", "コモンを自動売却", "★E以下を自動売却", "★D以下を自動売却", "★C以下を自動売却", "★B以下を自動売却", "★A以下を自動売却", "★S以下を自動売却", "全アイテム自動売却" }, true)]
    [InlineData(new[] { "自動売却しない", "コモン自動売却", "★E以下自動売却", "★D以下自動売却", "★C以下自動売却", "★B以下自動売却", "★A以下自動売却", "★S以下自動売却", "★U以下自動売却" }, false)]
    public void Both_auto_sell_label_lists_are_used(string[] labels, bool opening)
    {
        for (int level = 0; level <= 8; level++)
        {
            // A new scene is needed for each level because the opening text is built from the word
            // in the starting state.
            using var b = new BattleScene(state: f => f.nowsoundvolume = 30_030 | level << 20);
            b.G.showov4();
            // Calling the handler with the level already set still replaces the text with the one
            // from the second list. At level 8 the opening text speaks of all items and the
            // handler's of ★U and below.
            if (!opening) b.G.changevalueas(level);
            Assert.Equal(labels[level], Label(b, "asslider"));
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Muting_stops_both_musics_and_unmuting_restarts_the_right_one(int phase, bool boss)
    {
        using var b = new BattleScene();
        var canvas = SceneOf(b).Canvas;
        var nsound = canvas.FindDeep("nsound")!.GetComponent<AudioSource>()!;
        var bsound = canvas.FindDeep("bsound")!.GetComponent<AudioSource>()!;
        Assert.True(nsound.IsPlaying);
        Assert.Equal(AudioClip.Get(ArtKeys.MusicBattle), nsound.Clip);
        Assert.Equal(AudioClip.Get(ArtKeys.MusicBoss), bsound.Clip);
        // The phase is set while the normal music still plays. It matters only on unmuting, when
        // phase 2 starts the boss music and phase 0 the normal one.
        b.G.StageStatus[2] = phase;

        b.G.showov4();
        b.G.changevaluebgm(0);
        b.G.volumesave();
        Assert.False(nsound.IsPlaying);
        Assert.False(bsound.IsPlaying);

        b.G.showov4();
        b.G.changevaluebgm(60);
        b.G.volumesave();
        Assert.Equal(!boss, nsound.IsPlaying);
        Assert.Equal(boss, bsound.IsPlaying);
        // The source volume is the percentage as a fraction plus 0.0003, so 60 gives 0.6003 and 20
        // gives 0.2003. Both sources get it, including the silent one.
        Assert.Equal(0.6003f, nsound.Volume, 4);
        Assert.Equal(0.6003f, bsound.Volume, 4);

        // Changing a volume that was already on restarts nothing.
        int played = b.Game.Audio.Played.Count;
        b.G.showov4();
        b.G.changevaluebgm(20);
        b.G.volumesave();
        Assert.Equal(played, b.Game.Audio.Played.Count);
        Assert.Equal(0.2003f, nsound.Volume, 4);
    }
}

public class EffectBehaviourTests
{
    /// <summary>
    /// Only the sign of sx counts: it picks slot 0 or slot 4 and thereby the mirroring. Single
    /// throws if another active effect has the same number, so a test must not spawn one number
    /// twice at once.
    /// </summary>
    private static EffectMotion Spawn(BattleScene b, int n, float x = 500, float y = 300, float sx = 350)
    {
        b.G.ovflg = 1; // the battle stands still; the effect still moves
        b.G.putdt(x, y, n, 0, true, sx < 0 ? 0 : 4);
        return b.Game.Engine.Scenes.Current!.World.FindDeep("effects")!.Children
            .Where(c => c.ActiveSelf).Select(c => c.GetComponent<EffectMotion>()!).Single(e => e.number == n);
    }

    private static int Lifetime(BattleScene b, EffectMotion e)
    {
        int frames = 0;
        // The limit of 500 frames ends the loop for an effect that never switches off, so the test
        // fails on the range and does not hang.
        while (e.Node.ActiveSelf && frames < 500)
        {
            b.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(EffectBehaviour.Animate, typeof(Effect))]
    [InlineData(EffectBehaviour.Stretch, typeof(Effect2))]
    [InlineData(EffectBehaviour.Shrink, typeof(Effect3))]
    [InlineData(EffectBehaviour.Spin, typeof(Effect4))]
    [InlineData(EffectBehaviour.Fly, typeof(Effect5))]
    [InlineData(EffectBehaviour.Flash, typeof(Effect6))]
    public void Each_effect_moves_by_its_behaviour_and_lives_its_time(EffectBehaviour kind, Type type)
    {
        int n = ArtKeys.EffectNumbers.First(k => k <= 99 && EffectArt.BehaviourOf(k) == kind && k != 17 && k != 15);
        using var b = new BattleScene();
        var e = Spawn(b, n);
        Assert.IsType(type, e);
        // An animated effect lasts its picture count times the seconds per picture at 60 frames a
        // second, rounded up. The other kinds have fixed lives. One frame less is accepted.
        int expected = kind switch
        {
            EffectBehaviour.Animate => (int)Math.Ceiling(BattleArt.Frames(n) * EffectArt.AnimatedFrameSeconds * 60),
            EffectBehaviour.Fly => 60,
            EffectBehaviour.Flash => 54,
            _ => 90,
        };
        Assert.InRange(Lifetime(b, e), expected - 1, expected);
    }

    [Fact]
    public void Effect2_grows_upwards_by_a_shrinking_step()
    {
        using var b = new BattleScene();
        var e = (Effect2)Spawn(b, 24, sx: -350);
        Assert.Equal(new Vector3(-350, 20, 350), e.scale);
        b.Step();
        // The first step adds 3 * 17 = 51 to the starting 20, and each later step adds 3 less.
        // After 17 steps the growth ends at 20 + 459 = 479, so the 30 further frames overshoot the
        // end and also show that it stays there.
        Assert.Equal(71, e.scale.Y);
        b.Step(30);
        Assert.Equal(20 + 3 * 17 * 18 / 2, e.scale.Y);
        Assert.Equal(-350, e.scale.X);
    }

    [Fact]
    public void Effect3_and_Effect4_shrink_and_fade()
    {
        using var b = new BattleScene();
        var e3 = (Effect3)Spawn(b, 10);
        var e4 = (Effect4)Spawn(b, 18);
        Assert.Equal(250, e3.scale.Y);
        Assert.Equal(500, e4.scale.Y);
        b.Step(10);
        Assert.Equal(245, e3.scale.Y, 3);
        Assert.Equal(0.7f, e3.renderer.Color.A, 3);
        // The spinning effect shrinks faster as it goes: each frame takes 0.1 plus 0.02 times the
        // frames already passed. 45 is the sum of 0 to 9, so ten frames take 1.9 from 500. Effect3
        // loses an even 0.5 a frame.
        Assert.Equal(500 - (10 * 0.1f + 0.02f * 45), e4.scale.Y, 2);
        Assert.Equal(0.8f, e4.renderer.Color.A, 3);
        Assert.Equal(2.5f, e4.Node.Rotation, 3);
    }

    [Theory]
    [InlineData(285, 275, 1, 605, 75)]
    [InlineData(1000, 365, -1, 680, 165)]
    [InlineData(1185, 365, -1, 150, 160)]
    [InlineData(-365, 275, 1, 1130, 160)]
    public void Effect5_flies_toward_the_other_side_and_stops_at_the_edge(float x, float y, int direction, float x4, float y4)
    {
        using var b = new BattleScene();
        // Spawn uses slot 4 in all four cases, so the direction follows from the starting x and
        // not from the slot.
        var e = (Effect5)Spawn(b, 42, x, y);
        Assert.Equal(direction, e.direction);
        Assert.Equal(90, e.scale.Y);
        b.Step(4);
        // The flight covers 80 across and 20 up a frame: 285 + 320 = 605, and 275 - 280 + 80 = 75.
        // Starts outside 150 to 1130 are already at the opposite stop by now; at 80 a frame 1185
        // would only have reached 865.
        Assert.Equal(new Vector2(x4, y4), new Vector2(e.Node.LocalPosition.X, e.Node.LocalPosition.Y));
        b.Step(20);
        Assert.Equal(new Vector2(640 + 490 * direction, 160), new Vector2(e.Node.LocalPosition.X, e.Node.LocalPosition.Y));
        Assert.Equal(1f, e.renderer.Color.A, 3);
        b.Step(30);
        // The effect rests fully opaque at the edge first; by frame 54 it has lost four steps of
        // 0.05.
        Assert.Equal(1 - 4 * 0.05f, e.renderer.Color.A, 3);
    }

    [Fact]
    public void Effect6_fades_in_holds_and_fades_out()
    {
        using var b = new BattleScene();
        var e = (Effect6)Spawn(b, 26);
        Assert.Equal(0.1f, e.renderer.Color.A, 3);
        Assert.Equal(100, e.scale.Y);
        // Alpha climbs by 0.05 a frame from 0.1 and runs past 1 to 1.1. It is still there at frame
        // 31, and ten frames later it has fallen by 0.5.
        b.Step(20);
        Assert.Equal(1.1f, e.renderer.Color.A, 3);
        b.Step(11);
        Assert.Equal(1.1f, e.renderer.Color.A, 3);
        b.Step(10);
        Assert.Equal(0.6f, e.renderer.Color.A, 3);
    }
}

public class BattleSpriteTests
{
    private static BattleSprite Sprite(BattleScene b, int slot) =>
        b.Game.Engine.Scenes.Current!.World.FindDeep("slot" + slot)!.GetComponent<BattleSprite>()!;

    [Theory]
    [InlineData(0, 20f)]
    [InlineData(4, -20f)]
    public void Attack_jumps_toward_the_other_side_and_slides_home_at_150_per_second(int slot, float jump)
    {
        using var b = new BattleScene();
        b.G.ovflg = 1;
        var s = Sprite(b, slot);
        float home = s._x;
        s.Attack();
        // Attack only records the jump; the sprite leaves its place on the next frame.
        Assert.Equal(home, s.Node.LocalPosition.X);
        b.Step();
        Assert.Equal(home + jump, s.Node.LocalPosition.X, 3);
        b.Step(3);
        // 150 a second is 2.5 a frame, so three frames bring the offset from 20 to 12.5. Home is
        // due after eight, and the ninth checks that the slide stops exactly there without passing
        // it.
        Assert.Equal(home + jump - Math.Sign(jump) * 150 * 3 / 60f, s.Node.LocalPosition.X, 2);
        b.Step(6);
        Assert.Equal(home, s.Node.LocalPosition.X);
        Assert.False(s.flg);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(7, true)]
    public void Only_enemies_lunge_when_they_act(int slot, bool lunges)
    {
        using var b = new BattleScene();
        b.G.ovflg = 1;
        var s = Sprite(b, slot);
        b.G.attack(slot);
        b.Step();
        // _x is the home position, so any difference means a lunge. The party member in slot 1
        // stays where it is.
        Assert.Equal(lunges, s.Node.LocalPosition.X != s._x);
    }

    [Fact]
    public void Death_jumps_120_and_falls_at_1500_per_second()
    {
        using var b = new BattleScene();
        b.G.ovflg = 1;
        var s = Sprite(b, 1);
        float home = s._y;
        s.Death();
        // Unlike Attack, Death moves the sprite at once, before a frame has run. The fall is 25 a
        // frame, so five frames cover 125 and the sprite must be held at its home height, not 5
        // below it.
        Assert.Equal(home + 120, s.Node.LocalPosition.Y);
        b.Step(2);
        Assert.Equal(home + 120 - 2 * 1500 / 60f, s.Node.LocalPosition.Y, 2);
        b.Step(3);
        Assert.Equal(home, s.Node.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0, 0.75f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1, 0.9f, 0.6f, 0.6f, 0.5f)]
    [InlineData(2, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(3, 1.2f, 0.65f, 0.65f, 0.55f)]
    public void Big_sizes_and_tints_by_rank(int rank, float scale, float r, float g, float bl)
    {
        using var b = new BattleScene();
        var s = Sprite(b, 6);
        // Starting from a transparent sprite shows that Big also brings alpha back to 1.
        s.SetAlpha(0);
        s.Big(rank);
        Assert.Equal(scale, s.Node.LocalScale.X, 4);
        Assert.Equal(new Color(r, g, bl, 1), s.spRenderer!.Color);
    }

    [Fact]
    public void An_enemy_sprite_starts_small_and_half_dark()
    {
        using var b = new BattleScene();
        var s = Sprite(b, 8);
        // These are the size and red tint that Big gives for rank 0, here found without calling
        // it.
        Assert.Equal(0.75f, s.Node.LocalScale.X, 4);
        Assert.Equal(0.5f, s.spRenderer!.Color.R);
    }
}
