using System.Globalization;
using Engine;

namespace Host;

/// <summary>
/// Takes pictures of one launch's screen as it is now into one folder, named by the launch, the frame and what the app
/// shows: the frame draws the picture, <see cref="PictureWriter"/> encodes and writes it in the background.
/// </summary>
public sealed class PictureTaker
{
    private readonly World m_World;
    private readonly string m_Folder;
    private readonly PictureWriter m_Writer;
    private readonly string m_Prefix;
    /// <summary>The pictures taken and not yet told, oldest first: the frame each was taken at and its file.</summary>
    private readonly Queue<(int Frame, string Path)> m_Untold = new();
    private readonly List<string?> m_Outcomes = new();

    /// <param name="launch">
    /// The launch of the session, from 1. Every launch counts frames from 0, so the pictures of a later launch carry its
    /// number and never take the name of an earlier launch's picture; the first launch's names carry none.
    /// </param>
    public PictureTaker(World world, string folder, PictureWriter writer, int launch = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(launch, 1);
        m_World = world;
        m_Folder = folder;
        m_Writer = writer;
        m_Prefix = launch == 1 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"launch{launch}_");
        Directory.CreateDirectory(folder);
    }

    /// <summary>The file written last, or null.</summary>
    public string? Last { get; private set; }

    /// <summary>
    /// Draws the screen now and has it written as "FFFFFF_state.png" on the first launch and "launchN_FFFFFF_state.png"
    /// on launch N, FFFFFF being the frame count; the file is in place once the writer is drained. Null when no picture
    /// could be drawn.
    /// </summary>
    public string? Take(string state)
    {
        var pixels = m_Writer.Rent();
        if (!m_World.Rendering.RenderInto(pixels))
        {
            m_Writer.Return(pixels);
            return null;
        }
        string path = Path.Combine(m_Folder, string.Create(CultureInfo.InvariantCulture, $"{m_Prefix}{m_World.Time.frameCount:D6}_{state}.png"));
        m_Writer.Write(pixels, path);
        m_Untold.Enqueue((m_World.Time.frameCount, path));
        return Last = path;
    }

    /// <summary>
    /// Tells <paramref name="line"/> what became of the pictures taken, oldest first, all but the newest
    /// <paramref name="unfinished"/>, once each is written or has failed: "[F] picture PATH" for one on the disk,
    /// "[F] picture PATH not written: why" for one that is not, F being the frame it was taken at. The pictures of
    /// this taker are told after those handed to the writer before them, so a launch tells all of its own (with 0)
    /// before the next launch takes any.
    /// </summary>
    public void Tell(int unfinished, Action<string> line)
    {
        m_Outcomes.Clear();
        m_Writer.TakeOutcomes(unfinished, m_Outcomes);
        foreach (var failure in m_Outcomes)
        {
            var (frame, path) = m_Untold.Dequeue();
            line(failure is null
                ? string.Create(CultureInfo.InvariantCulture, $"[{frame}] picture {path}")
                : string.Create(CultureInfo.InvariantCulture, $"[{frame}] picture {path} not written: {failure}"));
        }
    }
}
