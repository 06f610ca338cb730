using System.Text;

namespace Engine.Testing;

/// <summary>A valid preference file as another writer may lay it out: all on one line, with no space between its parts.</summary>
public static class CompactPreferenceFile
{
    /// <summary>
    /// The file of the entries <paramref name="entry"/> gives for 0, 1, 2 … (each a key and its value in the file's text,
    /// as <c>"runs":{"t":"int","v":7}</c>), as many as fit in <paramref name="maxBytes"/>, and how many that is.
    /// </summary>
    public static (byte[] Bytes, int Entries) Fill(long maxBytes, Func<int, string> entry)
    {
        var text = new StringBuilder("{");
        long bytes = 2;
        int count = 0;
        while (true)
        {
            var next = (count == 0 ? "" : ",") + entry(count);
            int size = Encoding.UTF8.GetByteCount(next);
            if (bytes + size > maxBytes) break;
            text.Append(next);
            bytes += size;
            count++;
        }
        return (Encoding.UTF8.GetBytes(text.Append('}').ToString()), count);
    }
}
