using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using TermCatalogueBuild;

namespace Game.Tests.Architecture;

/// <summary>
/// The folders of the game depend on each other in one direction: platform, then core, then pages (the page framework
/// that the pages of every folder build on), then the domain folders, then ui, then scenes. A file reaches the folders of the types it names, of the attributes it carries, of what
/// the members of <see cref="Main"/> it uses hold or return (a slot's manager, a shortcut's record), generic arguments
/// and array elements included, and of every other member it binds (an extension method, a member of a value that a
/// call hands out), where that member is declared. No file reaches a higher folder, apart from the back-links listed in
/// <see cref="s_BackLinks"/>, and no domain folder reaches another, apart from the pairs listed in
/// <see cref="s_DomainLinks"/>; each is listed with the reason it stays, and each listed link is still made. A file
/// in a folder that has no place in this order (a new top-level folder) is reported whatever it reaches.
/// </summary>
public sealed class FolderDirectionTests
{
    private const int k_DomainLayer = 3;

    private static readonly Dictionary<string, int> s_Layer = new(StringComparer.Ordinal)
    {
        ["platform"] = 0,
        ["core"] = 1,
        ["pages"] = 2,
        ["game"] = k_DomainLayer, ["meta"] = k_DomainLayer, ["remote_ads"] = k_DomainLayer, ["social"] = k_DomainLayer,
        ["engagement"] = k_DomainLayer, ["devtools"] = k_DomainLayer,
        ["ui"] = 4,
        ["scenes"] = 5,
    };

    /// <summary>Back-links that stay: the file that reaches a higher folder, why, and the types it may reach there.</summary>
    private static readonly (string File, string Reason, string[] Types)[] s_BackLinks =
    [
        ("core/Main.cs", "the service locator holds one typed slot per manager", ["*"]),
        ("core/app/ZorApp.cs", "the device's safe-area insets are handed to the page manager as they arrive", ["cUIManager"]),
        ("core/savedata/cSaveDataComponent.cs", "the save registry lists every record type, the achievements' among them",
            ["cSaveDataAchievements", "cSaveDataComponent_Achievements"]),
        ("core/savedata/cSaveDataComponent_Player.cs",
            "the player record holds the themes, the advert removal and the social log-in flags; a new best score is a good "
            + "moment for the rate prompt and reaches the social roster",
            ["cBaseTheme", "cShipTheme", "cTrailTheme", "cThemeManager", "AdFrameworkManager", "cNativeSocial", "cRateMeManager",
                "cRateMeRules", "cSocialPlayerManager"]),
        ("core/savedata/cSaveDataComponent_Stats.cs",
            "a completed run resubmits the achievements, and deleting the record clears the local player's roster scores",
            ["cSaveDataComponent_Achievements", "cSocialPlayerManager", "cSocialPlayer"]),
        ("core/input/cInputManager.cs", "input is held while the ad library shows an advert", ["AdFrameworkInterface"]),
        ("core/loading/cLoadingScreen.cs",
            "the loading page waits for the ad library, takes its time-out from the tweakables and reports the boot",
            ["AdFrameworkInterface", "cTweakablesManager", "cAnalyticsManager"]),
        ("core/loading/cQualityManager.cs", "the quality level is a remote tweakable, and a quality change lays the pages' borders out again",
            ["cTweakablesManager", "cUIManager"]),
        ("core/privacy/cPrivacyScreen.cs", "the privacy page is a page, sized to the pages' reference resolution",
            ["IPageInit", "cGetUIReferenceRes"]),
        ("pages/cPage.cs", "a page tells the app flow when its transition out has ended", ["cGameManager"]),
        ("pages/cUIManager.cs",
            "the page manager tells the app flow when a page's transition starts, places the pages with the main camera, and "
            + "keeps the banner's edge from the ad library's event",
            ["cGameManager", "cCameraManager", "AdFrameworkManager"]),
        ("pages/popups/cPopupManager.cs", "a popup holds the app flow in its popup state and gives the former state back",
            ["cGameManager", "eState"]),
        ("pages/layout/cDisableOnQuality.cs", "a disabled object's material timer stops with it", ["cMaterialTimeProperty"]),
        ("pages/buttons/cButton.cs", "a press is dropped while the app flow transitions and plays the press sound",
            ["cGameManager", "cAudioManager", "eSound"]),
        ("game/flow/cGameManager.cs",
            "the app flow sets up the bars for each state, applies the settings page's quality change on leaving it and "
            + "starts the results page's tally",
            ["cTopBarScreen", "cBottomBarScreen", "cSettingsScreen", "cResultsScreen"]),
        ("game/run/cPrototypeGameManager.cs", "the run sets up the top bar as its state changes and asks the continue page for a revive offer",
            ["cTopBarScreen", "cContinueScreen"]),
        ("meta/store_page/cStoreScreen.cs", "the store page marks its tab on the bottom bar and plays the top bar's gem animation",
            ["cBottomBarScreen", "cTopBarScreen"]),
        ("remote_ads/ads/cVideoAdsManager.cs", "a double-gems video pays out on the results page, and an unrewarded store video sets the top bar up again",
            ["cResultsScreen", "cTopBarScreen"]),
    ];

    /// <summary>Domain folders that reach another domain folder: the pair and why.</summary>
    private static readonly (string From, string To, string Reason)[] s_DomainLinks =
    [
        ("game", "meta", "the app flow adds a run's experience, gives the starting coins and gates adverts on the no-ads good; "
            + "the run evaluates the challenge and refreshes the gem counters; the ship and its trails wear the equipped themes"),
        ("game", "remote_ads", "the app flow asks the advert policy and the ad library for interstitials and banners and the studio's "
            + "message for its page, and reads the tweakables; music pauses for adverts with sound; the gameplay data take remote overrides"),
        ("game", "engagement", "the title asks for the rate prompt and the notifications' state; the run reports its analytics events"),
        ("meta", "game", "the economy plays its sounds through the audio manager, reads and pays into the run's wallet, score and "
            + "configuration, leads on through the app flow's states, and builds the theme models with the ship's shapes"),
        ("meta", "remote_ads", "the economy's data take remote overrides, the free gift and free coins read remote tuning, and the "
            + "store and the reward wheel ask for rewarded videos"),
        ("meta", "engagement", "experience, the store and the wheel report analytics, a collected gift tells the notification rules, "
            + "and an unlock or a wheel prize is a good moment for the rate prompt"),
        ("remote_ads", "game", "a rewarded video revives the run or leads the app flow on; the advert policy asks the flow whether "
            + "adverts may show, the no-video popup takes a skipped wait's price from the run's gem wallet, and the studio's message page returns to the title"),
        ("remote_ads", "meta", "rewarded videos pay out in the store and the reward wheel, the gem counters show a skipped wait's price "
            + "taken, and the no-ads good stops the cross-promotion"),
        ("remote_ads", "engagement", "the advert policy, the rewarded videos and the cross-promotion videos report analytics"),
        ("social", "game", "the results share fills the run's score into its text"),
        ("social", "meta", "the log-in rewards are given through the store, and the results share names the equipped ship"),
        ("social", "remote_ads", "story and invite images come from the remote-data client's paths"),
        ("engagement", "meta", "the analytics hub reports the store's free gifts, the free-gift reminder reads the countdown, and "
            + "rating the app makes the free gift ready and a rating on the rate page is paid in coins through the store"),
        ("engagement", "remote_ads", "the rate prompt's rules and its coins are remote tweakables"),
        ("engagement", "social", "the notifications' social rules read the roster's friends and scores, and the analytics hub hears the "
            + "first sign-in to the game service"),
        ("engagement", "game", "the rate prompt's and the notifications popup's buttons return to the title through the app flow"),
        ("devtools", "remote_ads", "the advert test page calls the ad library"),
        ("devtools", "game", "the advert test page's videos lead back to the app flow's current state"),
    ];

    private static readonly Lazy<Sources> s_Sources = new(Load);

    /// <summary>Every link of the game's own files, each file read on its own thread against the one shared compilation.</summary>
    private static readonly Lazy<List<Link>> s_Links = new(() =>
        s_Sources.Value.Trees.AsParallel().AsOrdered().SelectMany(tree => LinksOf(s_Sources.Value, s_Sources.Value.Compilation, tree).ToList()).ToList());

    [Fact]
    public void No_file_reaches_a_higher_folder_or_another_domain_folder_but_through_the_listed_links()
    {
        var unexpected = Unlisted(s_Links.Value);
        Assert.True(unexpected.Count == 0, "Links against the folders' order:\n" + string.Join("\n", unexpected));
    }

    [Fact]
    public void Every_listed_link_is_still_made()
    {
        var links = s_Links.Value;
        var stale = s_BackLinks
            .SelectMany(a => a.Types.Where(type => !links.Any(l => l.File == a.File && (type == "*" || l.Type == type)))
                .Select(type => $"{a.File} no longer reaches {type}"))
            .Concat(s_DomainLinks.Where(d => !links.Any(l => l.From == d.From && l.To == d.To))
                .Select(d => $"{d.From} no longer reaches {d.To}"))
            .ToList();
        Assert.True(stale.Count == 0, "Listed links that no code makes:\n" + string.Join("\n", stale));
    }

    /// <summary>A link of each kind, planted in a lower folder or in a domain folder, is found and is not taken for a listed one.</summary>
    [Theory]
    [InlineData("game", "class cPlanted { void F() => Main.TopBar?.Refresh(); }",
        "game/Planted.cs reaches cTopBarScreen of ui through Main.TopBar")]
    [InlineData("core", "class cPlanted { bool F() => Main.ResultScreen is null; }",
        "core/Planted.cs reaches cResultsScreen of ui through Main.ResultScreen")]
    [InlineData("core", "class cPlanted { [Zorvane.EnumFlag(4)] public int m_Planted; }",
        "core/Planted.cs carries EnumFlagAttribute of devtools")]
    [InlineData("social", "class cPlanted { void F() => Main.RateMeManager?.PlayerResponse_Later(); }",
        "social/Planted.cs reaches cRateMeManager of engagement through Main.RateMeManager")]
    [InlineData("devtools", "class cPlanted { List<cShipTheme[]>? m_Ships; }",
        "devtools/Planted.cs names cShipTheme of meta")]
    [InlineData("util", "class cPlanted { void F() => Main.TopBar?.Refresh(); }",
        "util/Planted.cs lies in util/, a folder with no place in the folders' order")]
    public void A_planted_link_against_the_order_is_reported(string folder, string code, string expected)
    {
        var sources = s_Sources.Value;
        var tree = CSharpSyntaxTree.ParseText("namespace VelvetComet;\n" + code, sources.Options,
            path: Path.Combine(sources.Root, folder, "Planted.cs"));
        var links = LinksOf(sources, sources.Compilation.AddSyntaxTrees(tree), tree);
        Assert.Contains(expected, Unlisted(links));
    }

    /// <summary>
    /// The game's own extension methods, declared in ui rather than in core and called from pages, where no type of ui
    /// is named: the call is reported.
    /// </summary>
    [Fact]
    public void A_planted_call_to_an_extension_method_of_a_higher_folder_is_reported()
    {
        var sources = s_Sources.Value;
        var helpers = sources.Trees.Single(t => t.FilePath.EndsWith(Path.Combine("core", "helpers", "ExtensionMethods.cs"), StringComparison.Ordinal));
        var moved = CSharpSyntaxTree.ParseText(helpers.GetText(), sources.Options, path: Path.Combine(sources.Root, "ui", "ExtensionMethods.cs"));
        var caller = CSharpSyntaxTree.ParseText("using Zorvane;\nnamespace VelvetComet;\nclass cPlanted { string? F(string s) => s.Truncate(3); }",
            sources.Options, path: Path.Combine(sources.Root, "pages", "Planted.cs"));
        var links = LinksOf(sources, sources.Compilation.ReplaceSyntaxTree(helpers, moved).AddSyntaxTrees(caller), caller);
        Assert.Contains("pages/Planted.cs uses ExtensionMethods.Truncate of ui", Unlisted(links));
    }

    private sealed record Sources(string Root, CSharpParseOptions Options, List<SyntaxTree> Trees, CSharpCompilation Compilation,
        HashSet<string> MainMembers, HashSet<string> TypeNames, HashSet<string> MemberNames);

    /// <summary>
    /// One file reaching a type of another folder: by naming it, by carrying it as an attribute, through the member
    /// of Main that holds or returns it, or by using one of its members.
    /// </summary>
    private sealed record Link(string File, string From, string To, string Type, Reach How, string? Member)
    {
        public override string ToString() => How switch
        {
            Reach.Names => $"{File} names {Type} of {To}",
            Reach.Carries => $"{File} carries {Type} of {To}",
            Reach.Uses => $"{File} uses {Type}.{Member} of {To}",
            Reach.Unplaced when From.Length == 0 => $"{File} lies outside every folder, with no place in the folders' order",
            Reach.Unplaced => $"{File} lies in {From}/, a folder with no place in the folders' order",
            _ => $"{File} reaches {Type} of {To} through Main.{Member}",
        };
    }

    private enum Reach { Names, Carries, Through, Uses, Unplaced }

    private static List<string> Unlisted(IEnumerable<Link> links) => links
        .Where(link => link.How == Reach.Unplaced || !s_BackLinks.Any(a => a.File == link.File && (a.Types.Contains("*") || a.Types.Contains(link.Type)))
            && !(s_Layer[link.From] == s_Layer[link.To] && s_DomainLinks.Any(d => d.From == link.From && d.To == link.To)))
        .Select(link => link.ToString())
        .Distinct()
        .OrderBy(line => line, StringComparer.Ordinal)
        .ToList();

    private static Sources Load()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.AsParallel().AsOrdered().Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, path: f)).ToList();
        // The build makes the term catalogue's getters from the English term table; its text is made here the same way
        // and placed beside the catalogue's own half in core/text/, so that a getter binds to the catalogue's source.
        var catalogue = TermCatalogueGenerator.Generate(File.ReadAllText(Path.Combine(root, "assets", "localisation", "en.json"))).Source
            ?? throw new InvalidOperationException("The English term table makes no catalogue.");
        var generated = new[]
        {
            CSharpSyntaxTree.ParseText(catalogue, options, path: Path.Combine(root, "core", "text", "TermCatalogue.g.cs")),
            CSharpSyntaxTree.ParseText(GlobalUsings, options, path: "GlobalUsings.cs"),
        };
        var compilation = CSharpCompilation.Create("Game", trees.Concat(generated), References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        // Only names that some folder declares as a type or a member, or that Main declares as a member, are bound:
        // the rest (locals, parameters, the engine's and the runtime's names) cannot be a link.
        var typeNames = new HashSet<string>(StringComparer.Ordinal);
        var memberNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in trees.Append(generated[0]).SelectMany(t => t.GetRoot().DescendantNodes()))
        {
            var (isType, declared) = Declared(node);
            if (declared is not null) (isType ? typeNames : memberNames).Add(declared);
        }
        var mainMembers = MainOf(compilation).GetMembers().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        return new Sources(root, options, trees, compilation, mainMembers, typeNames, memberNames);
    }

    /// <summary>The name a node declares, and whether it is a type's: a type, a member, a record's positional property or a tuple's element.</summary>
    private static (bool Type, string? Name) Declared(SyntaxNode node) => node switch
    {
        BaseTypeDeclarationSyntax d => (true, d.Identifier.Text),
        DelegateDeclarationSyntax d => (true, d.Identifier.Text),
        MethodDeclarationSyntax d => (false, d.Identifier.Text),
        PropertyDeclarationSyntax d => (false, d.Identifier.Text),
        EventDeclarationSyntax d => (false, d.Identifier.Text),
        VariableDeclaratorSyntax d when d.Parent?.Parent is BaseFieldDeclarationSyntax => (false, d.Identifier.Text),
        EnumMemberDeclarationSyntax d => (false, d.Identifier.Text),
        ParameterSyntax d when d.Parent?.Parent is RecordDeclarationSyntax => (false, d.Identifier.Text),
        TupleElementSyntax d => (false, d.Identifier.Text),
        _ => (false, null),
    };

    private static INamedTypeSymbol MainOf(CSharpCompilation compilation) =>
        compilation.GetTypeByMetadataName("VelvetComet.Main") ?? throw new InvalidOperationException("No VelvetComet.Main in the game's sources.");

    private static IEnumerable<Link> LinksOf(Sources sources, CSharpCompilation compilation, SyntaxTree tree)
    {
        var file = Path.GetRelativePath(sources.Root, tree.FilePath).Replace('\\', '/');
        var from = Folder(sources.Root, tree.FilePath);
        if (!tree.FilePath.StartsWith(sources.Root, StringComparison.Ordinal)) yield break;
        // A file outside every placed folder has no direction to keep: it is reported itself, whatever it reaches.
        if (from is null || !s_Layer.TryGetValue(from, out int fromLayer))
        {
            yield return new Link(file, from ?? "", "", "", Reach.Unplaced, null);
            yield break;
        }
        var model = compilation.GetSemanticModel(tree);
        var main = MainOf(compilation);
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            var (reached, how, member, used) = Reached(sources, main, model, node);
            if (reached is null) continue;
            // A member used is placed where it is declared (a partial type can spread over folders); a type, with
            // its generic arguments and array elements, wherever it is declared.
            var places = how == Reach.Uses
                ? [(reached.Name, used!.OriginalDefinition.DeclaringSyntaxReferences)]
                : Expand(reached).Select(type => (type.Name, type.OriginalDefinition.DeclaringSyntaxReferences));
            foreach (var (type, references) in places)
            {
                foreach (var place in references)
                {
                    var to = Folder(sources.Root, place.SyntaxTree.FilePath);
                    if (to is null || to == from || !s_Layer.TryGetValue(to, out int toLayer)) continue;
                    if (toLayer > fromLayer || (toLayer == k_DomainLayer && fromLayer == k_DomainLayer))
                        yield return new Link(file, from, to, type, how, member);
                }
            }
        }
    }

    /// <summary>
    /// The type a node reaches, how, the member it goes through (Main's, or the member used) and, for a member used,
    /// that member; no type for most nodes.
    /// </summary>
    private static (ITypeSymbol? Type, Reach How, string? Member, ISymbol? Used) Reached(Sources sources, INamedTypeSymbol main, SemanticModel model, SyntaxNode node)
    {
        if (node is AttributeSyntax attribute) return (Bound(model, attribute)?.ContainingType, Reach.Carries, null, null);
        if (node is not SimpleNameSyntax name) return default;
        string text = name.Identifier.Text;
        bool type = sources.TypeNames.Contains(text), mainMember = sources.MainMembers.Contains(text);
        if (!type && !mainMember && !sources.MemberNames.Contains(text)) return default;
        var bound = Bound(model, name);
        if (type && bound is INamedTypeSymbol named) return (named, Reach.Names, null, null);
        if (mainMember && bound is { } member && SymbolEqualityComparer.Default.Equals(member.ContainingType, main))
        {
            var held = member switch { IPropertySymbol p => p.Type, IFieldSymbol f => f.Type, IMethodSymbol m => m.ReturnType, _ => null };
            return (held, Reach.Through, member.Name, null);
        }
        // Any other member of the game's own code: an extension method, a member of a value that a variable or a
        // call hands out without the file naming its type.
        if (bound is { ContainingType: { } owner } used and (IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol)
            && used.DeclaringSyntaxReferences.Length > 0)
        {
            return (owner, Reach.Uses, used.Name, used);
        }
        return default;
    }

    /// <summary>The symbol a node binds to; the single candidate when the binding failed on something else (such as generated code).</summary>
    private static ISymbol? Bound(SemanticModel model, SyntaxNode node)
    {
        var info = model.GetSymbolInfo(node);
        return info.Symbol ?? (info.CandidateSymbols.Length == 1 ? info.CandidateSymbols[0] : null);
    }

    /// <summary>A type with its generic arguments and array elements, at any depth.</summary>
    private static IEnumerable<INamedTypeSymbol> Expand(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                foreach (var element in Expand(array.ElementType)) yield return element;
                break;
            case INamedTypeSymbol named:
                yield return named;
                foreach (var argument in named.TypeArguments)
                    foreach (var inner in Expand(argument)) yield return inner;
                break;
        }
    }

    private static string? Folder(string root, string path)
    {
        if (!path.StartsWith(root, StringComparison.Ordinal)) return null;
        var relative = Path.GetRelativePath(root, path);
        int slash = relative.IndexOfAny(['/', '\\']);
        return slash < 0 ? null : relative[..slash];
    }

    /// <summary>
    /// The runtime's own assemblies and the game's other references; never the game's own assembly (nor the other
    /// projects' beside the test), whose types would stand beside their sources and leave a call with two candidates.
    /// </summary>
    private static IEnumerable<MetadataReference> References()
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => string.Equals(Path.GetDirectoryName(p), runtime, StringComparison.Ordinal));
        var beside = new[] { "Engine.dll", "System.Formats.Nrbf.dll", "System.IO.Hashing.dll" }
            .Select(n => Path.Combine(AppContext.BaseDirectory, n));
        return platform.Concat(beside).Where(File.Exists).Distinct().Select(p => MetadataReference.CreateFromFile(p));
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VelvetComet.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository's root (VelvetComet.slnx) is not above the test's folder.");
    }

    private const string GlobalUsings = """
        global using Engine;
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        global using VelvetComet;
        """;
}
