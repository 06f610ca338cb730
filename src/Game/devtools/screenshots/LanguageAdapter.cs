namespace Zorvane.Screenshots;

/// <summary>
/// Lets the screenshot tool capture every language in turn: it backs up the current language, switches to each of
/// <see cref="Count"/> languages by index, names the current one (the captures' folder) and restores the backup. A
/// project that wants captures per language puts one on the tool's scene object.
/// </summary>
public abstract class LanguageAdapter : Behaviour
{
    public abstract void Backup();
    public abstract int Count { get; }
    public abstract void SetLanguage(int index);
    public abstract string Current();
    public abstract void Restore();
}

/// <summary>Told by the screenshot tool whenever it changes the window's size, so the layout can follow.</summary>
public abstract class ResolutionAdapter : Behaviour
{
    public abstract void OnResolutionChanged(Resolution resolution);
}
