using System.Buffers;
using System.Runtime.InteropServices;
using eEqualResult = Zorvane.ZVSocial.cSocialPlayerManager.eEqualResult;

namespace Zorvane.ZVSocial;

/// <summary>
/// The sorts of the roster and its global list. Each record's value is read once before the sort instead of twice at
/// every comparison, from the record's flat copy of its scores (or a copy the roster keeps of it), instead of through
/// the board's map, history and slot. The sort orders keys (<see cref="Key"/>) that fold the value, the direction and
/// the tie rule into one number, with the runtime's own sort of numbers, the records' positions moved beside them: the
/// same algorithm and comparisons as a sort of the list with the comparer, with the same outcomes, so the records end
/// in the order such a sort gives them, ties included.
/// </summary>
internal static class RecordSort
{
    /// <summary>
    /// The key of a record: its value doubled (negated first for highest first), plus 1 unless it is the local player
    /// and the tie rule puts the local player first. Two keys compare as the comparers compare the two records (the
    /// same record has the same key).
    /// </summary>
    public static long Key(int value, bool descending, bool first) => (descending ? -(long)value : value) * 2 + (first ? 0 : 1);

    /// <summary>
    /// Sorts a list of records as <paramref name="order"/> compares them, reading each record's value afresh from its
    /// flat copy, at the place the layout the records share gives.
    /// </summary>
    public static void Sort(List<cSocialPlayer> players, cSocialPlayer.IValueOrder order)
    {
        int count = players.Count;
        if (count < 2) return;
        var listed = ArrayPool<int>.Shared.Rent(count);
        var keys = ArrayPool<long>.Shared.Rent(count);
        var list = CollectionsMarshal.AsSpan(players);
        bool meFirst = order.EqualResolver != eEqualResult.FIRST_FOUND;
        var me = meFirst ? Main.SocialPlayerManager?.GetMe() : null;
        ScoreLayout? shared = null;
        int at = -1;
        for (int i = 0; i < count; i++)
        {
            var player = list[i];
            int value = 0;
            if (player is null)
            {
                value = order.ValueOf(null);
            }
            else if (player.BoardsMade)
            {
                var scores = player.FlatScores(out var layout);
                if (shared is null)
                {
                    shared = layout;
                    at = order.FlatOffset(layout);
                }
                value = !ReferenceEquals(layout, shared) ? order.ValueOf(player) : at >= 0 ? scores[at] : 0;
            }
            keys[i] = Key(value, order.Descending, meFirst && ReferenceEquals(player, me));
            listed[i] = i;
        }
        keys.AsSpan(0, count).Sort(listed.AsSpan(0, count));
        var records = ArrayPool<cSocialPlayer>.Shared.Rent(count);
        list.CopyTo(records);
        for (int i = 0; i < count; i++) list[i] = records[listed[i]];
        ArrayPool<cSocialPlayer>.Shared.Return(records, clearArray: true);
        ArrayPool<int>.Shared.Return(listed);
        ArrayPool<long>.Shared.Return(keys);
    }
}
