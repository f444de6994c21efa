/*
 * Drives the settings screen, which unpacks one stored integer into two volumes, an auto-sell
 * level and four switches and packs them again on saving. Most tests go through Config, which
 * stores a state by way of the home screen and then opens the settings on it. They change values
 * through controls or methods, step the engine so that the save button and scene catch up, and
 * reopen the screen to see what was really stored.
 */
using System.Numerics;
using Game.Core;
using Game.Platform;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

public class ConfigTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Screens leave values in static fields, such as functions.msound, which would otherwise carry
    /// over into the next test in the same process.
    /// </summary>
    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// The values are set on the home screen and saved there, since the settings screen reads its
    /// state on opening. An argument left null keeps the default of a new game.
    /// </summary>
    private configMgr Config(int? word = null, string? uuid = null)
    {
        var camp = _game.Open<campMgr>("camp");
        if (word is int w) camp.nowsoundvolume = w;
        if (uuid != null) camp.nowuuid = uuid;
        camp.save();
        return _game.Open<configMgr>("config");
    }

    /// <summary>
    /// Searches the scene that is current at the time of the call, so a node must be looked up
    /// again after another screen opens.
    /// </summary>
    private Node Find(string name) => _game.Engine.Scenes.Current!.Canvas.FindDeep(name)!;
    private string Label(string control) => Find(control).Find("Text")!.GetComponent<Text>()!.Value;
    /// <summary>
    /// Read this after an engine step when a value has just changed.
    /// </summary>
    private bool SaveEnabled => Find("savebutton").GetComponent<Button>()!.Interactable;

    [Fact]
    public void The_default_word_reads_as_thirty_percent_no_auto_sell_and_every_switch_on()
    {
        var c = Config();
        Assert.Equal((30, 30, 0, 0, 0, 0, 0), (c.bgm, c.se, c.autosell, c.effect, c.re, c.rb, c.hk));
        // The low part of the word is bgm * 1000 + se, so 30 and 30 give 30030.
        Assert.Equal(30030, c.beforevalue);
        Assert.Equal(("30%", "30%", "自動売却しない"), (Label("bgmslider"), Label("seslider"), Label("asslider")));
        Assert.Equal(30, Find("bgmslider").GetComponent<Slider>()!.Value);
        foreach (var t in new[] { "effecttoggle", "retoggle", "rbtoggle" })
        {
            Assert.True(Find(t).GetComponent<Toggle>()!.IsOn);
            Assert.Equal("ON", Label(t));
        }
        Assert.True(Find("hktoggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal("百鬼洞窟にも適用する", Label("hktoggle"));
        Assert.Equal(Color.White, Find("asslider").GetComponent<Slider>()!.Fill!.Color);
        Assert.False(SaveEnabled);
    }

    [Fact]
    public void A_stored_word_is_read_into_every_control()
    {
        // Music 75, effects 12, level 5 from bit 20, and bits 27 and 29 set. A set bit means off,
        // so retoggle and hktoggle are off while bits 26 and 28 stay clear and on. Level n sells
        // up to rarity n - 1, which is why 5 shows the label and colour of rarity 4.
        int word = 75_012 | 5 << 20 | 1 << 27 | 1 << 29;
        Config(word);
        Assert.Equal(("75%", "12%", "★B以下を自動売却"), (Label("bgmslider"), Label("seslider"), Label("asslider")));
        Assert.Equal(("ON", "OFF", "ON", "百鬼洞窟に適用しない"), (Label("effecttoggle"), Label("retoggle"), Label("rbtoggle"), Label("hktoggle")));
        Assert.False(Find("retoggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(Game.Equipment.ItemCode.getEquipitemrareColor(4), Find("asslider").GetComponent<Slider>()!.Fill!.Color);
    }

    /// <summary>
    /// Saving depends on comparing the word with the one loaded, not on whether a control was
    /// touched: 30055 differs from 30030, and moving back to 30 makes them equal again.
    /// </summary>
    [Fact]
    public void Moving_a_slider_away_and_back_disables_saving_again()
    {
        Config();
        var slider = Find("seslider").GetComponent<Slider>()!;
        slider.Value = 55;
        _game.Engine.Step();
        Assert.Equal("55%", Label("seslider"));
        Assert.True(SaveEnabled);
        slider.Value = 30;
        _game.Engine.Step();
        Assert.False(SaveEnabled);
    }

    [Fact]
    public void Saving_composes_the_word_and_keeps_it()
    {
        var c = Config();
        Find("bgmslider").GetComponent<Slider>()!.Value = 100;
        Find("seslider").GetComponent<Slider>()!.Value = 0;
        Find("asslider").GetComponent<Slider>()!.Value = 3;
        Find("effecttoggle").GetComponent<Toggle>()!.IsOn = false;
        Assert.Equal("★D以下を自動売却", Label("asslider"));
        Assert.Equal("OFF", Label("effecttoggle"));
        Assert.Equal(30030, c.nowsoundvolume); // nothing written before saving
        _game.Engine.Step();
        Find("savebutton").GetComponent<Button>()!.Click();

        // Level 3 from bit 20, bit 26 for the effect switch turned off, and 100 * 1000 + 0 for the
        // volumes. The largest volume part, 100100, stays below bit 20, so the fields cannot
        // overlap.
        const int expected = (3 << 20) + (1 << 26) + 100000;
        Assert.Equal(expected, c.nowsoundvolume);
        _game.Engine.Step();
        Assert.False(SaveEnabled);
        var again = _game.Open<configMgr>("config");
        Assert.Equal(expected, again.nowsoundvolume);
        Assert.Equal((100, 0, 3, 1), (again.bgm, again.se, again.autosell, again.effect));
    }

    [Fact]
    public void Leaving_without_saving_discards_the_changes()
    {
        var c = Config();
        c.changevaluebgm(80);
        c.changevaluehk(false);
        // Called directly, this leaves without the question that the back button asks.
        c.gotoCamp();
        _game.Engine.Step();
        Assert.Equal(30030, _game.Open<configMgr>("config").nowsoundvolume);
    }

    /// <summary>
    /// An overlay is open when it sits at the origin; hidden ones are parked away from it.
    /// </summary>
    private bool LeaveDialogOpen => Find("ovl3").LocalPosition == Vector3.Zero;

    /// <summary>
    /// Scene changes take effect during a step, so the name is read only after one.
    /// </summary>
    private string SceneAfterStep()
    {
        _game.Engine.Step();
        return _game.Engine.Scenes.Current!.Name;
    }

    /// <summary>
    /// Only saveleave writes the new word, 80 * 1000 + 30. Reopening the screen at the end reads
    /// the stored word, so even after staying the unsaved 80 is gone.
    /// </summary>
    [Theory]
    [InlineData("saveleave", "camp", 80_030)]
    [InlineData("discardleave", "camp", 30030)]
    [InlineData("stay", "config", 30030)]
    public void The_back_button_asks_before_dropping_unsaved_changes(string answer, string scene, int stored)
    {
        var c = Config();
        c.changevaluebgm(80);
        Find("back").GetComponent<Button>()!.Click();
        Assert.Equal("config", SceneAfterStep());
        Assert.True(LeaveDialogOpen);
        Assert.Equal(30030, c.nowsoundvolume);

        Find(answer).GetComponent<Button>()!.Click();
        Assert.Equal(scene, SceneAfterStep());
        if (scene == "config")
        {
            // Staying keeps the changes on the controls, still waiting to be saved.
            Assert.False(LeaveDialogOpen);
            Assert.Equal((80, "80%"), (c.bgm, Label("bgmslider")));
            Assert.True(SaveEnabled);
        }
        Assert.Equal(stored, _game.Open<configMgr>("config").nowsoundvolume);
    }

    [Fact]
    public void With_nothing_changed_or_all_saved_the_back_button_leaves_at_once()
    {
        var c = Config();
        c.changevaluese(70);
        // Saving makes the new word the one to compare with, so nothing counts as unsaved and no
        // dialog appears.
        c.volumesave();
        Find("back").GetComponent<Button>()!.Click();
        Assert.Equal("camp", SceneAfterStep());
    }

    [Fact]
    public void Esc_asks_then_stays_and_Enter_saves_and_leaves()
    {
        var c = Config();
        var keys = _game.Engine.Input;
        keys.Key(EditKey.Escape);
        Assert.Equal("camp", SceneAfterStep());

        // The first Escape left the screen, so the old controller is of no more use. From here on
        // a switch is changed, and Escape toggles the dialog instead of leaving.
        c = _game.Open<configMgr>("config");
        c.changevaluehk(false);
        keys.Key(EditKey.Escape);
        Assert.True(LeaveDialogOpen);
        keys.Key(EditKey.Escape);
        Assert.False(LeaveDialogOpen);
        Assert.Equal("config", SceneAfterStep());
        // Enter has nothing to confirm on the screen itself, only in the dialog.
        keys.Key(EditKey.Enter);
        Assert.Equal("config", SceneAfterStep());
        keys.Key(EditKey.Escape);
        keys.Key(EditKey.Enter);
        Assert.Equal("camp", SceneAfterStep());
        // Turning hk off sets bit 29 and leaves the volumes as they were, which shows that Enter
        // in the dialog saved before leaving.
        Assert.Equal(30030 | 1 << 29, _game.Open<configMgr>("config").nowsoundvolume);
    }

    /// <summary>
    /// The player lives in the persistent scene, as it must outlast the screens. Its volume is bgm
    /// / 100, and at 0 it removes itself during the next step, not within volumesave.
    /// </summary>
    [Fact]
    public void Saving_sets_the_running_music_volume_and_silence_removes_the_player()
    {
        var music = _game.Engine.Persistent.Canvas.AddChild("MainSound");
        functions.msound = music.AddComponent(new AudioSource { Volume = 0.3f });
        music.AddComponent<msoundMgr>();
        var c = Config();
        c.changevaluebgm(60);
        c.volumesave();
        Assert.Equal(0.6f, functions.msound.Volume, 4);
        c.changevaluebgm(0);
        c.volumesave();
        _game.Engine.Step();
        Assert.True(music.IsDestroyed);
        c.changevaluebgm(40);
        c.volumesave(); // the player is gone; saving still works
        Assert.Equal(40_030, c.nowsoundvolume);
    }

    /// <summary>
    /// An identifier counts as registered from 31 characters on: the second case has 30 and is
    /// refused, the third has 31. Only its first 12 characters are displayed.
    /// </summary>
    [Theory]
    [InlineData("", "ユーザID：対戦モード未登録です")]
    [InlineData("abcdefghijABCDEFGHIJ0123456789", "ユーザID：対戦モード未登録です")]
    [InlineData("abcdefghijABCDEFGHIJ0123456789x", "ユーザID：abcdefghijAB")]
    public void The_identifier_line_shows_only_a_registered_identifier(string uuid, string line)
    {
        Config(uuid: uuid);
        Assert.Equal(line, _game.TextOf("uuidtext"));
    }

    /// <summary>
    /// A slash at the end of the configured host must not be doubled in the address. The engine is
    /// built here by hand because both the settings and the url opener belong to the platform it is
    /// given.
    /// </summary>
    [Theory]
    [InlineData(null, functions.DefaultServer + "/index.php?policy")]
    [InlineData("https://web.example/", "https://web.example/index.php?policy")]
    public void The_policy_opens_on_the_web_host(string? host, string url)
    {
        var settings = new Dictionary<string, string>();
        if (host != null) settings[configMgr.WebHostSetting] = host;
        var urls = new FakeUrlOpener();
        var engine = new Engine(new Runtime.Platform { Settings = settings, Urls = urls });
        GameApp.Register(engine);
        engine.Scenes.LoadNow("config");
        engine.Step();
        engine.Scenes.Current!.Canvas.FindDeep("policy")!.GetComponent<Button>()!.Click();
        Assert.Equal([url], urls.Opened);
    }

    [Fact]
    public void Both_information_overlays_park_at_sixteen_hundred()
    {
        var c = Config();
        Assert.Equal(new Vector3(0, 1600, 0), Find("ovl1").LocalPosition);
        Find("info1").GetComponent<Button>()!.Click();
        Assert.True(c.IsOverlayShown(1));
        c.hideov();
        c.showov2();
        Assert.Equal((new Vector3(0, 1600, 0), Vector3.Zero), (Find("ovl1").LocalPosition, Find("ovl2").LocalPosition));
        c.hideov2();
        Assert.Equal(new Vector3(0, 1600, 0), Find("ovl2").LocalPosition);
    }
}
