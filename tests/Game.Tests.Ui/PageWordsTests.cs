using System.Text.RegularExpressions;

namespace Game.Tests.Ui;

/// <summary>
/// Every page a player comes to reads in the language the game was launched in, the texts its scripts write included:
/// each word a walk of taps finds on a page (and on each page it did not find on screen, shown alone) is a word of that
/// language's term table as the page shows it, or one of the few that stand as they are in every language.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed partial class PageWordsTests
{
    /// <summary>Words that stand as written in every language: the studio's mark and the pause sign.</summary>
    private static readonly HashSet<string> s_FixedWords = new(StringComparer.Ordinal) { "ZV", "II" };

    /// <summary>
    /// Captions the design gives as they stand, in every language: the level caption of the title and of the results
    /// ("Level {0}"), the results' caption of a level-up and the local player's row of a leaderboard.
    /// </summary>
    [GeneratedRegex(@"^(Level \d+|Levelled Up|Me)$")]
    private static partial Regex DesignCaption();

    /// <summary>A run of letters and digits; one that holds a digit is a number or a sign ("x2"), not a word.</summary>
    [GeneratedRegex(@"[\p{L}\p{N}]+")]
    private static partial Regex Run();

    private static IEnumerable<string> Words(string text) =>
        Run().Matches(text).Select(m => m.Value).Where(word => word.Any(char.IsLetter) && !word.Any(char.IsDigit));

    [Theory]
    [InlineData("fr")]
    [InlineData("he")]
    public void Every_page_reads_in_the_language_the_game_was_launched_in(string code)
    {
        var walk = PageWalk.In(code);
        var language = PageLanguageTests.EveryTermShownIn(code).SelectMany(Words).ToHashSet(StringComparer.Ordinal);

        var foreign = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var snapshot in walk.Snapshots)
        {
            foreach (var (page, path, text) in snapshot.Captions)
            {
                if (DesignCaption().IsMatch(text)) continue;
                foreach (var word in Words(text).Where(w => !language.Contains(w) && !s_FixedWords.Contains(w)))
                    foreign.Add($"{page} {path}: \"{word}\" in \"{text}\"");
            }
        }
        Assert.True(foreign.Count == 0, "Words of no " + code + " term on the pages:\n" + string.Join('\n', foreign));
        var read = walk.Snapshots.SelectMany(snapshot => snapshot.Captions).Select(caption => caption.Page).ToHashSet(StringComparer.Ordinal);
        var unread = WordedPages().Where(page => !read.Contains(page)).ToList();
        Assert.True(unread.Count == 0, "Pages with worded captions that the walk read none of: " + string.Join(", ", unread));
    }

    /// <summary>The pages of a release build whose templates write a caption with a word in it.</summary>
    private static List<string> WordedPages()
    {
        using var world = new TestWorld();
        return PageRegistry.Pages.Where(entry => !entry.Developer)
            .Where(entry => PageRegistry.BuildTemplate(entry).GetComponentsInChildren<Engine.UI.Text>(true).Any(text => text.text.Any(char.IsLetter)))
            .Select(entry => entry.Page.ToString())
            .ToList();
    }
}
