using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace StoryHost.Tests.Architecture;

/// <summary>Compiles source projects and lists each use of a folder that is not below the user's row (one line per
/// pair of rows, naming the files and what they use), then each parent folder and child folder that use each other,
/// then each folder of sources that no row covers.</summary>
internal static class LayerCheck
{
    private const int FilesNamed = 5;
    private const int ErrorsNamed = 8;

    // The framework's source generators, which the build runs on every project: without them the LibraryImport and
    // GeneratedRegex methods have no bodies, and calls to them would not count.
    private static readonly Lazy<ISourceGenerator[]> _generators = new(() =>
        Directory.GetFiles(Path.Combine(ReferencePack(), "analyzers", "dotnet", "cs"), "*.dll")
            .SelectMany(p => LoadableTypes(Assembly.LoadFrom(p)))
            .Where(t => !t.IsAbstract && t.GetCustomAttribute<GeneratorAttribute>() != null)
            .Select(t => Activator.CreateInstance(t) switch
            {
                IIncrementalGenerator g => g.AsSourceGenerator(),
                var g => (ISourceGenerator)g!,
            })
            .ToArray());

    // The framework, then the packages the build copied beside the tests.
    private static readonly Lazy<PortableExecutableReference[]> _libraries = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
            .DistinctBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(p => MetadataReference.CreateFromFile(p))
            .ToArray());

    /// <summary>The problems, one line each; throws when a project does not compile, since the uses would be incomplete.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<SourceProject> projects, LayerTable table)
    {
        var sources = projects.SelectMany(p => p.Sources).Select(s => s.Path).ToHashSet();
        var files = Compile(projects)
            .SelectMany(c => c.SyntaxTrees.Select(t => c.GetSemanticModel(t)))
            .AsParallel().AsOrdered()
            .Select(m => (Errors: m.GetDiagnostics().Where(IsError).ToList(),
                          Uses: sources.Contains(m.SyntaxTree.FilePath)
                              ? FolderUses.Of(m).Select(u => (File: m.SyntaxTree.FilePath, u.Folder, u.What)).ToList()
                              : []))
            .ToList();
        var errors = files.SelectMany(f => f.Errors).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException($"The sources do not compile here ({errors.Count} errors), so their uses "
                + "would be incomplete:\n" + string.Join("\n", errors.Take(ErrorsNamed)));

        var edges = files.SelectMany(f => f.Uses)
            .Select(u => (u.File, u.What, From: table.RowOf(FolderOf(u.File)), To: table.RowOf(u.Folder)))
            .Where(u => u.From is { } from && u.To is { } to && to.Row != from.Row && to.Layer >= from.Layer)
            .GroupBy(u => (From: u.From!.Value, To: u.To!.Value))
            .OrderBy(g => g.Key.From.Layer).ThenBy(g => g.Key.From.Row, StringComparer.Ordinal)
            .ThenBy(g => g.Key.To.Layer).ThenBy(g => g.Key.To.Row, StringComparer.Ordinal)
            .Select(g => $"{g.Key.From.Row} uses {g.Key.To.Row}, which is not below it: {Named(g.Select(u => (u.File, u.What)))}");

        var pairs = BothWays(projects, files.SelectMany(f => f.Uses).ToList());

        var rowless = projects.SelectMany(p => p.Sources).Select(s => FolderOf(s.Path)).Distinct()
            .Where(f => table.RowOf(f) == null).Order(StringComparer.Ordinal)
            .Select(f => $"{f} has no row in the layer table");

        return edges.Concat(pairs).Concat(rowless).ToList();
    }

    /// <summary>A line for each folder with files of its own and a folder just under it (with everything under that)
    /// that use each other. The side with fewer files is named as the back edge, with its files and what they use.</summary>
    private static IEnumerable<string> BothWays(IReadOnlyList<SourceProject> projects,
        List<(string File, string Folder, string What)> uses)
    {
        var folders = projects.SelectMany(p => p.Sources).Select(s => FolderOf(s.Path)).ToHashSet();
        var pairs = folders.SelectMany(Ancestors).Concat(folders).Distinct()
            .Where(f => f.Contains('/') && folders.Contains(FolderOf(f)))
            .Select(child => (Parent: FolderOf(child), Child: child))
            .OrderBy(p => p.Child, StringComparer.Ordinal);
        foreach (var (parent, child) in pairs)
        {
            var down = uses.Where(u => FolderOf(u.File) == parent && Within(u.Folder, child)).ToList();
            var up = uses.Where(u => Within(FolderOf(u.File), child) && u.Folder == parent).ToList();
            if (down.Count == 0 || up.Count == 0) continue;
            var (downFiles, upFiles) = (down.Select(u => u.File).Distinct().Count(), up.Select(u => u.File).Distinct().Count());
            var upIsBack = upFiles < downFiles || (upFiles == downFiles && up.Count <= down.Count);
            var (back, other) = upIsBack ? (up, downFiles) : (down, upFiles);
            var line = upIsBack
                ? $"{child} uses its parent {parent}, which uses it too"
                : $"{parent} uses its child {child}, which uses it too";
            yield return $"{line}: {Named(back.Select(u => (u.File, u.What)))} (the other way: {other} file{(other > 1 ? "s" : "")})";
        }
    }

    private static IEnumerable<string> Ancestors(string folder)
    {
        for (var f = FolderOf(folder); f.Length > 0; f = FolderOf(f)) yield return f;
    }

    private static bool Within(string folder, string root) =>
        folder == root || folder.StartsWith(root + "/", StringComparison.Ordinal);

    // "resources/ResourceSettings.cs (SDKToolsGather), ...": paths within their project, up to a few files.
    private static string Named(IEnumerable<(string File, string What)> uses)
    {
        var byFile = uses.GroupBy(u => u.File).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var named = byFile.Take(FilesNamed).Select(g =>
            $"{g.Key[(g.Key.IndexOf('/') + 1)..]} ({string.Join(", ", g.Select(u => u.What).Distinct().Order(StringComparer.Ordinal))})");
        var more = byFile.Count - FilesNamed;
        return string.Join(", ", named) + (more > 0 ? $", and {more} more file{(more > 1 ? "s" : "")}" : "");
    }

    /// <summary>One compilation a project, in reference order, each referencing those it references (directly or not)
    /// as compilations, so that their symbols keep their source locations.</summary>
    private static List<CSharpCompilation> Compile(IReadOnlyList<SourceProject> projects)
    {
        var own = projects.Select(p => p.AssemblyName).Append(Assembly.GetExecutingAssembly().GetName().Name!)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        var aliases = projects.SelectMany(p => p.Aliases).GroupBy(a => a.Key, StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => g.SelectMany(a => a.Value).Distinct().ToArray(), StringComparer.OrdinalIgnoreCase);
        // An aliased package is aliased everywhere: a project that does not reference it cannot use it anyway.
        var libraries = _libraries.Value
            .Select(r => (Name: Path.GetFileNameWithoutExtension(r.FilePath!), Reference: r))
            .Where(r => !own.Contains(r.Name))
            .Select(r => aliases.TryGetValue(r.Name, out var a) ? r.Reference.WithAliases(a) : r.Reference)
            .ToList<MetadataReference>();

        var built = new Dictionary<string, (CSharpCompilation Compilation, HashSet<string> Closure)>();
        while (built.Count < projects.Count)
        {
            var next = projects.FirstOrDefault(p => !built.ContainsKey(p.AssemblyName) && p.ProjectReferences.All(built.ContainsKey))
                ?? throw new InvalidOperationException("The projects under src/ reference each other in a loop");
            var closure = next.ProjectReferences.SelectMany(r => built[r].Closure.Append(r)).ToHashSet();
            var references = libraries.Concat(closure.Select(r => built[r].Compilation.ToMetadataReference()));
            built[next.AssemblyName] = (Compile(next, references), closure);
        }
        return built.Values.Select(b => b.Compilation).ToList();
    }

    private static CSharpCompilation Compile(SourceProject project, IEnumerable<MetadataReference> references)
    {
        var parse = new CSharpParseOptions(project.Language);
        var fromBuild = project.GlobalUsings.Concat(project.InternalsVisibleTo.Select(n =>
            $"[assembly: System.Runtime.CompilerServices.InternalsVisibleTo(\"{n}\")]"));
        var trees = project.Sources.Select(s => CSharpSyntaxTree.ParseText(s.Text, parse, s.Path))
            .Append(CSharpSyntaxTree.ParseText(string.Join("\n", fromBuild), parse, "(build)"));
        var options = new CSharpCompilationOptions(
            project.Exe ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary,
            allowUnsafe: project.AllowUnsafe, nullableContextOptions: project.Nullable);
        CSharpGeneratorDriver.Create(_generators.Value, parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(CSharpCompilation.Create(project.AssemblyName, trees, references, options),
                out var generated, out _);
        return (CSharpCompilation)generated;
    }

    // The generator assemblies also hold code fixes, whose types need the editor's libraries.
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    // The targeting pack of the running framework (dotnet/shared/Microsoft.NETCore.App/10.0.12 ->
    // dotnet/packs/Microsoft.NETCore.App.Ref/10.0.12), or the newest of its major version.
    private static string ReferencePack()
    {
        var runtime = new DirectoryInfo(RuntimeEnvironment.GetRuntimeDirectory());
        var packs = new DirectoryInfo(Path.Combine(runtime.Parent!.Parent!.Parent!.FullName, "packs", "Microsoft.NETCore.App.Ref"));
        var candidates = packs.Exists ? packs.GetDirectories($"{Environment.Version.Major}.*") : [];
        return (candidates.FirstOrDefault(d => d.Name == runtime.Name)
                ?? candidates.MaxBy(d => Version.TryParse(d.Name, out var v) ? v : new Version()))?.FullName
            ?? throw new InvalidOperationException($"No targeting pack under {packs}, so the framework's source generators cannot run");
    }

    private static bool IsError(Diagnostic d) => d.Severity == DiagnosticSeverity.Error;
    private static string FolderOf(string path) => path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
}
