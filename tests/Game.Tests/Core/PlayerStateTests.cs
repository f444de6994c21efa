/*
 * Checks how the player's state is packed into integer words and how it survives a load and a
 * save. Several tests build a PlayerState directly, write a word or its parts, and compare packing
 * and unpacking against the same numbers. Others go through a battle, several screens or a stored
 * fixture, so that code using the state is held to the same layout.
 */
using System.Text.Json;
using Game.Battle;
using Game.Tests.Battle;
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Core;

public class PlayerStateTests
{
    /// <summary>
    /// The members sit 8 bits apart with the first one highest: 1 &lt;&lt; 16 | 2 &lt;&lt; 8 | 42 =
    /// 66090. The last case is negative as an int, so a right shift copies the sign bit down and
    /// each member has to be masked to stay within 0 to 255.
    /// </summary>
    [Theory]
    [InlineData(66090, 1, 2, 42)]
    [InlineData(0x640000, 100, 0, 0)]
    [InlineData(0x00FFFF, 0, 255, 255)]
    // A stray top byte (a hand-edited record) is not part of any member.
    [InlineData(unchecked((int)0xFF01022A), 1, 2, 42)]
    public void The_party_word_holds_three_8_bit_members(int word, int first, int second, int third)
    {
        Assert.Equal([first, second, third], PlayerState.Members(word));
        // Packing three members cannot bring the stray byte back, so the round trip is compared
        // with the low 24 bits.
        Assert.Equal(word & 0xFFFFFF, PlayerState.PartyWord([first, second, third]));
        var s = new PlayerState();
        s.nowparty(word, true);
        Assert.Equal((first, second, third), (s.PartyMember(0), s.PartyMember(1), s.PartyMember(2)));
    }

    [Fact]
    public void A_stray_top_byte_of_the_party_word_does_not_stop_the_battle()
    {
        using var b = new BattleScene(state: f => f.nowparty(unchecked((int)0xFF01022A), true));
        Assert.Equal([1, 2, 42], b.G.pstatus[..3].Select(p => p.id));
    }

    /// <summary>
    /// Each stage owns one nibble: stages 0 to 7 fill element 1 from the low end and stages 8 to 15
    /// fill element 0. Stage 10, for example, is set to 10 % 6 = 4, the third nibble from the right
    /// in 0x32105432.
    /// </summary>
    [Fact]
    public void Each_stage_has_its_own_progress_field()
    {
        var s = new PlayerState();
        for (int stage = 0; stage < 16; stage++) s.SetClearedCount(stage, stage % 6);
        Assert.Equal(Enumerable.Range(0, 16).Select(stage => stage % 6), Enumerable.Range(0, 16).Select(s.ClearedCount));
        // Stage 0 is the low nibble of element 1, stage 8 that of element 0; only three bits are read.
        Assert.Equal([0x32105432, 0x10543210], s.nowstageopen);
        // This sets the nibble's fourth bit too, which the read masks off: 15 & 7 = 7.
        s.nowstageopen[1] = 0xF;
        Assert.Equal(7, s.ClearedCount(0));
    }

    /// <summary>
    /// An item takes two words, the high one at the even index. Index 466 is the last one counted,
    /// so a word set at 468 or later adds nothing.
    /// </summary>
    [Theory]
    // occupied high words, count
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 10, 466 }, 3)] // an equipped slot, the first and the last inventory slot
    [InlineData(new[] { 1, 467 }, 0)] // low words do not count
    [InlineData(new[] { 468, 474, 476, 498 }, 0)] // unused words, the sets' party words and copies
    public void The_item_count_covers_the_equipped_slots_and_the_inventory_only(int[] occupied, int count)
    {
        var s = new PlayerState();
        foreach (int e in occupied) s.nowequipitem[e] = 1 << 24;
        Assert.Equal(count, s.ItemCount());
    }

    [Fact]
    public void Every_screen_counts_items_the_same_way()
    {
        var game = new TestGame();
        game.WriteState(20, state: f =>
        {
            for (int e = 0; e < PlayerState.ItemWords; e += 2) f.nowequipitem[e] = 1 << 24;
            // These two words lie beyond the counted range, so a screen that scanned too far would
            // report more than ItemPlaces.
            f.nowequipitem[468] = f.nowequipitem[476] = 1 << 24;
        });
        Assert.Equal(PlayerState.ItemPlaces, game.Open<stageselectMgr>("stageselect").ItemCount());
        Assert.Equal(PlayerState.ItemPlaces, game.Open<Game.Versus.hkselectMgr>("hkselect").itemcount());
        Assert.Equal(PlayerState.ItemPlaces, game.Open<Game.Equipment.equipMgr>("equip").ItemCount());
    }

    [Fact]
    public void Skill_levels_sit_in_five_5_bit_slots()
    {
        // Slot k starts at bit 20 - 5k, so level 20 in slot 1 is 20 << 15, and 31 is the largest
        // level that fits.
        int word = PlayerState.SkillWord([3, 20, 1, 0, 31]);
        Assert.Equal(3 << 20 | 20 << 15 | 1 << 10 | 31, word);
        Assert.Equal([3, 20, 1, 0, 31], Enumerable.Range(0, 5).Select(k => PlayerState.SkillLevel(word, k)));
        Assert.Equal(3 << 20 | 20 << 15 | 1 << 10 | 7 << 5 | 31, PlayerState.WithSkillLevel(word, 3, 7));
        // Slots that are not given stay 0.
        Assert.Equal(SaveLayout.NewSkillWord, PlayerState.SkillWord([1, 1, 1]));
        var s = new PlayerState();
        s.nowskilllv[5] = word;
        // Rank gives the level in slot 0 of word 5, hence 3. Indexes just outside 0 to 127 give 0
        // instead of throwing.
        Assert.Equal((3, 0, 0), (s.Rank(5), s.SkillWordOf(-1), s.SkillWordOf(128)));
    }

    /// <summary>
    /// The two volumes share the low 20 bits as music * 1000 + effects, so 30030 is 30 and 30. The
    /// autosell level starts at bit 20, and the four flags are bits 26 to 29.
    /// </summary>
    [Theory]
    [InlineData(30030, 30, 30, 0, false, false, false, false)]
    [InlineData(100_000 | 5 << 20 | 1 << 26 | 1 << 29, 100, 0, 5, true, false, false, true)]
    [InlineData(7 | 8 << 20 | 1 << 27 | 1 << 28, 0, 7, 8, false, true, true, false)]
    public void The_settings_word_comes_apart(int word, int music, int effects, int autosell, bool effectsOff, bool noRare, bool noRareBoss, bool dungeon)
    {
        var w = new SettingsWord(word);
        Assert.Equal((music, effects, autosell, effectsOff, noRare, noRareBoss, dungeon),
            (w.MusicVolume, w.EffectVolume, w.AutosellLevel, w.EffectsOff, w.NoRareEnemies, w.NoRareBosses, w.DungeonAutosellOff));
        Assert.Equal(functions.settingsword(music, effects, autosell, effectsOff ? 1 : 0, noRare ? 1 : 0, noRareBoss ? 1 : 0, dungeon ? 1 : 0), word);
    }

    /// <summary>A save written by the tools before the player record existed (SaveEdit, seed 7).</summary>
    private static MemoryPreferenceStore OldSave(out string record)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "fixtures", "old-save.prefs.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        record = values[SaveLayout.RecordKey];
        var store = new MemoryPreferenceStore();
        store.SetString(SaveLayout.RecordKey, record);
        store.SetString(SaveLayout.UuidKey, values[SaveLayout.UuidKey]);
        return store;
    }

    [Fact]
    public void An_old_save_reads_into_the_record_and_is_written_back_unchanged()
    {
        var store = OldSave(out var record);
        var s = PlayerSave.Load(store, new MemoryLog());
        // The money is above the 32-bit range, so both of its words must be read and joined
        // correctly.
        Assert.Equal((5_000_000_123L, 777L, 80L, Experience.exptable[79]), (s.nowmoney(), s.nowhart(), s.nowlv(), s.nowexp()));
        Assert.Equal((5, 2, 1, 0), (s.ClearedCount(0), s.ClearedCount(3), s.ClearedCount(9), s.ClearedCount(1)));
        Assert.All(s.nowopenchar, w => Assert.Equal(-1, w));
        Assert.Equal(60, Enumerable.Range(0, 256).Count(t => Trophies.isopen(s.nowtrophy, t)));
        Assert.Equal(6 + 43, s.ItemCount());
        Assert.Equal([1, 2, 42], s.PartyMembers());
        Assert.Equal(campMgr.GiftedLevel, s.nowterms[campMgr.FirstVisitCounter]);

        var again = new MemoryPreferenceStore();
        PlayerSave.Save(s, again);
        // The key is stored in the record and mixed into its words, so equal text also shows that
        // the state is written with the key it was loaded with.
        Assert.Equal(record, again.GetString(SaveLayout.RecordKey));

        // And through a screen, as the game does it.
        var game = new TestGame(OldSave(out _));
        var screen = game.Open<trophyMgr>("trophy");
        screen.save();
        Assert.Equal(record, game.Store.GetString(SaveLayout.RecordKey));
        Assert.Equal(5_000_000_123L, screen.nowmoney());
    }
}
