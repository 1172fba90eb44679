using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.MSBuild;

namespace Doubleroll.Tools.UnusedMembers;

/// <summary>
/// Lists the public and internal members of the product assemblies that no source file of the
/// solution refers to. The compiler's IDE0051/IDE0052 only see private members; a public member
/// that nobody calls across assemblies is invisible to them.
/// </summary>
/// <remarks>
/// A reference is any syntax node whose bound symbol (or candidate symbol) is the member, plus the
/// conversions and foreach patterns the compiler binds implicitly. Symbols are compared by
/// documentation id, so a project that sees another through its built assembly still counts.
/// Left out: overrides, interface implementations, enum members, accessors, operators,
/// parameterless constructors and entry points; and what <c>keep.txt</c> lists (members kept on
/// purpose: named by the game's design, the only access to a serialised field, ...).
/// Exit code 0 when nothing new is unused, 1 when something is, 2 when the solution does not load.
/// </remarks>
internal static class Program
{
    private static readonly string[] ProductFolders = ["src/Engine/", "src/Sdk/", "src/Game/", "src/DevTools/"];

    private static async Task<int> Main(string[] args)
    {
        bool listTestOnly = args.Contains("--test-only");
        string root = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? ".");
        string solutionPath = Path.Combine(root, "Doubleroll.slnx");
        string keepPath = Path.Combine(root, "tools/UnusedMembers/keep.txt");
        if (!File.Exists(solutionPath))
        {
            Console.Error.WriteLine($"no Doubleroll.slnx in {root}");
            return 2;
        }

        MSBuildLocator.RegisterDefaults();
        var references = new ReferenceIndex(root);
        var declared = new List<Declaration>();
        using (var workspace = MSBuildWorkspace.Create())
        {
            var solution = await workspace.OpenSolutionAsync(solutionPath);
            foreach (var project in solution.Projects)
            {
                var compilation = await project.GetCompilationAsync();
                if (compilation is null)
                {
                    Console.Error.WriteLine($"{project.Name}: no compilation");
                    return 2;
                }
                await references.AddAsync(compilation, declared);
            }
        }

        var keep = File.Exists(keepPath)
            ? File.ReadAllLines(keepPath).Where(l => !l.StartsWith('#')).Select(l => l.Split(" #")[0].Trim()).Where(l => l.Length > 0).ToHashSet()
            : [];
        int unused = 0;
        foreach (var d in declared.OrderBy(d => d.File, StringComparer.Ordinal).ThenBy(d => d.Line))
        {
            if (!Reportable(d.Symbol) || keep.Contains(d.Id)) continue;
            var use = references.UseOf(d.Id);
            if (use == Use.Product) continue;
            if (use == Use.TestsOnly && !listTestOnly) continue;
            if (use == Use.None) unused++;
            Console.WriteLine($"{(use == Use.None ? "unused" : "tests only")}\t{d.File}:{d.Line}\t{d.Id}");
        }
        Console.Error.WriteLine(unused == 0 ? "no unused public or internal members" : $"{unused} unused public or internal members (add a reason to tools/UnusedMembers/keep.txt to keep one)");
        return unused == 0 ? 0 : 1;
    }

    internal static bool IsProduct(string relativePath) => ProductFolders.Any(f => relativePath.StartsWith(f, StringComparison.Ordinal));

    /// <summary>Whether an unreferenced declaration is worth reporting (see the class remarks).</summary>
    private static bool Reportable(ISymbol s)
    {
        if (s.IsImplicitlyDeclared || s.IsOverride) return false;
        if (s.Kind is SymbolKind.Parameter or SymbolKind.Local or SymbolKind.TypeParameter) return false;
        if (s.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal)) return false;
        for (var t = s.ContainingType; t is not null; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal)) return false;
            if (t.TypeKind == TypeKind.Enum) return false;
        }
        if (s is IMethodSymbol m)
        {
            if (m.MethodKind is not (MethodKind.Ordinary or MethodKind.Constructor)) return false;
            if (m.MethodKind == MethodKind.Constructor && m.Parameters.Length == 0) return false;
            if (m.Name == "Main" || m.ExplicitInterfaceImplementations.Length > 0) return false;
        }
        if (s is IPropertySymbol { ExplicitInterfaceImplementations.Length: > 0 }) return false;
        return !ImplementsInterface(s);
    }

    private static bool ImplementsInterface(ISymbol s)
    {
        if (s.ContainingType is not { } type || s.Kind == SymbolKind.NamedType) return false;
        foreach (var i in type.AllInterfaces)
            foreach (var member in i.GetMembers())
                if (SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(member), s)) return true;
        return false;
    }
}

/// <summary>A public or internal declaration in a product folder, with its place.</summary>
internal sealed record Declaration(ISymbol Symbol, string Id, string File, int Line);

/// <summary>Where a member is referred to from.</summary>
internal enum Use { None, TestsOnly, Product }

/// <summary>Every symbol that some source file binds, by documentation id, with where it was seen.</summary>
internal sealed class ReferenceIndex(string root)
{
    private readonly Dictionary<string, Use> _uses = new(StringComparer.Ordinal);
    private readonly HashSet<string> _declaredIds = new(StringComparer.Ordinal);

    public Use UseOf(string id) => _uses.GetValueOrDefault(id, Use.None);

    public async Task AddAsync(Compilation compilation, List<Declaration> declared)
    {
        foreach (var tree in compilation.SyntaxTrees)
        {
            string rel = Path.GetRelativePath(root, tree.FilePath).Replace('\\', '/');
            if (rel.StartsWith("..", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)) continue;
            bool product = Program.IsProduct(rel);
            var use = product || !rel.StartsWith("tests/", StringComparison.Ordinal) ? Use.Product : Use.TestsOnly;
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in (await tree.GetRootAsync()).DescendantNodes())
            {
                if (node is MemberDeclarationSyntax or VariableDeclaratorSyntax or AccessorDeclarationSyntax)
                {
                    if (product && model.GetDeclaredSymbol(node) is { } symbol && Id(symbol) is { } id && _declaredIds.Add(id))
                        declared.Add(new Declaration(symbol, id, rel, node.GetLocation().GetLineSpan().StartLinePosition.Line + 1));
                    if (node is not VariableDeclaratorSyntax) continue;
                }
                var info = model.GetSymbolInfo(node);
                Add(info.Symbol, use);
                foreach (var candidate in info.CandidateSymbols) Add(candidate, use);
                if (node is ExpressionSyntax e) Add(model.GetConversion(e).MethodSymbol, use);
                if (node is ForEachStatementSyntax f)
                {
                    var fe = model.GetForEachStatementInfo(f);
                    Add(fe.GetEnumeratorMethod, use);
                    Add(fe.MoveNextMethod, use);
                    Add(fe.CurrentProperty, use);
                }
            }
        }
    }

    private void Add(ISymbol? symbol, Use use)
    {
        if (symbol is null) return;
        Mark(symbol.OriginalDefinition, use);
        if (symbol is IMethodSymbol m)
        {
            if (m.ReducedFrom is { } r) Mark(r.OriginalDefinition, use);
            if (m.PartialDefinitionPart is { } pd) Mark(pd, use);
            if (m.PartialImplementationPart is { } pi) Mark(pi, use);
            if (m.AssociatedSymbol is { } a) Mark(a.OriginalDefinition, use);
        }
    }

    private void Mark(ISymbol symbol, Use use)
    {
        if (Id(symbol) is not { } id) return;
        if (UseOf(id) < use) _uses[id] = use;
    }

    /// <summary>Assembly and documentation id: stable across compilations of the same source.</summary>
    private static string? Id(ISymbol s) => s.GetDocumentationCommentId() is { } d ? $"{s.ContainingAssembly?.Name}|{d}" : null;
}
