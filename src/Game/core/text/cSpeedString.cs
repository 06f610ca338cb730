using System.Runtime.InteropServices;
using System.Text;

namespace VelvetComet;

/// <summary>
/// A text of fixed capacity built without allocating. <see cref="string_builder"/> is made once with the capacity as
/// both its capacity and its maximum capacity, so its storage is allocated once and can never grow; integers are
/// formatted through a scratch buffer owned by the object and appended one character at a time. Text components take
/// the characters of <see cref="string_base"/>, the builder's own storage (their <c>SetText(char[], int)</c> copies the
/// first <see cref="Length"/> of them), so a frequent text (a score, a counter, a time) costs no new string and no copy
/// of its own per update. A .NET string cannot be written in place, so the live storage is the builder's character
/// array rather than a string, and no string is ever mutated.
/// </summary>
public sealed class cSpeedString
{
    /// <summary>The largest number of characters one 32-bit integer takes: a sign and ten digits.</summary>
    private const int IntegerCharacters = 11;

    /// <summary>The capacity every text of the game is built with.</summary>
    public const int TextCapacity = 64;

    /// <summary>
    /// The builder; callers may also write into it directly (appending, setting characters or the length), and
    /// <see cref="string_base"/> then shows what they wrote. Its own <c>Insert</c> and <c>Replace</c> may move a longer
    /// text into storage of their own, out of <see cref="string_base"/>'s sight: insert through <see cref="Insert"/>.
    /// </summary>
    public readonly StringBuilder string_builder;

    /// <summary>
    /// The builder's live storage, always the same array, of the capacity's length: the builder's current characters,
    /// followed by whatever the storage holds beyond them, which after <see cref="Clear"/> are spaces.
    /// </summary>
    public readonly char[] string_base;

    /// <summary>Scratch buffer for one integer: a sign and up to ten digits.</summary>
    private readonly char[] int_parser;

    /// <summary>Loop index kept in the object.</summary>
    private int i;

    /// <summary>Number of characters of the last formatted integer.</summary>
    private int count;

    /// <summary>Makes the scratch buffer and the builder of <paramref name="capacity"/> characters (at least 1), and takes the builder's storage once.</summary>
    public cSpeedString(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        int_parser = new char[IntegerCharacters];
        string_builder = new StringBuilder(capacity, capacity);
        string_base = StorageOf(string_builder);
    }

    public int Capacity => string_base.Length;

    /// <summary>Number of characters of the current text.</summary>
    public int Length => string_builder.Length;

    /// <summary>The current text, valid until the builder is next changed.</summary>
    public ReadOnlySpan<char> AsSpan() => new(string_base, 0, Length);

    /// <summary>
    /// Empties the text and fills the whole storage with spaces, so that a shorter text written next leaves none of a
    /// longer one's characters behind in <see cref="string_base"/>; the capacity stays. The spaces go in as one append
    /// up to the capacity, which fills the storage in a single pass.
    /// </summary>
    public void Clear()
    {
        string_builder.Length = 0;
        string_builder.Append(' ', Capacity - string_builder.Length);
        string_builder.Length = 0;
    }

    public cSpeedString Append(char value)
    {
        EnsureRoom(1);
        string_builder.Append(value);
        return this;
    }

    public cSpeedString Append(string? value) => Append(value.AsSpan());

    public cSpeedString Append(ReadOnlySpan<char> value)
    {
        EnsureRoom(value.Length);
        string_builder.Append(value);
        return this;
    }

    /// <summary>Appends the decimal form of <paramref name="value"/>, with a leading '-' when it is negative, one character at a time.</summary>
    public cSpeedString Append(int value)
    {
        if (value < 0)
        {
            int_parser[0] = '-';
            // Negating as an unsigned number keeps the most negative value whole: '-' and ten digits.
            count = ToCharArray(unchecked(0u - (uint)value), int_parser, 1) + 1;
        }
        else
        {
            count = ToCharArray((uint)value, int_parser, 0);
        }
        EnsureRoom(count);
        // Held in locals so that each character's append reads no field but the index.
        var builder = string_builder;
        var digits = int_parser;
        int length = count;
        for (i = 0; i < length; i++) builder.Append(digits[i]);
        return this;
    }

    /// <summary>
    /// Inserts one character at <paramref name="index"/> (0 to <see cref="Length"/>), moving the rest right within the
    /// builder's one storage (the builder's own insert may split a longer text into new storage of its own).
    /// </summary>
    public void Insert(int index, char value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, Length);
        EnsureRoom(1);
        string_builder.Append(value);
        Array.Copy(string_base, index, string_base, index + 1, Length - 1 - index);
        string_base[index] = value;
    }

    /// <summary>Whether the current text is exactly <paramref name="text"/>.</summary>
    public bool Equals(ReadOnlySpan<char> text) => string_builder.Equals(text);

    /// <summary>A copy of the current text (allocates; for reading off the frame path).</summary>
    public override string ToString() => string_builder.ToString();

    /// <summary>
    /// Writes the decimal digits of <paramref name="value"/> into <paramref name="buffer"/> from
    /// <paramref name="bufferIndex"/> on, most significant first, and returns how many were written; 0 is the single
    /// digit '0'. A buffer too short for the digits raises an error.
    /// </summary>
    public static int ToCharArray(uint value, char[] buffer, int bufferIndex)
    {
        int digits = 1;
        for (uint rest = value; rest >= 10; rest /= 10) digits++;
        if (bufferIndex < 0 || bufferIndex + digits > buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(bufferIndex), "The digits do not fit in the buffer.");
        int position = bufferIndex + digits - 1;
        do
        {
            buffer[position--] = (char)('0' + value % 10);
            value /= 10;
        }
        while (value > 0);
        return digits;
    }

    /// <summary>
    /// The one array of a builder made with equal capacity and maximum capacity: it holds the whole text, so the
    /// builder's only chunk is it, and it never grows.
    /// </summary>
    private static char[] StorageOf(StringBuilder builder)
    {
        var chunks = builder.GetChunks();
        if (chunks.MoveNext() && MemoryMarshal.TryGetArray(chunks.Current, out var chunk) && chunk.Array is { } storage
            && storage.Length == builder.Capacity && !chunks.MoveNext())
        {
            return storage;
        }
        throw new InvalidOperationException("The text builder does not keep its characters in one array.");
    }

    /// <summary>Appending past the capacity is an error, raised before anything is written.</summary>
    private void EnsureRoom(int extra)
    {
        if (Length + extra > Capacity)
            throw new ArgumentOutOfRangeException(nameof(extra), "The text would pass the builder's capacity.");
    }
}
