/*
 * Works out which layer each type of the game belongs to and which types use which, so that a test
 * can compare the two with the table of allowed uses. The constructor scans the source text and
 * records a layer for every top-level type it finds, keyed by the full name that Cecil gives the
 * type. References walks the compiled module independently of that map and yields pairs of
 * outermost types. LayerOf joins the two sides by name, which is why the names built from source
 * must match Cecil's spelling exactly, including the arity suffix of generic types.
 */
using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Hordekeep.GameTests.Layers;

/// <summary>
/// The layers of the game, read from the folders of src/Game, and the references between the Game assembly's
/// types (signatures and method bodies), each type placed in the layer of the folder that declares it.
/// </summary>
internal sealed partial class LayerMap
{
    /// <summary>Folders (relative to src/Game) and their layer, lowest first; a deeper folder wins over its parent.</summary>
    public static readonly (string folder, string layer)[] Folders =
    {
        ("core", "core"),
        ("battle", "battle"),
        ("level", "level"),
        ("services", "services"),
        ("ui", "screens"),
        ("castle_menu", "screens"),
        ("island", "screens"),
        ("scenes", "screens"),
        ("editor", "screens"),
    };

    /// <summary>Which layers each layer may use besides itself: one way up the stack, services beside the top.</summary>
    public static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["core"] = [],
        ["battle"] = ["core"],
        ["services"] = ["core"],
        ["level"] = ["core", "battle", "services"],
        ["screens"] = ["core", "battle", "services", "level"],
    };

    /// <summary>
    /// Keys look like Core.Patterns.SingleInstance`1. Nested types have no entry of their own;
    /// LayerOf climbs to the outermost type before it looks here.
    /// </summary>
    private readonly Dictionary<string, string> _layerOfType = new(StringComparer.Ordinal);

    public LayerMap(string sourceRoot)
    {
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceRoot, file).Replace('\\', '/');
            // Build output holds generated sources that belong to no layer.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var layer = LayerOfFile(relative);
            if (layer is null) continue;
            var text = File.ReadAllText(file);
            // Matches a file-scoped namespace, the form that ends in a semicolon; without a match
            // the types are recorded under their bare names.
            var ns = Namespace().Match(text) is { Success: true } m ? m.Groups[1].Value + "." : "";
            foreach (Match d in Declaration().Matches(text))
            {
                var name = d.Groups[2].Value;
                var generic = d.Groups[3].Value;
                // Metadata names carry the number of type parameters, which is the number of
                // commas plus one: <TKey, TValue> has one comma and gives `2.
                if (generic.Length > 0) name += "`" + (generic.Count(c => c == ',') + 1);
                // A partial type turns up once per file. The first file read decides its layer,
                // and TryAdd lets the later ones pass without throwing.
                _layerOfType.TryAdd(ns + name, layer);
            }
        }
    }

    /// <summary>
    /// Picks the longest matching folder, whatever the order of the table, and returns null when
    /// none matches, as for a file directly in the root. The path must be relative to the source
    /// root and use '/'.
    /// </summary>
    public static string? LayerOfFile(string relative)
    {
        string? best = null;
        int depth = -1;
        foreach (var (folder, layer) in Folders)
        {
            // The added slash keeps "core" from matching a folder such as "core_tools". A match no
            // longer than the best so far is skipped, so an entry "core/x" (6) would win over
            // "core" (4).
            if (!relative.StartsWith(folder + "/", StringComparison.Ordinal) || folder.Length <= depth) continue;
            best = layer;
            depth = folder.Length;
        }
        return best;
    }

    /// <summary>The layer of a type of the Game assembly (nested types count as their outermost type).</summary>
    public string? LayerOf(TypeReference type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        // Null means the type was not found in a layer's folder, for example one the compiler
        // generated; callers have to skip it.
        return _layerOfType.TryGetValue(type.FullName, out var layer) ? layer : null;
    }

    /// <summary>Every (user, used) pair of the assembly's own types, user and used named by their outermost type.</summary>
    public static IEnumerable<(TypeDefinition user, TypeReference used)> References(ModuleDefinition module)
    {
        // Cecil lists only top-level types here; nested ones are reached through Uses and counted
        // for the type around them.
        foreach (var type in module.Types)
        {
            // One set per user: Uses repeats a type at every mention, and this reduces them to one
            // pair.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var used in Uses(type))
            {
                var outer = Outermost(used);
                if (outer.Scope != module && outer.Module != module) continue;
                // A reference to another assembly's type still reports this module as its Module,
                // so it gets past the test above; its scope names the other assembly and drops it
                // here.
                if (outer.Scope is AssemblyNameReference) continue;
                if (seen.Add(outer.FullName)) yield return (type, outer);
            }
        }
    }

    private static TypeReference Outermost(TypeReference t)
    {
        // Wrappers come off first so that the climb starts from the named type: Outer.Inner[]
        // becomes Outer.Inner and then Outer.
        t = Element(t);
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    private static TypeReference Element(TypeReference t)
    {
        while (t is TypeSpecification spec) t = spec.ElementType;
        return t;
    }

    /// <summary>
    /// Yields the types named in signatures, locals and instructions, with repeats. Attributes and
    /// generic constraints are not walked.
    /// </summary>
    private static IEnumerable<TypeReference> Uses(TypeDefinition type)
    {
        if (type.BaseType is not null) foreach (var t in Expand(type.BaseType)) yield return t;
        foreach (var i in type.Interfaces) foreach (var t in Expand(i.InterfaceType)) yield return t;
        foreach (var f in type.Fields) foreach (var t in Expand(f.FieldType)) yield return t;
        foreach (var p in type.Properties) foreach (var t in Expand(p.PropertyType)) yield return t;
        foreach (var e in type.Events) foreach (var t in Expand(e.EventType)) yield return t;
        foreach (var m in type.Methods)
        {
            foreach (var t in Expand(m.ReturnType)) yield return t;
            foreach (var p in m.Parameters) foreach (var t in Expand(p.ParameterType)) yield return t;
            // Abstract and interface methods have no body to read.
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) foreach (var t in Expand(v.VariableType)) yield return t;
            foreach (var ins in m.Body.Instructions)
            {
                // Operands of other kinds, such as numbers, strings and branch targets, or none at
                // all, name no type and match no case.
                switch (ins.Operand)
                {
                    case TypeReference tr:
                        foreach (var t in Expand(tr)) yield return t;
                        break;
                    case MethodReference mr:
                        foreach (var t in Expand(mr.DeclaringType)) yield return t;
                        // The type arguments of a call stand only on the generic instance. For
                        // Find<Ship>() returning T, the return type is a generic parameter that
                        // Expand drops, so Ship would be missed without this line.
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) foreach (var t in Expand(a)) yield return t;
                        foreach (var t in Expand(mr.ReturnType)) yield return t;
                        break;
                    case FieldReference fr:
                        foreach (var t in Expand(fr.DeclaringType)) yield return t;
                        foreach (var t in Expand(fr.FieldType)) yield return t;
                        break;
                }
            }
        }
        // Lambdas that capture variables, iterators and async methods are compiled into nested
        // types, so this recursion is what brings their bodies in.
        foreach (var nested in type.NestedTypes) foreach (var t in Uses(nested)) yield return t;
    }

    /// <summary>
    /// Breaks a composed type into the plain types it names: Dictionary&lt;string, Ship[]&gt; gives
    /// string, then Ship, then Dictionary`2. A generic parameter names no type and yields nothing.
    /// </summary>
    private static IEnumerable<TypeReference> Expand(TypeReference? t)
    {
        if (t is null || t is GenericParameter) yield break;
        if (t is GenericInstanceType g)
            foreach (var a in g.GenericArguments) foreach (var x in Expand(a)) yield return x;
        // A generic instance is a TypeSpecification too, so after its arguments it comes through
        // here to yield its open type.
        if (t is TypeSpecification spec) { foreach (var x in Expand(spec.ElementType)) yield return x; yield break; }
        yield return t;
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // Top-level declarations only: at the start of a line, with no indentation.
    [GeneratedRegex(@"^(?:public |internal |sealed |abstract |static |partial |readonly |file )*(class|struct|interface|enum|record(?: struct| class)?)\s+(\w+)(<[^>]*>)?", RegexOptions.Multiline)]
    private static partial Regex Declaration();
}
