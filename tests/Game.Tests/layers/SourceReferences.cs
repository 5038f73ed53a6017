using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Hordekeep.GameTests.Layers;

/// <summary>
/// Every name the game's source binds to a type or member, read from the source with the compiler's own binder:
/// what the built assembly no longer shows (constants folded into literals, attribute arguments, generic
/// constraints, <c>nameof</c>) is seen here too. Each use is given with the file that makes it and, for the game's
/// own types, the file that declares what it uses.
/// </summary>
internal sealed class SourceReferences
{
    private static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    private readonly CSharpCompilation _compilation;

    public string SourceRoot { get; }

    public SourceReferences(string sourceRoot)
    {
        SourceRoot = sourceRoot;
        var options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Relative(sourceRoot, f).StartsWith("obj/", StringComparison.Ordinal)
                        && !Relative(sourceRoot, f).StartsWith("bin/", StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .Append(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), options, "(implicit usings)"))
            .ToList();
        // The framework's own assemblies, and the two libraries the game builds on; not the game's assembly itself.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var here = AppContext.BaseDirectory;
        var references = Directory.EnumerateFiles(framework, "*.dll")
            .Where(IsManaged)
            .Append(Path.Combine(here, "Hordekeep.Engine.dll"))
            .Append(Path.Combine(here, "VarnisSdk.dll"))
            .Distinct(StringComparer.Ordinal)
            .Select(p => MetadataReference.CreateFromFile(p));
        _compilation = CSharpCompilation.Create("Hordekeep.Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    /// <summary>
    /// Compiler errors of the source as read here: none, or the walk below misses what they hide. Source generators
    /// do not run here, so the bodies they would write (a <c>[GeneratedRegex]</c> method's) are not missed.
    /// </summary>
    public IReadOnlyList<string> Errors() => _compilation.GetDiagnostics()
        .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795")
        .Select(d => d.ToString())
        .ToList();

    /// <summary>Files of the source (relative to its root, with '/').</summary>
    public IEnumerable<string> Files() => _compilation.SyntaxTrees
        .Where(t => t.FilePath.StartsWith(SourceRoot, StringComparison.Ordinal))
        .Select(t => Relative(SourceRoot, t.FilePath));

    /// <summary>Each use: the file that makes it, the symbol used, and the game's file declaring its outermost type (null for other assemblies).</summary>
    public IEnumerable<(string user, ISymbol used, string? declaredIn)> Uses()
    {
        foreach (var tree in _compilation.SyntaxTrees)
        {
            if (!tree.FilePath.StartsWith(SourceRoot, StringComparison.Ordinal)) continue;
            var user = Relative(SourceRoot, tree.FilePath);
            var model = _compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null || symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol) continue;
                var outer = Outermost(symbol);
                if (outer is null) continue;
                string? declaredIn = null;
                if (SymbolEqualityComparer.Default.Equals(outer.ContainingAssembly, _compilation.Assembly))
                {
                    var location = outer.Locations.FirstOrDefault(l => l.IsInSource);
                    if (location is null) continue;
                    declaredIn = Relative(SourceRoot, location.SourceTree!.FilePath);
                }
                yield return (user, symbol, declaredIn);
            }
        }
    }

    private static bool IsManaged(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    public static string AssemblyOf(ISymbol symbol) => Outermost(symbol)?.ContainingAssembly?.Name ?? "";

    private static INamedTypeSymbol? Outermost(ISymbol symbol)
    {
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        if (type is null) return null;
        type = type.OriginalDefinition;
        while (type.ContainingType is not null) type = type.ContainingType;
        return type;
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
