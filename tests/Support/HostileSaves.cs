using System.Text;
using Zorvane.SaveData;
using static Game.Tests.Support.RecordScene;
using static Game.Tests.Support.SaveScene;
using cSaveDataPlayer = Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer;
using cSaveDataStats = Zorvane.SaveData.cSaveDataComponent_Stats.cSaveDataStats;

namespace Game.Tests.Support;

/// <summary>Hostile forms of the game's own save files, for the tables of the save and start-up tests.</summary>
public static class HostileSaves
{
    public const int HighScore = 1234;
    public const int Runs = 5;

    public static cSaveDataPlayer Player()
    {
        var (_, player, _) = Build();
        var record = player.GetSaveData()!;
        record.m_HighScore = HighScore;
        record.m_iCompletedChallenges = [1, 2];
        return record;
    }

    public static cSaveDataStats Stats() => new() { m_nNumberOfCompletedRuns = Runs };

    /// <summary>
    /// The samples for the player file ("player") or the statistics file ("stats"); the nested graph stays under the
    /// save files' size limit, so it is decoded and refused rather than set aside unread.
    /// </summary>
    public static MalformedFile.Samples Samples(string key)
    {
        var player = Bytes(Player(), encrypted: false);
        var stats = Bytes(Stats(), encrypted: false);
        return key == "player"
            ? new(player, stats, HugeList(), MalformedFile.DeepObjectGraph(25_000), cSaveDataComponent.MaxFileBytes)
            : new(stats, player, ReplaceInt32(stats, 50, 50_000_000), MalformedFile.DeepObjectGraph(25_000), cSaveDataComponent.MaxFileBytes);
    }

    /// <summary>A player record of 2 KB whose ship-save list declares 50,000,000 entries, all but none of them a run of nulls.</summary>
    public static byte[] HugeList()
    {
        var record = Player();
        record.m_ShipThemeSaves = [.. Enumerable.Repeat<cSaveDataComponent_Player.cThemeSaveData>(null!, 300)];
        return ReplaceInt32(Bytes(record, encrypted: false), 300, 50_000_000);
    }

    /// <summary>Every 32-bit little-endian <paramref name="from"/> in the bytes replaced by <paramref name="to"/>.</summary>
    public static byte[] ReplaceInt32(byte[] bytes, int from, int to)
    {
        var copy = (byte[])bytes.Clone();
        var old = BitConverter.GetBytes(from);
        for (int i = copy.AsSpan().IndexOf(old); i >= 0; i = copy.AsSpan(i + 4).IndexOf(old) is var next and >= 0 ? i + 4 + next : -1)
            BitConverter.GetBytes(to).CopyTo(copy, i);
        return copy;
    }


    /// <summary>The bytes with every copy of a length-prefixed text replaced, its prefix written anew.</summary>
    public static byte[] ReplaceText(byte[] bytes, string from, string to)
    {
        static byte[] Prefixed(string text)
        {
            using var buffer = new MemoryStream();
            using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true)) writer.Write(text);
            return buffer.ToArray();
        }
        var old = Prefixed(from);
        var result = new List<byte>(bytes.Length);
        int replaced = 0;
        for (int i = 0; i < bytes.Length;)
        {
            if (bytes.AsSpan(i).StartsWith(old))
            {
                result.AddRange(Prefixed(to));
                i += old.Length;
                replaced++;
            }
            else
            {
                result.Add(bytes[i++]);
            }
        }
        Assert.True(replaced > 0, "the text " + from + " is not in the bytes");
        return [.. result];
    }
}
