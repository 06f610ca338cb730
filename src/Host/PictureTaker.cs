using System.Globalization;
using Engine;

namespace Host;

/// <summary>Writes a PNG of the screen as it is now into one folder, named by the frame and what the app shows.</summary>
public sealed class PictureTaker
{
    private readonly World m_World;
    private readonly string m_Folder;

    public PictureTaker(World world, string folder)
    {
        m_World = world;
        m_Folder = folder;
        Directory.CreateDirectory(folder);
    }

    /// <summary>The file written last, or null.</summary>
    public string? Last { get; private set; }

    /// <summary>Draws the screen now and writes it as "FFFFFF_state.png", FFFFFF being the frame count.</summary>
    public string? Take(string state)
    {
        var png = m_World.Rendering.RenderPng();
        if (png.Length == 0) return null;
        string path = Path.Combine(m_Folder, string.Create(CultureInfo.InvariantCulture, $"{m_World.Time.frameCount:D6}_{state}.png"));
        AtomicFile.WriteAllBytes(path, png);
        return Last = path;
    }
}
