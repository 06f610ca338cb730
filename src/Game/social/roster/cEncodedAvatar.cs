namespace Zorvane.ZVSocial;

/// <summary>
/// A person's picture as a social service sent it: the encoded image bytes (PNG or JPEG), kept as they came, for the
/// renderer to turn into pixels when it shows them.
/// </summary>
public sealed class cEncodedAvatar : Texture2D
{
    public cEncodedAvatar(byte[] encodedImage) : base("avatar") => EncodedImage = encodedImage;

    public byte[] EncodedImage { get; }
}
