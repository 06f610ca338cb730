namespace Zorvane.RemoteData;

/// <summary>
/// Every remote item the game keeps fresh from the content servers, one row each: the item's name, how its text is
/// read and the name of its local copy, which is also the key of the fallback copy the app ships (its plain source is
/// in assets/remote/). The client adds <see cref="Config"/> and <see cref="Message"/> itself, the main scene adds one
/// item component per row of <see cref="DataItems"/> and the asset set, and the cross-promotion data component keeps
/// <see cref="CrossPromoIndex"/>; the readers of an item take its name from here. A new remote item is a new row.
/// </summary>
public static class RemoteItems
{
    /// <summary>A remote item: its name, how its text is read, and its local copy's file name.</summary>
    public sealed record Item(string Name, cRemoteData.eFileType Type, string LocalCopy);

    /// <summary>The CRC index's file name, in the game's folder and in the shared cross-promotion folder alike.</summary>
    public const string IndexFileName = "crc.json";

    public const string ConfigName = "config";
    public const string MessageName = "zv_message";
    public const string TweakablesName = "tweakables";
    public const string AdsName = "ads";
    public const string CrossPromoLocationsName = "xpro";
    public const string AssetSetName = "remote_data";

    /// <summary>The content roots and the build gates; read by the client, which asks for it before the other items.</summary>
    public static readonly Item Config = new(ConfigName, cRemoteData.eFileType.JSON, "zvconf01.dat");
    /// <summary>The studio's message; read by the client.</summary>
    public static readonly Item Message = new(MessageName, cRemoteData.eFileType.XML, "zvmessage01.dat");
    /// <summary>The tunable numbers, one element per key.</summary>
    public static readonly Item Tweakables = new(TweakablesName, cRemoteData.eFileType.XML, "zvtweakables01.dat");
    /// <summary>The advert configuration pushed to the ad library.</summary>
    public static readonly Item Ads = new(AdsName, cRemoteData.eFileType.JSON, "zvads01.dat");
    /// <summary>The cross-promotion video locations.</summary>
    public static readonly Item CrossPromoLocations = new(CrossPromoLocationsName, cRemoteData.eFileType.JSON, "zvxpro01.dat");
    /// <summary>The set of designer-data overrides (read by its own asset-set component).</summary>
    public static readonly Item AssetSet = new(AssetSetName, cRemoteData.eFileType.JSON, "zvremotedata01.dat");
    /// <summary>
    /// The shared cross-promotion folder's own CRC index, which lists the catalogue and the videos. It has no entry in
    /// the game's index and is fetched by its file name; every successful download counts as changed.
    /// </summary>
    public static readonly Item CrossPromoIndex = new(IndexFileName, cRemoteData.eFileType.JSON, "CrossPromo001.dat");

    /// <summary>The items read as plain data by a <see cref="cRemoteData"/> component of the main scene, in the order they are added.</summary>
    public static readonly Item[] DataItems = [Tweakables, Ads, CrossPromoLocations];

    /// <summary>Every row: each has its fallback copy in the app package.</summary>
    public static readonly Item[] All = [Config, Message, .. DataItems, AssetSet, CrossPromoIndex];
}
