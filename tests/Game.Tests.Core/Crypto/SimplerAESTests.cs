/*
 * Checks SimplerAES and the SecuritySettings that give it a key and vector. The first class hands
 * its settings to the constructor and needs no world. The second creates a TestWorld first,
 * because the constructor without arguments takes its settings from the running world, and the log
 * of that world receives the errors.
 */
using Zorvane;

namespace Game.Tests.Core.Crypto;

public sealed class SimplerAESTests
{
    private static readonly SecuritySettings s_Settings = new(
        Enumerable.Range(0, 32).Select(i => (byte)(200 - i)).ToArray(),
        Enumerable.Range(0, 16).Select(i => (byte)(i + 1)).ToArray());

    [Theory]
    [InlineData("")]
    [InlineData("1234567890")]
    [InlineData("player-id-with-more-than-one-block-of-text")]
    [InlineData("Zoë ✓ 玩家")]
    public void Texts_come_back_and_the_same_text_always_gives_the_same_cipher(string text)
    {
        var cipher = new SimplerAES(s_Settings);
        var encrypted = cipher.Encrypt(text);

        Assert.Equal(encrypted, cipher.Encrypt(text));
        // A second instance must agree as well, so the output depends only on the settings and the
        // text.
        Assert.Equal(encrypted, new SimplerAES(s_Settings).Encrypt(text));
        // For the empty text this also shows that the output is not empty.
        Assert.NotEqual(text, encrypted);
        Assert.Equal(0, Convert.FromBase64String(encrypted).Length % 16);
        Assert.Equal(text, cipher.Decrypt(encrypted));
    }

    /// <summary>
    /// The text "abc" has only Base64 letters, but its length is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("abc")]
    public void Text_that_is_not_Base64_fails_to_the_caller(string text) => Assert.Throws<FormatException>(() => new SimplerAES(s_Settings).Decrypt(text));
}

[Collection(EngineCollection.Name)]
public sealed class SimplerAESSettingsTests
{
    [Fact]
    public void The_running_world_supplies_the_shipped_key_and_vector()
    {
        using var world = new TestWorld();
        var shipped = SecuritySettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "settings", "security.json")))!;
        Assert.Equal((32, 16), (shipped.key.Length, shipped.vector.Length));

        var encrypted = new SimplerAES().Encrypt("account-42");
        // Equal ciphers show that the world uses the shipped key and vector, because the same text
        // and settings give the same result.
        Assert.Equal(encrypted, new SimplerAES(shipped).Encrypt("account-42"));
        Assert.Equal("account-42", new SimplerAES(shipped).Decrypt(encrypted));
    }

    [Fact]
    public void Without_usable_settings_the_cipher_is_logged_and_refuses_to_work()
    {
        using var world = new TestWorld();
        // Must come before the cipher is constructed, since the settings are read and the error is
        // logged then; the exception follows only on use.
        world.World.Resources.SetText(SecuritySettings.AssetName, "{ damaged");

        var cipher = new SimplerAES();
        Assert.True(world.Log.Contains(LogType.Error, "SecuritySettings"));
        Assert.Throws<InvalidOperationException>(() => cipher.Encrypt("account-42"));
        Assert.Throws<InvalidOperationException>(() => cipher.Decrypt(new byte[16]));
    }

    /// <summary>
    /// In order: no JSON, no vector, a key of only three bytes, a key that is a number, and a key
    /// that is not Base64.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"key\": \"AAAA\"}")]
    [InlineData("{\"key\": \"AAAA\", \"vector\": \"AAAAAAAAAAAAAAAAAAAAAA==\"}")]
    [InlineData("{\"key\": 5, \"vector\": \"AAAAAAAAAAAAAAAAAAAAAA==\"}")]
    [InlineData("{\"key\": \"%%%\", \"vector\": \"AAAAAAAAAAAAAAAAAAAAAA==\"}")]
    public void Damaged_settings_are_logged_and_read_as_none(string json)
    {
        using var world = new TestWorld();
        Assert.Null(SecuritySettings.Parse(json));
        Assert.True(world.Log.Contains(LogType.Error, "SecuritySettings"));
    }
}
