/*
 * Pins down the stored form of the player's record and what happens when it cannot be read. A
 * record is 675 integers: data words mixed with a key, the key itself at index 673 and a checksum
 * at 674. Fresh opens the camp screen on a store, which loads the record there or writes a new
 * player, and the tests then inspect the state, the raw words or the store's keys. Expected
 * numbers are written out so that a change of layout fails here.
 */
using Game.Core;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Core;

public class SaveRecordTests
{
    private static campMgr Fresh(out TestGame game, MemoryPreferenceStore? store = null)
    {
        game = new TestGame(store);
        return game.Open<campMgr>("camp");
    }

    /// <summary>
    /// Undoes the key on the words before the checksum and leaves the checksum as stored. XOR is
    /// its own inverse, so applying dk again gives the plain value.
    /// </summary>
    private static int[] StoredPlain(MemoryPreferenceStore store, SaveKeys keys)
    {
        var r = IntArrayValue.Get(store, SaveLayout.RecordKey, new MemoryLog());
        for (int i = 0; i < SaveLayout.Checksum; i++) r[i] ^= keys.dk;
        return r;
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_load()
    {
        var f = Fresh(out var game);
        // The values are chosen to use high words and sign bits: amounts beyond 32 bits, negative
        // ones, and arrays whose elements differ so that a shifted index shows up.
        f.nowexp(5_000_000_000_123L, true);
        f.nowlv(-7, true);
        f.nowmoney(long.MaxValue - 3, true);
        f.nowhart(-9_876_543_210L, true);
        f.nowparty(0xFFFFFF, true);
        f.nowuuid = "abc-123";
        for (int i = 0; i < 128; i++) f.nowskilllv[i] = i * 7919;
        for (int i = 0; i < 4; i++) { f.nowopenchar[i] = -1 - i; f.nowcanopenchar[i] = 1 << (i * 5); }
        for (int i = 0; i < 500; i++) f.nowequipitem[i] = i * -104729;
        for (int i = 0; i < 8; i++) f.nowtrophy[i] = int.MinValue + i;
        for (int i = 0; i < 16; i++) f.nowterms[i] = i * 1000;
        f.nowstageopen[0] = 0x12345678; f.nowstageopen[1] = 0x7654321;
        f.nowsoundvolume = 0x1A00000 | 55044;
        f.uuid = 424242;
        f.save();

        // Loads through a different screen and a new game, so nothing can be carried over in
        // memory from f.
        var g = new TestGame(game.Store).Open<trophyMgr>("trophy");
        Assert.Equal(5_000_000_000_123L, g.nowexp());
        Assert.Equal(-7, g.nowlv());
        Assert.Equal(long.MaxValue - 3, g.nowmoney());
        Assert.Equal(-9_876_543_210L, g.nowhart());
        Assert.Equal(0xFFFFFF, g.nowparty());
        Assert.Equal("abc-123", g.nowuuid);
        Assert.Equal(f.nowskilllv, g.nowskilllv);
        Assert.Equal(f.nowopenchar, g.nowopenchar);
        Assert.Equal(f.nowcanopenchar, g.nowcanopenchar);
        Assert.Equal(f.nowequipitem, g.nowequipitem);
        Assert.Equal(f.nowtrophy, g.nowtrophy);
        Assert.Equal(f.nowterms, g.nowterms);
        Assert.Equal(f.nowstageopen, g.nowstageopen);
        Assert.Equal(f.nowsoundvolume, g.nowsoundvolume);
        Assert.Equal(424242, g.uuid);
    }

    [Fact]
    public void A_new_player_is_written_at_once_with_the_new_player_values()
    {
        var f = Fresh(out var game);
        Assert.True(game.Store.Flushes >= 1);
        var plain = StoredPlain(game.Store, f.Keys);
        Assert.Equal(675, plain.Length);
        // A 64-bit amount takes two words with the high one first, so experience 100 is at index 1
        // and level 1 at index 3.
        Assert.Equal(100, plain[1]);
        Assert.Equal(1, plain[3]);
        Assert.Equal(66090, plain[8]);
        // The words match one bit per starting member, counted from the low end of the last word:
        // members 1 and 2 give 2 + 4 = 6, and member 42 is bit 10 of the word before, 1024.
        Assert.Equal([0, 0, 1024, 6], plain[9..13]);
        Assert.Equal([0, 0, 1024, 6], plain[13..17]);
        Assert.Equal(30030, plain[43]);
        Assert.All(plain[45..173], w => Assert.Equal(1082368, w));
        Assert.Equal((1L, 2L, 42L), (f.nowparty() >> 16, (f.nowparty() >> 8) & 255, f.nowparty() & 255));
        Assert.Equal((100L, 1L, 0L, 0L), (f.nowexp(), f.nowlv(), f.nowmoney(), f.nowhart()));
    }

    [Fact]
    public void The_stored_record_has_the_expected_encoding()
    {
        var f = Fresh(out var game);
        var text = game.Store.GetString(SaveLayout.RecordKey)!;
        // One marker byte and 675 * 4 bytes make 2701, which Base64 turns into 901 groups of 4
        // characters, 3604 in all.
        Assert.Equal(3604, text.Length);
        var raw = IntArrayValue.Get(game.Store, SaveLayout.RecordKey, new MemoryLog());
        Assert.Equal(f.Keys.dk, raw[673]);
        long sum = 0;
        // The checksum counts the set bits of the plain words. Index 673 holds the key itself, so
        // it becomes 0 here and adds nothing.
        for (int i = 0; i < 674; i++) sum += functions.bitcount((uint)(raw[i] ^ f.Keys.dk));
        Assert.Equal(sum, raw[674] ^ f.Keys.dc);
    }

    /// <summary>
    /// Tries all 675 * 32 = 21,600 flips. A flip in one data word changes the number of set bits by
    /// exactly one, so the stored sum no longer agrees.
    /// </summary>
    [Fact]
    public void Every_single_bit_flip_of_the_record_is_detected()
    {
        var f = Fresh(out var game);
        f.nowmoney(123456789, true);
        f.save();
        var good = IntArrayValue.Get(game.Store, SaveLayout.RecordKey, new MemoryLog());
        var probe = new TestGame(new MemoryPreferenceStore());
        var reader = probe.Open<campMgr>("camp");
        int missed = 0;
        for (int e = 0; e < 675; e++)
            for (int bit = 0; bit < 32; bit++)
            {
                // Works on a clone so that each round differs from the good record in a single
                // bit.
                var bad = (int[])good.Clone();
                bad[e] ^= 1 << bit;
                // A rejected record leaves a new player and a rejected copy in the store, so it is
                // emptied before each round.
                probe.Store.Values.Clear();
                IntArrayValue.Set(probe.Store, SaveLayout.RecordKey, bad);
                reader.loadInit();
                // A new player has no money, so seeing the saved amount again means the damaged
                // record was accepted.
                if (reader.nowmoney() == 123456789) missed++;
            }
        Assert.Equal(0, missed);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AQIDBA==")] // one marker byte and three stray bytes
    [InlineData("AgAAAAA=")] // marker 2: not an integer array
    public void A_damaged_record_starts_a_new_player_and_is_kept_for_recovery(string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveLayout.RecordKey, stored);
        var f = Fresh(out var game, store);
        Assert.Equal(100, f.nowexp());
        Assert.Equal(stored, store.GetString(SaveLayout.RejectedKey));
        // The new player's record has replaced the damaged one under the main key, so the rejected
        // key now holds the copy to recover from.
        Assert.NotEqual(stored, store.GetString(SaveLayout.RecordKey));
    }

    /// <summary>
    /// The lengths 674 and 676 lie on either side of the valid 675, so the length must match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(674)]
    [InlineData(676)]
    [InlineData(1)]
    public void A_record_of_another_length_starts_a_new_player(int length)
    {
        var store = new MemoryPreferenceStore();
        IntArrayValue.Set(store, SaveLayout.RecordKey, new int[length]);
        var f = Fresh(out _, store);
        Assert.Equal(66090, f.nowparty());
        Assert.True(store.HasKey(SaveLayout.RejectedKey));
    }

    /// <summary>
    /// The first rejected record keeps the plain key and the next goes under the same key with .1
    /// added, so earlier evidence is not overwritten.
    /// </summary>
    [Fact]
    public void A_second_rejected_record_does_not_replace_the_first()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveLayout.RecordKey, "AQID");
        Fresh(out _, store);
        store.SetString(SaveLayout.RecordKey, "AQIDBA==");
        Fresh(out _, store);
        Assert.Equal("AQID", store.GetString(SaveLayout.RejectedKey));
        Assert.Equal("AQIDBA==", store.GetString(SaveLayout.RejectedKey + ".1"));
    }

    [Fact]
    public void Setters_with_false_change_nothing_and_adders_are_unchecked()
    {
        var f = Fresh(out _);
        f.nowexp(999, false);
        f.nowlv(999, false);
        f.nowmoney(999, false);
        f.nowhart(999, false);
        f.nowparty(999, false);
        Assert.Equal((100L, 1L, 0L, 0L, 66090), (f.nowexp(), f.nowlv(), f.nowmoney(), f.nowhart(), f.nowparty()));
        // With one argument the method adds and does not stop at zero, so 0 hearts become -5.
        f.nowhart(-5);
        Assert.Equal(-5, f.nowhart());
        f.nowexp(1L << 40);
        Assert.Equal(100 + (1L << 40), f.nowexp());
    }

    [Fact]
    public void Amounts_are_not_held_in_plain_form()
    {
        var f = Fresh(out _);
        f.nowmoney(777, true);
        f.nowparty(66090, true);
        var fields = typeof(PlayerState).GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        // The private fields are found by name, so renaming one makes Single throw here.
        Assert.NotEqual(777L, (long)fields.Single(x => x.Name == "_nowmoney").GetValue(f.Player)!);
        Assert.NotEqual(66090, (int)fields.Single(x => x.Name == "_nowparty").GetValue(f.Player)!);
    }

    /// <summary>
    /// Bits pushed out on the right return at the top: a shift of 4 moves the last digit F to the
    /// front, and 1 rotated once becomes the sign bit. A count of 65 acts like 65 mod 64 = 1.
    /// </summary>
    [Theory]
    [InlineData(0x0123456789ABCDEFL, 4, unchecked((long)0xF0123456789ABCDEUL))]
    [InlineData(1L, 1, long.MinValue)]
    [InlineData(1L, 65, long.MinValue)]
    [InlineData(-1L, 17, -1L)]
    public void RotateBit_rotates_right_by_n_mod_64(long value, int n, long expected) =>
        Assert.Equal(expected, functions.RotateBit(value, n));

    [Fact]
    public void Savereset_erases_progress_and_returns_to_the_title_without_saving_the_old_state()
    {
        var f = Fresh(out var game);
        f.nowmoney(5000, true);
        f.save();
        // This amount is never saved. Neither it nor the stored 5000 may be there after the reset.
        f.nowmoney(7000, true);
        f.savereset();
        game.Engine.Step();
        Assert.Equal("Title", game.Engine.Scenes.Current!.Name);
        Assert.Equal(0, new TestGame(game.Store).Open<campMgr>("camp").nowmoney());
    }
}
