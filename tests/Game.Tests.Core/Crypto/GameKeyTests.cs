using Zorvane;

namespace Game.Tests.Core.Crypto;

public sealed class GameKeyTests
{
    /// <summary>
    /// The key every tool that makes files for this game must agree on. Changing the derivation orphans every
    /// encrypted save and cache on players' devices.
    /// </summary>
    [Theory]
    [InlineData("com.zorvane.velvetcomet", "C7vw39DUkKhhbKZCw7BwIyBcJ95x0NVKcqwQM9ouDnA=")]
    [InlineData("com.example.other", "INlyGO9ZWr7y6JfH4uJQ7ASbu0TKpxj3COVdN2wXefc=")]
    public void The_run_time_key_is_fixed_by_the_application_identifier(string identifier, string expected)
    {
        var key = ZorApp.BuildGameKey(identifier);
        Assert.Equal(44, key.Length);
        Assert.Equal(32, Convert.FromBase64String(key).Length);
        Assert.Equal(expected, key);
    }
}
