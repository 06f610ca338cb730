using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// The folders of the game depend on each other in one direction: platform, then core, then the domain folders,
/// then ui, then scenes. A type of a lower folder never names a type of a higher one, apart from the back-links listed
/// in <see cref="s_Allowed"/>, each with the reason it stays.
/// </summary>
public sealed class FolderDirectionTests
{
    private static readonly Dictionary<string, int> s_Layer = new(StringComparer.Ordinal)
    {
        ["platform"] = 0,
        ["core"] = 1,
        ["game"] = 2, ["meta"] = 2, ["remote_ads"] = 2, ["social"] = 2, ["engagement"] = 2, ["devtools"] = 2,
        ["ui"] = 3,
        ["scenes"] = 4,
    };

    /// <summary>
    /// The page framework in ui that the pages, lists and buttons of every folder build on: it may be named from any
    /// folder. The rest of ui (the screens) stays above the domain folders.
    /// </summary>
    private static readonly HashSet<string> s_PageFramework = new(StringComparer.Ordinal)
    {
        "cPage", "ePage", "IPageInit", "PageTemplate", "cUIManager", "cGetUIReferenceRes", "cPopupManager", "ePopup",
        "cButton", "eButton", "eBottomBarButton", "eTopBarFlags", "TermCatalogue", "cSpeedString", "cSmoothValue",
        "cRepeatingElementBase", "cScrollFixedNodePooler", "OnNodeFillInRequest",
        "cDeactivateOnLoad", "cDisableBasedOnQuality", "cDisableOnQuality",
    };

    /// <summary>Back-links that stay: the file that names a higher folder's type, why, and the types it may name there.</summary>
    private static readonly (string File, string Reason, string[] Types)[] s_Allowed =
    [
        ("core/Main.cs", "the service locator holds one typed slot per manager", ["*"]),
        ("core/savedata/cSaveDataComponent.cs", "the save registry lists every record type, the achievements' among them",
            ["cSaveDataAchievements", "cSaveDataComponent_Achievements"]),
        ("core/savedata/cSaveDataComponent_Player.cs", "the player record holds the themes, the advert removal and the social log-in flags",
            ["cBaseTheme", "cShipTheme", "cTrailTheme", "cThemeManager", "AdFrameworkManager", "cNativeSocial"]),
        ("core/input/cInputManager.cs", "input is held while the ad library shows an advert", ["AdFrameworkInterface"]),
        ("core/loading/cLoadingScreen.cs", "the loading page waits for the ad library and reports the boot", ["AdFrameworkInterface", "cAnalyticsManager"]),
        ("core/loading/cQualityManager.cs", "the quality level is a remote tweakable and a debug-menu entry", ["cTweakablesManager", "DebugExtensions"]),
    ];

    [Fact]
    public void No_type_of_a_lower_folder_names_a_type_of_a_higher_one()
    {
        var found = FindBackLinks();
        var unexpected = found
            .Where(link => !s_PageFramework.Contains(link.Type)
                && !s_Allowed.Any(a => a.File == link.File && (a.Types.Contains("*") || a.Types.Contains(link.Type))))
            .Select(link => $"{link.File} names {link.Type} of {link.Folder}")
            .Distinct()
            .OrderBy(line => line, StringComparer.Ordinal)
            .ToList();
        Assert.True(unexpected.Count == 0, "Back-links against the folders' order:\n" + string.Join("\n", unexpected));
    }

    private static List<(string File, string Type, string Folder)> FindBackLinks()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, path: f)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(GlobalUsings, options, path: "GlobalUsings.cs"));
        var compilation = CSharpCompilation.Create("Game", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        // Only names that some folder declares as a type are bound: the rest cannot be a back-link.
        var typeNames = trees.SelectMany(t => t.GetRoot().DescendantNodes())
            .Select(n => n switch { BaseTypeDeclarationSyntax d => d.Identifier.Text, DelegateDeclarationSyntax d => d.Identifier.Text, _ => null })
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
        var links = new List<(string, string, string)>();
        foreach (var tree in trees)
        {
            var from = Folder(root, tree.FilePath);
            if (from is null || !s_Layer.TryGetValue(from, out int fromLayer)) continue;
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (!typeNames.Contains(name.Identifier.Text)) continue;
                if (model.GetSymbolInfo(name).Symbol is not INamedTypeSymbol type) continue;
                foreach (var place in type.OriginalDefinition.DeclaringSyntaxReferences)
                {
                    var to = Folder(root, place.SyntaxTree.FilePath);
                    if (to is null || !s_Layer.TryGetValue(to, out int toLayer) || toLayer <= fromLayer) continue;
                    links.Add((Path.GetRelativePath(root, tree.FilePath).Replace('\\', '/'), type.Name, to));
                }
            }
        }
        return links;
    }

    private static string? Folder(string root, string path)
    {
        if (!path.StartsWith(root, StringComparison.Ordinal)) return null;
        var relative = Path.GetRelativePath(root, path);
        int slash = relative.IndexOfAny(['/', '\\']);
        return slash < 0 ? null : relative[..slash];
    }

    private static IEnumerable<MetadataReference> References()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = new[] { "Engine.dll", "System.Formats.Nrbf.dll", "System.IO.Hashing.dll" }
            .Select(n => Path.Combine(AppContext.BaseDirectory, n));
        return platform.Concat(beside).Where(File.Exists).Distinct().Select(p => MetadataReference.CreateFromFile(p));
    }

    private static string RepositoryRoot()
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
