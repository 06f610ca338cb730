using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// A type name that begins with a lower-case prefix and a capital (<c>cPlayer</c>, <c>eState</c>, <c>sPageResource</c>)
/// is a name the game and its studio framework were designed with, and only those take one: every such type declared
/// in the repository's code (the game, the engine and device stand-ins, the host, the tools and the tests) is on the
/// checked-in list of the design's type names (DesignTypeNames.txt beside this file, one name a line, a nested type
/// under its containing types as <c>cPage.ePage</c>), and every name on the list is declared. A type of the project's
/// own takes no prefix.
/// </summary>
public sealed class TypeNameTests
{
    private static readonly Lazy<HashSet<string>> s_DesignNames = new(() =>
        File.ReadAllLines(Path.Combine(FolderDirectionTests.RepositoryRoot(), "tests", "Game.Tests", "Architecture", "DesignTypeNames.txt"))
            .Select(line => line.Trim()).Where(line => line.Length > 0 && !line.StartsWith('#')).ToHashSet(StringComparer.Ordinal));

    /// <summary>Every type the repository's code declares: its name under its containing types, and its file.</summary>
    private static readonly Lazy<List<(string Name, string File)>> s_Declared = new(() =>
    {
        string root = FolderDirectionTests.RepositoryRoot();
        var separator = Path.DirectorySeparatorChar;
        return new[] { "src", "tests", "tools", "bench" }
            .Select(folder => Path.Combine(root, folder)).Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{separator}obj{separator}", StringComparison.Ordinal) && !f.Contains($"{separator}bin{separator}", StringComparison.Ordinal))
            .AsParallel().AsOrdered()
            .SelectMany(f => Declared(CSharpSyntaxTree.ParseText(File.ReadAllText(f)), Path.GetRelativePath(root, f).Replace('\\', '/')))
            .ToList();
    });

    /// <summary>Whether a name begins as the design's do: "c", "e" or "s", then a capital.</summary>
    private static bool Prefixed(string name) => name.Length > 1 && name[0] is 'c' or 'e' or 's' && char.IsUpper(name[1]);

    /// <summary>The types a file declares, each under its containing types.</summary>
    private static IEnumerable<(string Name, string File)> Declared(SyntaxTree tree, string file) =>
        tree.GetRoot().DescendantNodes().OfType<MemberDeclarationSyntax>()
            .Select(node => node switch { BaseTypeDeclarationSyntax t => t.Identifier.Text, DelegateDeclarationSyntax d => d.Identifier.Text, _ => null } is { } name
                ? string.Join('.', node.Ancestors().OfType<BaseTypeDeclarationSyntax>().Reverse().Select(t => t.Identifier.Text).Append(name))
                : null)
            .OfType<string>()
            .Select(name => (name, file));

    /// <summary>The declared types whose own name is prefixed but that are not on the list of the design's names.</summary>
    private static List<string> Unlisted(IEnumerable<(string Name, string File)> declared) => declared
        .Where(type => Prefixed(type.Name[(type.Name.LastIndexOf('.') + 1)..]) && !s_DesignNames.Value.Contains(type.Name))
        .Select(type => $"{type.Name} ({type.File})")
        .Distinct()
        .Order(StringComparer.Ordinal)
        .ToList();

    [Fact]
    public void Every_type_with_a_prefix_bears_a_name_of_the_design()
    {
        var unlisted = Unlisted(s_Declared.Value);
        Assert.True(unlisted.Count == 0, "Prefixed names that the design does not give (a type of the project's own takes none):\n" + string.Join('\n', unlisted));
    }

    [Fact]
    public void Every_name_on_the_list_is_declared()
    {
        var declared = s_Declared.Value.Select(type => type.Name).ToHashSet(StringComparer.Ordinal);
        var stale = s_DesignNames.Value.Where(name => !declared.Contains(name)).Order(StringComparer.Ordinal).ToList();
        Assert.True(stale.Count == 0, "Listed design names that no code declares:\n" + string.Join('\n', stale));
    }

    /// <summary>A planted type is judged by its own name under its containing types.</summary>
    [Theory]
    [InlineData("class cHelpTip { }", new[] { "cHelpTip (Planted.cs)" })]
    [InlineData("class HelpTip { enum eTip { } struct sTip { } }", new[] { "HelpTip.eTip (Planted.cs)", "HelpTip.sTip (Planted.cs)" })]
    [InlineData("class cUIManager { enum eTip { } struct sPageResource { } }", new[] { "cUIManager.eTip (Planted.cs)" })]
    [InlineData("delegate void cTipped(); record cTip(int m_iTip); interface IHelpTip { }", new[] { "cTip (Planted.cs)", "cTipped (Planted.cs)" })]
    [InlineData("class HelpTip { } enum Kind { eValue } class cui { } class ecTip { } class Sprite { } class cPage { enum ePage { } }", new string[0])]
    public void A_planted_type_with_a_prefix_that_the_design_does_not_give_is_reported(string code, string[] expected) =>
        Assert.Equal(expected, Unlisted(Declared(CSharpSyntaxTree.ParseText("namespace VelvetComet;\n" + code), "Planted.cs")));
}
