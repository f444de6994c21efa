using System.Buffers.Binary;

namespace Game.Runtime;

/// <summary>
/// An integer array kept in the preference store as text: standard Base64 of a type marker byte (1 =
/// array of 32-bit integers) followed by every element as four bytes, least significant first.
/// </summary>
public static class IntArrayValue
{
    private const byte Int32Marker = 1;

    public static string Encode(ReadOnlySpan<int> values)
    {
        var bytes = new byte[1 + values.Length * 4];
        bytes[0] = Int32Marker;
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1 + i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Reads the array under a key; a missing or unreadable value yields an empty array.</summary>
    public static int[] Get(IPreferenceStore store, string key, ILog log)
    {
        var text = store.GetString(key);
        if (text == null) return [];
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (bytes.Length == 0 || (bytes.Length - 1) % 4 != 0)
        {
            log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (bytes[0] != Int32Marker)
        {
            log.Error(key + " is not a " + "Int32" + " array");
            return [];
        }
        var values = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1 + i * 4));
        return values;
    }

    public static void Set(IPreferenceStore store, string key, ReadOnlySpan<int> values) => store.SetString(key, Encode(values));
}
