using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace StoryHost.Tests.Architecture;

/// <summary>The source folders one file uses, each with what it uses there: every symbol a name in the file binds
/// to (types, and members through the folder that declares them), and the namespaces of its using directives.</summary>
internal static class FolderUses
{
    public static IEnumerable<(string Folder, string What)> Of(SemanticModel model)
    {
        foreach (var node in model.SyntaxTree.GetRoot().DescendantNodes())
        {
            // A namespace counts only as a directive's whole name, not as the "StoryHost" in front of every name.
            if (node is UsingDirectiveSyntax u && model.GetSymbolInfo(u.NamespaceOrType).Symbol is INamespaceSymbol ns)
                foreach (var type in ns.GetTypeMembers())
                    foreach (var folder in FoldersOf(type))
                        yield return (folder, "using " + ns.ToDisplayString());

            if (node is not SimpleNameSyntax name) continue;
            var info = model.GetSymbolInfo(name);
            // nameof(Method) and the like bind to a group of candidates rather than one symbol.
            foreach (var symbol in info.Symbol is { } s ? [s] : info.CandidateSymbols)
                if (Declared(symbol) is { } declared)
                    foreach (var folder in FoldersOf(declared))
                        yield return (folder, (declared as INamedTypeSymbol ?? declared.ContainingType).Name);
        }
    }

    /// <summary>The symbol whose declaration a use points at, or null for namespaces, locals, parameters and the like.</summary>
    private static ISymbol? Declared(ISymbol symbol)
    {
        // Tuple elements and anonymous members are declared wherever they are written, not as a folder's types.
        if (symbol.ContainingType is { IsTupleType: true } or { IsAnonymousType: true }) return null;
        return symbol switch
        {
            INamedTypeSymbol type => type.OriginalDefinition,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => Member(symbol),
            _ => null,
        };
    }

    // A default constructor and the like have no declaration of their own: their type's stands in.
    private static ISymbol Member(ISymbol member) =>
        member.IsImplicitlyDeclared ? member.ContainingType.OriginalDefinition : member.OriginalDefinition;

    private static IEnumerable<string> FoldersOf(ISymbol symbol) =>
        symbol.Locations.Where(l => l.IsInSource).Select(l => l.SourceTree!.FilePath)
            .Where(p => p.EndsWith(".cs", StringComparison.Ordinal) && p.Contains('/'))
            .Select(p => p[..p.LastIndexOf('/')]).Distinct();
}
