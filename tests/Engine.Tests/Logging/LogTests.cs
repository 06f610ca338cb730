namespace Engine.Tests.Logging;

[Collection(EngineCollection.Name)]
public sealed class LogTests : WorldTest
{
    /// <summary>
    /// Every line reaches the log as one line that shows what it holds: a control character or a line or paragraph
    /// separator (text a damaged file may hold) is written as an escape, and any other character as it is.
    /// </summary>
    [Theory]
    [InlineData("name\0x", "name\\0x")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("a\tb", "a\\tb")]
    [InlineData("\u001b[2Jcleared", "\\u001b[2Jcleared")]
    [InlineData("del\u007f next\u0085 sep\u2028 para\u2029", "del\\u007f next\\u0085 sep\\u2028 para\\u2029")]
    [InlineData("plain, é, 日本, \\n as typed", "plain, é, 日本, \\n as typed")]
    public void A_line_holding_control_characters_reaches_the_log_as_one_line_with_them_escaped(string message, string logged)
    {
        Log.Warning(message);

        Assert.Equal(logged, Assert.Single(m_World.Log.Messages(LogType.Warning)));
    }
}
