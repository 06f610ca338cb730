using System.Buffers;
using System.Runtime.InteropServices;
using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;

namespace Zorvane.ZVSocial;

/// <summary>
/// What a sort reads of one record: its flat copy of its scores and their layout (none before its tables are made,
/// when every value reads 0).
/// </summary>
internal readonly struct SortEntry(cSocialPlayer? record, int[]? scores, ScoreLayout? layout)
{
    public readonly cSocialPlayer? Record = record;
    public readonly int[]? Scores = scores;
    public readonly ScoreLayout? Layout = layout;

    public static SortEntry Of(cSocialPlayer? record)
    {
        if (record is null || !record.BoardsMade) return new SortEntry(record, null, null);
        var scores = record.FlatScores(out var layout);
        return new SortEntry(record, scores, layout);
    }
}

/// <summary>
/// The sorts of the roster and its global list. Each record's value is read once before the sort instead of twice at
/// every comparison, from the record's flat copy of its scores, at the place the layout the records share gives,
/// instead of through the board's map, history and slot. The sort orders keys that fold the value, the direction and
/// the tie rule into one number, with the runtime's own sort of numbers, the records' positions moved beside them: the
/// same algorithm and comparisons as a sort of the list with the comparer, with the same outcomes, so the records end
/// in the order such a sort gives them, ties included.
/// </summary>
internal static class RecordSort
{
    /// <summary>
    /// Puts <paramref name="listed"/> (the entries' positions in list order) in the order <paramref name="order"/>
    /// gives the entries. Each entry's key folds its value, the direction and the tie rule into one number: the value
    /// doubled (negated first for highest first), plus 1 for every record but the local player when the tie rule puts
    /// the local player first, so that two keys compare as the comparers compare the two records (the same record has
    /// the same key). The keys are worked out in the entries' own order first (into <paramref name="entryKeys"/>),
    /// which reads the entries and the scores they point to front to back, as they lie in memory; the list's keys
    /// (<paramref name="listKeys"/>) are then sorted with the positions beside them.
    /// </summary>
    public static void Order(ReadOnlySpan<SortEntry> entries, Span<int> listed, cSocialPlayer.IValueOrder order, Span<long> entryKeys, Span<long> listKeys)
    {
        bool meFirst = order.EqualResolver != eEqualResult.FIRST_FOUND, descending = order.Descending;
        var me = meFirst ? Main.SocialPlayerManager?.GetMe() : null;
        ScoreLayout? shared = null;
        int at = -1;
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            int value = 0;
            if (entry.Record is null)
            {
                value = order.ValueOf(null);
            }
            else if (entry.Scores is { } scores)
            {
                if (shared is null)
                {
                    shared = entry.Layout!;
                    at = order.FlatOffset(shared);
                }
                value = !ReferenceEquals(entry.Layout, shared) ? order.ValueOf(entry.Record) : at >= 0 ? scores[at] : 0;
            }
            entryKeys[i] = (descending ? -(long)value : value) * 2 + (meFirst && ReferenceEquals(entry.Record, me) ? 0 : 1);
        }
        for (int i = 0; i < listed.Length; i++) listKeys[i] = entryKeys[listed[i]];
        listKeys.Sort(listed);
    }

    /// <summary>Sorts a list of records as <paramref name="order"/> compares them, reading each record afresh.</summary>
    public static void Sort(List<cSocialPlayer> players, cSocialPlayer.IValueOrder order)
    {
        int count = players.Count;
        if (count < 2) return;
        var entries = ArrayPool<SortEntry>.Shared.Rent(count);
        var listed = ArrayPool<int>.Shared.Rent(count);
        var keys = ArrayPool<long>.Shared.Rent(2 * count);
        var list = CollectionsMarshal.AsSpan(players);
        for (int i = 0; i < count; i++)
        {
            entries[i] = SortEntry.Of(list[i]);
            listed[i] = i;
        }
        Order(entries.AsSpan(0, count), listed.AsSpan(0, count), order, keys.AsSpan(0, count), keys.AsSpan(count, count));
        for (int i = 0; i < count; i++) list[i] = entries[listed[i]].Record!;
        ArrayPool<SortEntry>.Shared.Return(entries, clearArray: true);
        ArrayPool<int>.Shared.Return(listed);
        ArrayPool<long>.Shared.Return(keys);
    }
}
