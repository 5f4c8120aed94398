/*
 * Builds SourceProject records from the XML of the csproj files, without running MSBuild. LoadAll
 * makes two passes: it first reads the properties, items and assembly name of each project, then
 * builds the records, because a project reference may point to a project later in the list. Both
 * lookups are keyed by full path, so a relative reference and the project it points to meet on the
 * same key.
 */
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace StoryHost.Tests.Architecture;

/// <summary>Reads the projects under src/ from their csproj files and the Directory.Build.props above them.</summary>
internal static class ProjectFile
{
    private static readonly string[] _implicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    public static IReadOnlyList<SourceProject> LoadAll(string srcRoot)
    {
        // The build-output test sees only the part below srcRoot, so a checkout under a folder
        // named bin still loads. Ordinal order keeps the result independent of culture and of the
        // order the file system lists files in.
        var csprojs = Directory.EnumerateFiles(srcRoot, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !InBuildOutput(Path.GetRelativePath(srcRoot, p))).Order(StringComparer.Ordinal).ToList();
        var builds = csprojs.ToDictionary(Path.GetFullPath, Read);
        var names = builds.ToDictionary(b => b.Key, b => AssemblyName(b.Key, b.Value.Properties));
        return csprojs.Select(p => Load(srcRoot, Path.GetFullPath(p), builds[Path.GetFullPath(p)], names)).ToList();
    }

    private static SourceProject Load(string srcRoot, string csproj,
        (Dictionary<string, string> Properties, List<XElement> Items) build, Dictionary<string, string> names)
    {
        var dir = Path.GetDirectoryName(csproj)!;
        var (props, items) = build;

        var usings = props.GetValueOrDefault("ImplicitUsings") is "enable" or "true"
            ? _implicitUsings.Select(n => $"global using global::{n};").ToList()
            : [];
        // Alias is tested first: Include="Lib.Up" Alias="Upper" gives "global using Upper =
        // global::Lib.Up;", whatever Static says.
        usings.AddRange(Items(items, "Using").Select(e => Attr(e, "Alias") is { } alias
            ? $"global using {alias} = global::{Include(e)};"
            : Attr(e, "Static") == "true" ? $"global using static global::{Include(e)};" : $"global using global::{Include(e)};"));

        var references = Items(items, "ProjectReference").Select(e =>
        {
            // Include is relative to the csproj, and a backslash is no separator outside Windows:
            // ..\B\B.csproj in src/A becomes src/B/B.csproj, a key of names.
            var path = Path.GetFullPath(Path.Combine(dir, Include(e).Replace('\\', '/')));
            return names.TryGetValue(path, out var name)
                ? name
                : throw new InvalidOperationException($"{csproj} references {path}, which is not a project under src/");
        }).ToList();

        // Build output is judged below the project folder, but the stored path starts at srcRoot,
        // because layer rows such as Platform/core do too.
        var sources = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !InBuildOutput(Path.GetRelativePath(dir, f)))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(srcRoot, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();

        // An unknown Nullable value throws, while a missing or unreadable LangVersion gives
        // Default. Aliases="a, b" becomes the two names a and b.
        return new SourceProject(names[csproj], sources)
        {
            ProjectReferences = references,
            GlobalUsings = usings,
            Aliases = Items(items, "PackageReference").Where(e => Attr(e, "Aliases") != null)
                .ToDictionary(Include, e => Attr(e, "Aliases")!.Split(',', StringSplitOptions.TrimEntries)),
            InternalsVisibleTo = Items(items, "InternalsVisibleTo").Select(Include).ToList(),
            Exe = props.GetValueOrDefault("OutputType") is "Exe" or "WinExe",
            AllowUnsafe = props.GetValueOrDefault("AllowUnsafeBlocks") == "true",
            Nullable = props.TryGetValue("Nullable", out var n) ? Enum.Parse<NullableContextOptions>(n, true) : NullableContextOptions.Disable,
            Language = LanguageVersionFacts.TryParse(props.GetValueOrDefault("LangVersion"), out var v) ? v : LanguageVersion.Default,
        };
    }

    /// <summary>The properties and items of a csproj and of the nearest Directory.Build.props, which MSBuild imports first.
    /// Conditions are not evaluated: ours have none that matter here.</summary>
    private static (Dictionary<string, string> Properties, List<XElement> Items) Read(string csproj)
    {
        // The csproj comes second so that its properties win. Without a Directory.Build.props
        // above the project the first entry is null, which OfType drops.
        var docs = new[] { Nearest(Path.GetDirectoryName(csproj)!, "Directory.Build.props"), csproj }
            .OfType<string>().Select(XDocument.Load).ToList();
        var groups = docs.SelectMany(d => d.Root!.Elements()).ToList();
        // A later value replaces an earlier one: Nullable enable in the props file and disable in
        // the csproj ends as disable. Items of both documents are kept.
        var properties = new Dictionary<string, string>();
        foreach (var p in groups.Where(g => g.Name.LocalName == "PropertyGroup").SelectMany(g => g.Elements()))
            properties[p.Name.LocalName] = p.Value.Trim();
        return (properties, groups.Where(g => g.Name.LocalName == "ItemGroup").SelectMany(g => g.Elements()).ToList());
    }

    private static string AssemblyName(string csproj, Dictionary<string, string> props) =>
        props.GetValueOrDefault("AssemblyName") ?? Path.GetFileNameWithoutExtension(csproj);

    private static string? Nearest(string dir, string file)
    {
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, file))) return Path.Combine(d.FullName, file);
        return null;
    }

    /// <summary>
    /// Whole segments are compared, so binary/X.cs stays and a/obj/X.cs goes.
    /// </summary>
    private static bool InBuildOutput(string relative) => relative.Replace('\\', '/').Split('/').Any(s => s is "obj" or "bin");

    /// <summary>
    /// Elements without Include, such as those with only Update or Remove, are skipped; Include(e)
    /// relies on that and must get its elements from here.
    /// </summary>
    private static IEnumerable<XElement> Items(List<XElement> items, string kind) =>
        items.Where(e => e.Name.LocalName == kind && e.Attribute("Include") != null);

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;
    private static string Include(XElement e) => Attr(e, "Include")!;
}
