using System.Text;

namespace Zorvane;

/// <summary>Small operations on the standard text builder and on texts.</summary>
public static class ExtensionMethods
{
    /// <summary>Removes every character and keeps the capacity; a null builder is left as it is.</summary>
    public static void Clear(this StringBuilder? sb)
    {
        if (sb is not null) sb.Length = 0;
    }

    /// <summary><paramref name="value"/> itself when it is null, empty or at most <paramref name="maxLen"/> long, else its first <paramref name="maxLen"/> characters.</summary>
    public static string? Truncate(this string? value, int maxLen)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLen) return value;
        return value[..Math.Max(0, maxLen)];
    }
}

/// <summary>Operations on dictionaries.</summary>
public static class DictionaryExtensionMethods
{
    /// <summary>
    /// Removes every entry for which <paramref name="match"/> answers true. The keys are taken first, so the predicate
    /// may itself change the dictionary: each key still present is asked about with its current value.
    /// </summary>
    public static void RemoveAll<TKey, TValue>(this Dictionary<TKey, TValue> dict, Func<TKey, TValue, bool> match) where TKey : notnull
    {
        var keys = new TKey[dict.Count];
        dict.Keys.CopyTo(keys, 0);
        foreach (var key in keys)
        {
            if (dict.TryGetValue(key, out var value) && match(key, value)) dict.Remove(key);
        }
    }
}
