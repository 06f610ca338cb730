namespace Zorvane.RemoteData;

/// <summary>
/// The remote items the game keeps fresh from the content servers, one row each: the item's name in the CRC index,
/// how its text is read and the name of its local copy. The main scene adds one item component per row of
/// <see cref="DataItems"/> to its remote-data object, and the readers of an item take its name from here. A new
/// remote item is a new row (and, for a data item, its embedded fallback in assets/remote/).
/// </summary>
public static class RemoteItems
{
    /// <summary>A remote item: its name in the index, how its text is read, and its local copy's file name.</summary>
    public sealed record Item(string Name, cRemoteData.eFileType Type, string LocalCopy);

    public const string TweakablesName = "tweakables";
    public const string AdsName = "ads";
    public const string CrossPromoLocationsName = "xpro";
    public const string AssetSetName = "remote_data";

    /// <summary>The tunable numbers, one element per key.</summary>
    public static readonly Item Tweakables = new(TweakablesName, cRemoteData.eFileType.XML, "zvtweakables01.dat");
    /// <summary>The advert configuration pushed to the ad library.</summary>
    public static readonly Item Ads = new(AdsName, cRemoteData.eFileType.JSON, "zvads01.dat");
    /// <summary>The cross-promotion video locations.</summary>
    public static readonly Item CrossPromoLocations = new(CrossPromoLocationsName, cRemoteData.eFileType.JSON, "zvxpro01.dat");
    /// <summary>The set of designer-data overrides (read by its own asset-set component).</summary>
    public static readonly Item AssetSet = new(AssetSetName, cRemoteData.eFileType.JSON, "zvremotedata01.dat");

    /// <summary>The items read as plain data by a <see cref="cRemoteData"/> component, in the order they are added.</summary>
    public static readonly Item[] DataItems = [Tweakables, Ads, CrossPromoLocations];
}
