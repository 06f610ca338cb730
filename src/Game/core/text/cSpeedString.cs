namespace VelvetComet;

/// <summary>
/// A text of fixed capacity built without allocating: integers are formatted through a scratch buffer owned by the
/// object and characters are written one at a time into one character buffer that never moves or grows. Text
/// components draw the first <see cref="Length"/> characters of <see cref="Buffer"/> (their <c>SetText(char[], int)</c>
/// copies them), so a frequent text (a score, a counter, a time) costs no new string per update. The buffer's text
/// is valid until the builder is next changed; no string is ever mutated.
/// </summary>
public sealed class cSpeedString
{
    /// <summary>The largest number of characters one 32-bit integer takes: a sign and ten digits.</summary>
    private const int IntegerCharacters = 11;

    private readonly char[] m_Buffer;
    private readonly char[] int_parser = new char[IntegerCharacters];
    private int m_Length;

    /// <summary>Number of characters of the last formatted integer.</summary>
    private int count;

    public cSpeedString(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        m_Buffer = new char[capacity];
    }

    public int Capacity => m_Buffer.Length;

    /// <summary>Number of characters of the current text.</summary>
    public int Length => m_Length;

    /// <summary>The live storage: its first <see cref="Length"/> characters are the text, the rest is stale.</summary>
    public char[] Buffer => m_Buffer;

    /// <summary>The current text, valid until the builder is next changed.</summary>
    public ReadOnlySpan<char> AsSpan() => new(m_Buffer, 0, m_Length);

    /// <summary>Empties the text; the capacity stays.</summary>
    public void Clear() => m_Length = 0;

    public cSpeedString Append(char value)
    {
        EnsureRoom(1);
        m_Buffer[m_Length++] = value;
        return this;
    }

    public cSpeedString Append(string? value) => Append(value.AsSpan());

    public cSpeedString Append(ReadOnlySpan<char> value)
    {
        EnsureRoom(value.Length);
        value.CopyTo(m_Buffer.AsSpan(m_Length));
        m_Length += value.Length;
        return this;
    }

    /// <summary>Appends the decimal form of <paramref name="value"/>, with a leading '-' when it is negative.</summary>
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
        return Append(new ReadOnlySpan<char>(int_parser, 0, count));
    }

    /// <summary>Inserts one character at <paramref name="index"/> (0 to <see cref="Length"/>), moving the rest right.</summary>
    public void Insert(int index, char value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, m_Length);
        EnsureRoom(1);
        Array.Copy(m_Buffer, index, m_Buffer, index + 1, m_Length - index);
        m_Buffer[index] = value;
        m_Length++;
    }

    /// <summary>Whether the current text is exactly <paramref name="text"/>.</summary>
    public bool Equals(ReadOnlySpan<char> text) => AsSpan().SequenceEqual(text);

    /// <summary>A copy of the current text (allocates; for reading off the frame path).</summary>
    public override string ToString() => new(m_Buffer, 0, m_Length);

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

    private void EnsureRoom(int extra)
    {
        if (m_Length + extra > m_Buffer.Length)
            throw new ArgumentOutOfRangeException(nameof(extra), "The text would pass the builder's capacity.");
    }
}
