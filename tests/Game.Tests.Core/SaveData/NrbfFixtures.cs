/*
 * Supplies the record shapes that the save format tests write, decode and read back. The classes
 * carrying a stored-name attribute describe the expected format, and FixtureRecord.Sample fills
 * the widest of them with values chosen to expose mistakes. The versioned pair is registered under
 * one shared name to imitate a file crossing builds. Most of the remaining classes borrow a member
 * name from a real fixture but give it another type, so that a mismatch reaches the reader or
 * writer under test.
 */
using Zorvane.SaveData;

namespace Game.Tests.Core.SaveData;

/// <summary>
/// The short base and the gap before 7 matter: the tests expect the stored number to be a 16-bit 7,
/// which neither an int nor the position of On (1) would satisfy.
/// </summary>
[NrbfRecord("cFixture+eMode")]
public enum FixtureMode : short
{
    Off,
    On = 7,
}

[NrbfRecord("cFixture+cThemeSave")]
public sealed class FixtureTheme
{
    public bool m_bUnlocked;
    public int m_iVideosWatched;
    public string? m_sID;
}

/// <summary>One field of every kind a save record may hold.</summary>
[NrbfRecord("cFixture+cRecord")]
public sealed class FixtureRecord
{
    public bool m_bFlag;
    public byte m_Byte;
    public sbyte m_SByte;
    public short m_Short;
    public ushort m_UShort;
    public char m_Char;
    public int m_iValue;
    public uint m_UInt;
    public long m_lValue;
    public ulong m_ULong;
    public float m_fValue;
    public double m_dValue;
    public string? m_sText;
    public string? m_sNull;
    public string? m_sSame;
    public FixtureMode m_eMode;
    public bool[]? m_Flags;
    public float[]? m_Stats;
    public int[]? m_Empty;
    public char[]? m_Chars;
    public string?[]? m_Names;
    public int[]? m_NullArray;
    public FixtureTheme? m_Nested;
    public FixtureTheme? m_NullNested;
    public List<FixtureTheme?>? m_Themes;
    public List<int>? m_Ints;
    public List<string?>? m_Strings;
    public List<int>? m_EmptyList;
    public List<int>? m_NullList;
    public int Auto { get; set; }
    [NonSerialized] public int m_Skipped;

    /// <summary>
    /// Compared in order with the member names found in the written bytes, so a field added to the
    /// record needs its entry at the same position. The auto property appears under its backing
    /// field's name, and m_Skipped is absent because it is marked as not serialized.
    /// </summary>
    public static readonly string[] StoredNames =
    [
        "m_bFlag", "m_Byte", "m_SByte", "m_Short", "m_UShort", "m_Char", "m_iValue", "m_UInt", "m_lValue", "m_ULong",
        "m_fValue", "m_dValue", "m_sText", "m_sNull", "m_sSame", "m_eMode", "m_Flags", "m_Stats", "m_Empty", "m_Chars",
        "m_Names", "m_NullArray", "m_Nested", "m_NullNested", "m_Themes", "m_Ints", "m_Strings", "m_EmptyList",
        "m_NullList", "<Auto>k__BackingField",
    ];

    /// <summary>
    /// One theme object sits both in m_Nested and at the head of m_Themes, so a copy can be told
    /// from a shared reference. The fields left unset here are the null cases, as opposed to the
    /// empty array and list. m_Skipped gets 9 so that reading back 0 proves it was never stored.
    /// </summary>
    public static FixtureRecord Sample()
    {
        var shared = new FixtureTheme { m_bUnlocked = true, m_iVideosWatched = 2, m_sID = "ship_red" };
        var text = "€ 12:30 ü";
        return new FixtureRecord
        {
            m_bFlag = true,
            m_Byte = 200,
            m_SByte = -5,
            m_Short = -1234,
            m_UShort = 65000,
            m_Char = 'ß',
            m_iValue = -1,
            m_UInt = 4_000_000_000,
            m_lValue = long.MinValue + 3,
            m_ULong = ulong.MaxValue - 1,
            m_fValue = 2.5f,
            m_dValue = -0.125,
            m_sText = text,
            m_sSame = text,
            m_eMode = FixtureMode.On,
            m_Flags = [true, false, true],
            m_Stats = [0f, 1.5f, -3f],
            m_Empty = [],
            m_Chars = ['a', 'é'],
            m_Names = ["a", null, null, "b", null],
            m_Nested = shared,
            m_Themes = [shared, null, new FixtureTheme { m_sID = "trail_blue" }],
            m_Ints = [3, 1, 2],
            m_Strings = ["x", null, "y"],
            m_EmptyList = [],
            Auto = 42,
            m_Skipped = 9,
        };
    }
}

[NrbfRecord("cFixture+cNode")]
public sealed class FixtureNode
{
    public int m_iValue;
    public FixtureNode? m_Next;
}

/// <summary>Not registered anywhere: a file naming it must not be read.</summary>
public sealed class UnregisteredRecord
{
    public int m_iValue;
}

/// <summary>An older build's shape of a versioned record: one member since removed.</summary>
public sealed class VersionedOld
{
    public int m_iKept;
    public string? m_sRemoved;
    public List<int>? m_Values;
}

/// <summary>The current shape: the removed member gone, a new one added.</summary>
public sealed class VersionedNew
{
    /// <summary>
    /// Comes first here but last in VersionedOld, so matching members by position instead of by
    /// name would be noticed.
    /// </summary>
    public List<int>? m_Values;
    public int m_iKept;
    public int m_iAdded;
    public string? m_sAdded;
}

/// <summary>Stand-ins that write a record under a registered name with members of other types.</summary>
public sealed class SpoofForeign
{
    public int m_iValue;
}

public sealed class SpoofNested
{
    public SpoofForeign? m_Nested;
}

public sealed class SpoofListElement
{
    public List<SpoofForeign>? m_Themes;
}

public sealed class SpoofMemberKind
{
    public string? m_iValue;
}

public sealed class SpoofListKind
{
    public List<string>? m_Ints;
}

public sealed class SpoofArrayKind
{
    public int[]? m_Flags;
}

/// <summary>
/// Serves the writer's refusal test: the class can be registered, but its decimal field cannot be
/// stored.
/// </summary>
public sealed class SpoofDecimal
{
    public decimal m_Value;
}

public sealed class SpoofEnumKind
{
    public int m_eMode;
}
