namespace Zorvane.UI;

/// <summary>
/// A row of a pooled scroll list. The list switches the row's object on and calls <see cref="Setup"/> each time it
/// places the row for an entry; a row keeps what it shows until it is placed again.
/// </summary>
public abstract class cRepeatingElementBase : Behaviour
{
    /// <summary>Shows entry <paramref name="index"/> of the list.</summary>
    public abstract void Setup(int index);
}
