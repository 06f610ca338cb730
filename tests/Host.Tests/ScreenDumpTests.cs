/*
 * Feeds dump text to ScreenDump.Parse and checks the elements that come back: a well-formed
 * rectangle must be read to the exact float, and a malformed one must cost only its own line.
 */
namespace Host.Tests;

public sealed class ScreenDumpTests
{
    [Theory]
    // Whole pixels as the dump writes them, a negative zero, and the forms written for large or fractional values.
    [InlineData("0,1920,1080,-540", 0f, 1920f, 1080f, -540f)]
    [InlineData("-0,7,9999999,-1", -0f, 7f, 9999999f, -1f)]
    [InlineData("1E+07,-2.5E+08,12.5,+3", 1e7f, -2.5e8f, 12.5f, 3f)]
    [InlineData("16777217,-123456789,0.1,00042", 16777217f, -123456789f, 0.1f, 42f)]
    public void A_line_gives_its_rectangle_as_the_invariant_culture_reads_the_numbers(string rect, float x, float y, float width, float height)
    {
        var screen = ScreenDump.Parse($"/UI/TITLE_SCREEN/Page/PlayButton rect=({rect}) text=\"Play\" interactable=true order=4\n");

        var element = Assert.Single(screen.Elements);
        float[] expected = [x, y, width, height], read = [element.X, element.Y, element.Width, element.Height];
        // Bits are compared because -0f equals 0f as a float, so a lost sign would pass unnoticed;
        // 16777217 has no float of its own, so both sides must round to 16777216.
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), read.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(("PlayButton", "TITLE_SCREEN", "Play", true, 4), (element.Name, element.Page, element.Text, element.Interactable, element.Order));
    }

    [Theory]
    [InlineData("1,2,3")]
    [InlineData("1,2,3,-")]
    [InlineData("1,2,3,4px")]
    [InlineData("1,2,,4")]
    public void A_line_whose_rectangle_is_not_four_numbers_is_skipped(string rect)
    {
        // The good line C after the bad B proves that parsing goes on past a skipped line, and
        // that a last line needs no newline.
        var screen = ScreenDump.Parse($"/UI/A/B rect=({rect}) text=\"\" interactable=false order=0\n/UI/A/C rect=(1,2,3,4) text=\"\" interactable=false order=0");

        Assert.Equal("C", Assert.Single(screen.Elements).Name);
    }
}
