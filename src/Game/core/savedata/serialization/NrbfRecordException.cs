namespace Zorvane.SaveData;

/// <summary>
/// Raised when a save record cannot be written or read as a binary object graph: the data is short or damaged, it
/// holds a type that is not a registered record, or a record type uses a field kind the format writer does not carry.
/// The save framework catches this one type and treats the file as absent.
/// </summary>
public sealed class NrbfRecordException : Exception
{
    public NrbfRecordException(string message) : base(message)
    {
    }

    public NrbfRecordException(string message, Exception inner) : base(message, inner)
    {
    }
}
