using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tilemora.Tests.Structure;

/// <summary>
/// Dependencies point one way: desktop → diagnostics → game → platform, and inside the game the
/// folders build on the foundation (core/), never the other way round. The managers of board/,
/// flow/, ads/ and startup/ reach each other through their instances, as peers; scenes/ puts
/// everything together. The diagnostics (the bot, its checks, the state dump) only read the
/// running game, from a project of their own, so the game ships without them in its assembly. Read from the source, so
/// a file that names a folder it must not fails here before anyone builds on it.
/// </summary>
public sealed class DependencyTests
{
    /// <summary>Each folder of the game, its namespace, and the game folders its code may name.</summary>
    private static readonly (string Folder, string Namespace, string[] Uses)[] GameFolders =
    {
        ("core", "Core", Array.Empty<string>()),
        ("art", "Art", Array.Empty<string>()),
        ("board", "Board", new[] { "Core", "Flow", "Ads", "Startup" }),
        ("flow", "Flow", new[] { "Core", "Board", "Ads", "Startup" }),
        ("ads", "Ads", new[] { "Core", "Board", "Flow", "Startup" }),
        ("startup", "Startup", new[] { "Core", "Board", "Flow", "Ads" }),
        ("scenes", "Scenes", new[] { "Core", "Art", "Board", "Flow", "Ads", "Startup" }),
    };

    private static readonly string[] GameNamespaces = GameFolders.Select(f => f.Namespace).ToArray();

    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tilemora.sln"))) return dir.FullName;
        throw new InvalidOperationException("The test runs outside the repository: no Tilemora.sln above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(Path.Combine(Root, "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>The code of a file without its comments and the text of its strings.</summary>
    private static string Code(string file)
    {
        string text = File.ReadAllText(file);
        return Regex.Replace(text, """//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|"(?:\\.|[^"\\\n])*"|'(?:\\.|[^'\\\n])+'""",
            m => m.Value.StartsWith('/') ? " " : "\"\"", RegexOptions.Singleline);
    }

    /// <summary>Every namespace the sources declare, and the names they are made of.</summary>
    private static readonly HashSet<string> Namespaces = Directory
        .EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
        .Select(f => DeclaredNamespace(Code(f))).Where(n => n.Length > 0)
        .SelectMany(n => n.Split('.').Select((_, i) => string.Join('.', n.Split('.').Take(i + 1))))
        .ToHashSet(StringComparer.Ordinal);

    private static readonly string ShortNames = string.Join("|", Namespaces.Select(n => n.Split('.')[^1]).Distinct());

    /// <summary>
    /// The first-level namespaces under Tilemora that the code names: in using directives and
    /// full names, and as a short name (Core.Tags, Scenes.Node) resolved the way the compiler
    /// does, from the file's own namespace outwards.
    /// </summary>
    private static HashSet<string> Named(string code)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(code, @"\bTilemora\.(\w+)")) named.Add(m.Groups[1].Value);
        string[] scope = DeclaredNamespace(code).Split('.');
        foreach (Match m in Regex.Matches(code, $@"(?<![\w.])({ShortNames})\.[A-Z]"))
        {
            // A field, property, local or parameter of that name comes first, as for the compiler.
            if (Regex.IsMatch(code, $@"[\w>\]?]\s+{m.Groups[1].Value}\s*(?:[;=,)]|\{{|=>)")) continue;
            for (int depth = scope.Length; depth >= 0; depth--)
            {
                string candidate = string.Join('.', scope.Take(depth).Append(m.Groups[1].Value));
                if (!Namespaces.Contains(candidate)) continue;
                string[] parts = candidate.Split('.');
                if (parts.Length > 1 && parts[0] == "Tilemora") named.Add(parts[1]);
                break;
            }
        }
        return named;
    }

    private static string DeclaredNamespace(string code)
    {
        Match m = Regex.Match(code, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
        return m.Success ? m.Groups[1].Value : "";
    }

    [Fact]
    public void The_platform_names_nothing_of_the_game_the_desktop_or_its_libraries()
    {
        var wrong = new List<string>();
        foreach (string file in Sources("Tilemora.Platform"))
        {
            string code = Code(file);
            foreach (string name in Named(code).Where(n => n != "Platform"))
                wrong.Add($"{Relative(file)} names Tilemora.{name}");
            if (Regex.IsMatch(code, @"\b(Microsoft\.Xna|MonoGame|FontStashSharp)\b")) wrong.Add($"{Relative(file)} names the window's libraries");
            if (!DeclaredNamespace(code).StartsWith("Tilemora.Platform", StringComparison.Ordinal)) wrong.Add($"{Relative(file)} is outside Tilemora.Platform");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// The engine's services are the engine's own; the game's services (the rewarded video, the
    /// review prompt) come in through the host's generic list, so no engine name speaks of them.
    /// </summary>
    [Fact]
    public void The_platform_speaks_of_no_ads_and_no_review_prompt()
    {
        var wrong = new List<string>();
        foreach (string file in Sources("Tilemora.Platform"))
            foreach (Match m in Regex.Matches(Code(file), @"\b(?:Ads?|Advert\w*|Review\w*|Reward\w*|Placement\w*)\b|\b\w*(?:Ad(?=[A-Z])|Ads(?=[A-Z_])|Review|Reward)\w*"))
                wrong.Add($"{Relative(file)} names {m.Value}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    [Fact]
    public void Each_game_folder_names_only_the_folders_below_or_beside_it_and_never_the_desktop()
    {
        var wrong = new List<string>();
        string game = Path.Combine(Root, "src", "Tilemora");
        foreach (string file in Sources("Tilemora"))
        {
            string folder = Path.GetRelativePath(game, file).Split(Path.DirectorySeparatorChar)[0];
            int layer = Array.FindIndex(GameFolders, f => f.Folder == folder);
            if (layer < 0)
            {
                wrong.Add($"{Relative(file)} is in no known folder of the game; give its folder a place in this table");
                continue;
            }
            (_, string ns, string[] uses) = GameFolders[layer];
            string code = Code(file);
            string declared = DeclaredNamespace(code);
            if (declared != $"Tilemora.{ns}" && !declared.StartsWith($"Tilemora.{ns}.", StringComparison.Ordinal))
                wrong.Add($"{Relative(file)} declares {declared}, not Tilemora.{ns}");
            foreach (string name in Named(code))
            {
                if (name == "Platform" || name == ns || uses.Contains(name)) continue;
                wrong.Add($"{Relative(file)} ({folder}/) names Tilemora.{name}");
            }
            if (Regex.IsMatch(code, @"\b(Microsoft\.Xna|MonoGame|FontStashSharp)\b")) wrong.Add($"{Relative(file)} names the window's libraries");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_diagnostics_name_the_game_but_never_the_desktop()
    {
        var wrong = new List<string>();
        foreach (string file in Sources("Tilemora.Diagnostics"))
        {
            string code = Code(file);
            if (DeclaredNamespace(code) != "Tilemora.Diagnostics") wrong.Add($"{Relative(file)} is outside Tilemora.Diagnostics");
            if (Named(code).Contains("Desktop")) wrong.Add($"{Relative(file)} names Tilemora.Desktop");
            if (Regex.IsMatch(code, @"\b(Microsoft\.Xna|MonoGame|FontStashSharp)\b")) wrong.Add($"{Relative(file)} names the window's libraries");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Beside the projects below it, a project below the desktop takes no package but the game's
    /// one: the standard decoder of the save's format, which loads no types.
    /// </summary>
    [Theory]
    [InlineData("Tilemora.Platform", new string[0], new string[0])]
    [InlineData("Tilemora", new[] { "Tilemora.Platform" }, new[] { "System.Formats.Nrbf" })]
    [InlineData("Tilemora.Diagnostics", new[] { "Tilemora" }, new string[0])]
    [InlineData("Tilemora.Desktop", new[] { "Tilemora", "Tilemora.Diagnostics" }, null)]
    public void Projects_reference_only_the_ones_below_them(string project, string[] references, string[]? packages)
    {
        XDocument csproj = XDocument.Load(Path.Combine(Root, "src", project, project + ".csproj"));
        string[] referenced = csproj.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value)).Order().ToArray();
        Assert.Equal(references, referenced);
        if (packages is not null)
            Assert.Equal(packages, csproj.Descendants("PackageReference").Select(p => p.Attribute("Include")!.Value).Order().ToArray());
    }
}
