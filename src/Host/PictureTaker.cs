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
        return Last = path;
    }
}
