using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace StoryHost.Tests.Architecture;

/// <summary>One project as the compiler sees it: its files (paths relative to src/, with '/'), the projects it
/// references by assembly name, and what its build adds (global usings, aliased packages, options).</summary>
internal sealed record SourceProject(string AssemblyName, IReadOnlyList<(string Path, string Text)> Sources)
{
    public IReadOnlyList<string> ProjectReferences { get; init; } = [];

    /// <summary>Directives the build puts in front of every file, such as "global using System;".</summary>
    public IReadOnlyList<string> GlobalUsings { get; init; } = [];

    /// <summary>Extern aliases of package assemblies, by assembly file name without ".dll".</summary>
    public IReadOnlyDictionary<string, string[]> Aliases { get; init; } = new Dictionary<string, string[]>();

    public IReadOnlyList<string> InternalsVisibleTo { get; init; } = [];
    public bool Exe { get; init; }
    public bool AllowUnsafe { get; init; } = true;
    public NullableContextOptions Nullable { get; init; } = NullableContextOptions.Enable;
    public LanguageVersion Language { get; init; } = LanguageVersion.Latest;
}
