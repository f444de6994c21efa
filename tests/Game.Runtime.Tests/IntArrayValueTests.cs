/*
 * Pins down how an integer array is stored as text in a preference store and how it is read back.
 * Set and Get go through an in-memory store, and an in-memory log shows whether reading
 * complained. Unreadable text yields an empty array plus one error line, so callers get an array
 * either way.
 */
namespace Game.Runtime.Tests;

public class IntArrayValueTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly MemoryLog _log = new();

    [Fact]
    public void TheEncodingIsAMarkerByteThenLittleEndianInt32sInBase64()
    {
        // 01 | 01 00 00 00 | fe ff ff ff | 04 03 02 01, whatever the machine's byte order.
        Assert.Equal("AQEAAAD+////BAMCAQ==", IntArrayValue.Encode([1, -2, 0x01020304]));
        // An empty array still writes its marker byte, which keeps it apart from a corrupt value.
        Assert.Equal("AQ==", IntArrayValue.Encode([]));
    }

    [Fact]
    public void A675ElementTableTakes3604CharactersAndReadsBack()
    {
        var values = Enumerable.Range(0, 675).Select(i => i * 37 - 9000).ToArray();
        IntArrayValue.Set(_store, "table", values);
        var text = _store.GetString("table")!;
        // One marker byte and 675 x 4 bytes make 2701. Base64 turns every started group of three
        // into four characters: 901 x 4 = 3604.
        Assert.Equal(3604, text.Length);
        Assert.StartsWith("Adjc///93P//", text);
        // 2701 leaves one byte over after 900 groups, hence the two padding signs.
        Assert.EndsWith("Qj4AAA==", text);
        Assert.Equal(values, IntArrayValue.Get(_store, "table", _log));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(new[] { int.MinValue, -1, 0, int.MaxValue })]
    [InlineData(new int[0])]
    public void ValuesRoundTrip(int[] values)
    {
        IntArrayValue.Set(_store, "k", values);
        Assert.Equal(values, IntArrayValue.Get(_store, "k", _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AMissingKeyIsAnEmptyArrayWithoutComplaint()
    {
        Assert.Empty(IntArrayValue.Get(_store, "nothing", _log));
        // Only a key that is absent stays silent.
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("AQAA", "Corrupt preference file for skills")]          // marker and two bytes: not whole integers
    [InlineData("AQUAAAAJ", "Corrupt preference file for skills")]      // one integer and a stray byte
    [InlineData("", "Corrupt preference file for skills")]              // not even the marker
    [InlineData("not base64!", "Corrupt preference file for skills")]
    [InlineData("AgUAAAA=", "skills is not a Int32 array")]             // marker 2
    public void AnUnreadableValueIsLoggedAndReadsAsEmpty(string stored, string message)
    {
        // Written straight to the store, past Set, because Set would produce only well-formed
        // text.
        _store.SetString("skills", stored);
        Assert.Empty(IntArrayValue.Get(_store, "skills", _log));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(message, line.Message);
        Assert.Equal(LogLevel.Error, line.Level);
    }
}
