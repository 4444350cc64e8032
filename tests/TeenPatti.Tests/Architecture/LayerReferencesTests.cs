/*
 * Checks the layering of src/ by reading its project files as XML, without loading any assembly.
 * RepositoryRoot finds the checkout, Project loads one project file, and DirectReferences feeds
 * Closure, which follows references to the end. What an assembly reaches is then compared with its
 * row in Allowed, so a new project needs a row there before the tests pass.
 */
using System.Xml.Linq;

namespace TeenPatti.Tests.Architecture;

/// <summary>The assemblies of src/ reference only the layers below them, and no product assembly the testing kit.</summary>
public sealed class LayerReferencesTests
{
    // What each assembly may use, directly or through another. Anything else is a way back up.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["TeenPatti.Framework"] = [],
        ["TeenPatti.Rooms"] = [],
        ["TeenPatti.Leaderboard"] = [],
        ["TeenPatti.Game"] = ["TeenPatti.Framework", "TeenPatti.Rooms"],
        ["TeenPatti.Client"] = ["TeenPatti.Game", "TeenPatti.Framework", "TeenPatti.Rooms", "TeenPatti.Leaderboard"],
        ["TeenPatti.Desktop"] = ["TeenPatti.Client", "TeenPatti.Game", "TeenPatti.Framework", "TeenPatti.Rooms", "TeenPatti.Leaderboard"],
        ["TeenPatti.RoomServer"] = ["TeenPatti.Rooms", "TeenPatti.Leaderboard"],
        ["TeenPatti.Testing"] = ["TeenPatti.Client", "TeenPatti.Game", "TeenPatti.Framework", "TeenPatti.Rooms", "TeenPatti.Leaderboard"],
    };

    // Test packages belong to the testing kit; the window's screenshot mode runs on virtual time too.
    private static readonly Dictionary<string, string[]> AllowedTestPackages = new()
    {
        ["TeenPatti.Testing"] = ["Microsoft.Extensions.TimeProvider.Testing"],
        ["TeenPatti.Desktop"] = ["Microsoft.Extensions.TimeProvider.Testing"],
    };

    /// <summary>
    /// Worked out once, when the type is initialised; away from a checkout RepositoryRoot throws
    /// and the project files cannot be checked.
    /// </summary>
    private static readonly string SourceFolder = Path.Combine(RepositoryRoot(), "src");

    public static TheoryData<string> Assemblies() => new(Allowed.Keys);

    [Fact]
    public void Every_assembly_under_src_has_its_place_in_the_layers()
    {
        // Both sides are sorted, so only the names count. A folder without a row fails, and so
        // does a row without a folder.
        var found = Directory.GetDirectories(SourceFolder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Allowed.Keys.Order().ToArray(), found);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void An_assembly_reaches_only_the_layers_below_it(string assembly)
    {
        var reached = Reachable(assembly);
        // An assembly in its own reach means a cycle. The next check is one-sided: an unlisted
        // reference fails, while a listed one that is not used does not.
        Assert.DoesNotContain(assembly, reached);
        Assert.Empty(reached.Except(Allowed[assembly]));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Only_the_testing_kit_uses_test_packages(string assembly)
    {
        var packages = Project(assembly).Descendants("PackageReference").Select(p => (string?)p.Attribute("Include") ?? "");
        // Test packages are recognised by name only, and only in the project's own references, not
        // those it gets through another project.
        var testPackages = packages.Where(p => p.Contains("Testing", StringComparison.Ordinal) || p.StartsWith("xunit", StringComparison.Ordinal)
            || p == "Microsoft.NET.Test.Sdk");
        Assert.Empty(testPackages.Except(AllowedTestPackages.GetValueOrDefault(assembly, [])));
    }

    [Fact]
    public void A_reference_back_up_is_caught()
    {
        // The check itself: a graph where the framework used the game would have the game reach itself.
        var graph = new Dictionary<string, string[]> { ["Game"] = ["Framework"], ["Framework"] = ["Game"] };
        // Traced: Game leads to Framework, Framework leads back to Game, and so Game lands in its
        // own result.
        Assert.Contains("Game", Closure("Game", n => graph[n]));
    }

    private static HashSet<string> Reachable(string assembly) => Closure(assembly, DirectReferences);

    /// <summary>
    /// Collects what can be reached from start by at least one step. The start is deliberately not
    /// put into seen, so it appears only when a path leads back to it. A name is expanded only when
    /// first added, which ends the loop on cycles.
    /// </summary>
    private static HashSet<string> Closure(string start, Func<string, IEnumerable<string>> next)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<string>(next(start));
        while (todo.TryPop(out var n))
        {
            if (seen.Add(n))
                foreach (var m in next(n)) todo.Push(m);
        }

        return seen;
    }

    /// <summary>
    /// Backslashes are replaced because outside Windows they do not separate folders:
    /// "..\TeenPatti.Rooms\TeenPatti.Rooms.csproj" becomes "TeenPatti.Rooms".
    /// </summary>
    private static IEnumerable<string> DirectReferences(string assembly) =>
        Project(assembly).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string?)r.Attribute("Include") ?? "").Replace('\\', '/')));

    /// <summary>
    /// Relies on each project file bearing the name of its folder.
    /// </summary>
    private static XDocument Project(string assembly) =>
        XDocument.Load(Path.Combine(SourceFolder, assembly, assembly + ".csproj"));

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so it works at
    /// any build depth within the checkout.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TeenPatti.slnx"))) return dir.FullName;
        throw new InvalidOperationException("TeenPatti.slnx not found above " + AppContext.BaseDirectory);
    }
}
