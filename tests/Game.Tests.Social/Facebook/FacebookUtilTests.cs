/*
 * Checks the helpers that build Graph picture paths and read Graph answers into text dictionaries.
 * The answers are written out as JSON in the tests, and most of them include wrong types, missing
 * members or broken text, which must give an empty or shortened result and no exception. Friend
 * answers can be read in two ways, entry by entry or whole through ReadFriendAnswer, and the tests
 * hold the two to the same fields. The whole reading keeps its log lines until LogReading is
 * called.
 */
using Zorvane.ZVSocial.ZVFacebook;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookUtilTests
{
    /// <summary>
    /// A part that is null leaves no trace in the path. The leading g lets each part that follows
    /// begin with an ampersand.
    /// </summary>
    [Theory]
    [InlineData(128, 128, null, "/42/picture?g&width=128&height=128&redirect=false")]
    [InlineData(64, null, null, "/42/picture?g&width=64&redirect=false")]
    [InlineData(null, null, "large", "/42/picture?g&type=large&redirect=false")]
    [InlineData(null, null, null, "/42/picture?g&redirect=false")]
    public void The_picture_path_puts_the_given_parts_in_order_before_redirect_false(int? width, int? height, string? type, string expected) =>
        Assert.Equal(expected, cFacebookUtil.GetPictureURL("42", width, height, type));

    /// <summary>
    /// Keys are sorted so that dictionary order does not matter. No dictionary prints as "none" and
    /// an empty one as "", which keeps the two apart.
    /// </summary>
    private static string Show(Dictionary<string, string>? fields) =>
        fields is null ? "none" : string.Join(" ", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));

    [Theory]
    [InlineData("{\"id\":\"1\",\"first_name\":\"Ada\"}", "first_name=Ada id=1")]
    [InlineData("{\"id\":1,\"first_name\":null,\"last_name\":\"L\"}", "last_name=L")]
    [InlineData("[1,2]", "")]
    [InlineData("<html>", "")]
    [InlineData("{\"id\":\"1\",\"first_name\":\"A\\ud800\",\"last_name\":\"L\"}", "id=1 last_name=L")]
    public void The_profile_holds_only_the_members_present_as_texts(string answer, string expected) =>
        Assert.Equal(expected, Show(cFacebookUtil.DeserializeJSONProfile(answer)));

    [Fact]
    public void Friend_lists_give_invitable_entries_then_friends_and_each_entry_its_present_members()
    {
        // The friends stand first in the answer, yet the invitable ones must come first in the
        // result. The text "odd" is an entry that is not an object.
        var answer = "{\"friends\":{\"data\":[" + Graph.Friend("2", "Bo", installed: "true", picture: "https://p/2.png") + "," + Graph.Friend("3", null, installed: "1") + "]},"
            + "\"invitable_friends\":{\"data\":[{\"id\":\"tok\",\"name\":\"Kat Jones\",\"picture\":{\"data\":{\"url\":\"https://p/k.png\"}}},\"odd\"]}}";

        var entries = cFacebookUtil.DeserializeJSONFriends(answer);

        Assert.Equal(4, entries.Count);
        Assert.Equal("id=tok image_url=https://p/k.png installed=false name=Kat Jones", Show(cFacebookUtil.GetInvitableFriendAtIndex(entries, 0)));
        // The odd entry keeps its place and gives just the fixed installed=false, so the indexes
        // after it do not shift.
        Assert.Equal("installed=false", Show(cFacebookUtil.GetInvitableFriendAtIndex(entries, 1)));
        // A friend's installed value is a JSON boolean printed the .NET way, "True"; an invitable
        // friend gets the lower-case text "false".
        Assert.Equal("first_name=Bo id=2 image_url=https://p/2.png installed=True last_name=Smith", Show(cFacebookUtil.GetFriendAtIndex(entries, 2)));
        // The first name is null and installed is the number 1, so both members are missing here.
        Assert.Equal("id=3 last_name=Smith", Show(cFacebookUtil.GetFriendAtIndex(entries, 3)));
        // An index past either end gives no dictionary, and no exception.
        Assert.Equal("none", Show(cFacebookUtil.GetFriendAtIndex(entries, 4)));
        Assert.Equal("none", Show(cFacebookUtil.GetFriendAtIndex(entries, -1)));
        Assert.Empty(cFacebookUtil.DeserializeJSONFriends("{\"id\":\"1\"}"));
        Assert.Null(cFacebookUtil.RandomFriend([]));
    }

    /// <summary>
    /// A whole answer read in one pass, as the manager reads it away from the frames: a page of 20,000 friends (or
    /// invitable friends) gives every entry's fields in the answer's order, as the entry readers give them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_answer_read_in_one_pass_gives_the_profile_and_every_entry(bool invitable)
    {
        // Fields are derived from the index: friend 19,999 has id 100 + 19,999 = 20099 and, as an
        // odd one, is not installed.
        var entries = Enumerable.Range(0, 20_000).Select(i => invitable
            ? "{\"id\":\"tok-" + i + "\",\"name\":\"N" + i + "\",\"picture\":{\"data\":{\"url\":\"https://p/" + i + ".png\"}}}"
            : Graph.Friend((100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), "F" + i, installed: i % 2 == 0 ? "true" : "false"));
        var answer = "{\"id\":\"10\",\"first_name\":\"Ada\",\"" + (invitable ? "invitable_friends" : "friends") + "\":{\"data\":[" + string.Join(",", entries) + "]}}";

        // The largest int as page size means that no entry is cut off.
        var read = cFacebookUtil.ReadFriendAnswer(answer, int.MaxValue, invitable);

        Assert.Equal("first_name=Ada id=10", Show(read.Profile));
        Assert.Equal(20_000, read.Friends.Count);
        var list = cFacebookUtil.DeserializeJSONFriends(answer);
        // The first two entries, one from the middle and the last are compared with the entry
        // readers, which serve as the reference.
        foreach (int i in (int[])[0, 1, 12_345, 19_999])
            Assert.Equal(Show(invitable ? cFacebookUtil.GetInvitableFriendAtIndex(list, i) : cFacebookUtil.GetFriendAtIndex(list, i)), Show(read.Friends[i]));
        Assert.Equal(invitable ? "id=tok-19999 image_url=https://p/19999.png installed=false name=N19999" : "first_name=F19999 id=20099 installed=False last_name=Smith",
            Show(read.Friends[^1]));
    }

    /// <summary>
    /// An answer that is not JSON, or whose root is not an object, reads as no profile and no entries, and the error
    /// is logged when the main thread takes the result; a page shorter than the answer keeps its first entries; a
    /// friend entry holding half a surrogate pair gives no fields at its place, and the line says which and why.
    /// </summary>
    [Theory]
    [InlineData("<html>", 50, "", "Facebook answer is not JSON")]
    [InlineData("[{\"id\":\"1\"}]", 50, "", "Facebook answer is not a JSON object")]
    [InlineData("{\"friends\":{\"data\":[{\"id\":\"1\"},{\"id\":\"2\"},{\"id\":\"3\"}]}}", 2, "id=1|id=2", "The answer holds more friends than the 2 asked for")]
    [InlineData("{\"friends\":{\"data\":[{\"id\":\"1\"},{\"id\":\"2\",\"first_name\":\"B\\ud800\"},{\"id\":\"3\"}]}}", 50, "id=1||id=3", "Friend entry 1 is left out: a text in it is broken")]
    public void An_answer_that_does_not_read_gives_the_neutral_value_and_its_line(string response, int max, string friends, string line)
    {
        using var world = new TestWorld();
        var read = cFacebookUtil.ReadFriendAnswer(response, max, invitable: false);
        // Reading may happen off the main thread, so nothing may reach the log before LogReading
        // is called.
        Assert.Empty(world.Log.Entries);

        read.LogReading();

        Assert.Empty(read.Profile);
        // Entries are joined with bars, so "id=1||id=3" shows that the broken entry still holds
        // its place.
        Assert.Equal(friends, string.Join("|", read.Friends.Select(Show)));
        Assert.Contains(world.Log.Entries, e => e.Message.StartsWith(line, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"data\":{\"url\":\"https://p/1.png\"}}", "https://p/1.png")]
    [InlineData("{\"data\":{}}", null)]
    [InlineData("{\"data\":[]}", null)]
    [InlineData("not json", null)]
    [InlineData("{\"data\":{\"url\":\"https://p/\\udc00.png\"}}", null)]
    public void The_picture_address_is_data_url_or_none(string answer, string? expected) =>
        Assert.Equal(expected, cFacebookUtil.DeserializePictureURLString(answer));

    [Fact]
    public void Score_and_request_lists_are_the_data_entries_or_empty()
    {
        // Empty objects still count as entries, since the list holds them unread; in the next
        // check data is an object and gives no entries.
        Assert.Equal(2, cFacebookUtil.DeserializeScores("{\"data\":[{},{}]}").Count);
        Assert.Empty(cFacebookUtil.DeserializeJSONAppRequests("{\"data\":{}}"));
    }
}
