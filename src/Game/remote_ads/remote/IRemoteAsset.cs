namespace Zorvane.RemoteData;

/// <summary>Marks a designer-set data asset whose fields a remote JSON override may overwrite by field name.</summary>
public interface IRemoteAsset
{
}
