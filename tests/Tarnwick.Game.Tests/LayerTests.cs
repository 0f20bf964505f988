/*
 * Holds the game to its layer order by reading its compiled assembly and its source text and
 * failing with a list of upward uses. Rank turns the layer table into a number per namespace, and
 * both checks compare a user's number with the number of what it uses. LayerChecker.Check walks
 * the type definitions, hands each one in a ranked namespace to a fresh Collector, and keeps the
 * pairs that point upward. The Collector acts as the signature decoder's provider: it takes notes
 * as the decoder calls it and ignores the decoded values. CheckSource works on plain text with
 * string literals blanked out. The last test runs both checks on small known violations.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Tarnwick.Gameplay;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The game's namespaces are layers (docs/architecture.md): code may use its own layer and those
/// below it, never one above. Checked twice: in the compiled assembly (every signature and every
/// type, member and token the IL names, so fully-qualified names count) and in the sources (using
/// directives and qualified names, which also catch constants and nameof that the IL no longer shows).
/// </summary>
public sealed class LayerTests
{
    /// <summary>The order itself, bottom first; every namespace of the game must be in one layer.</summary>
    public static readonly string[][] Layers =
    [
        ["Tarnwick.Data", "Brisalon"],
        ["Tarnwick.Presentation"],
        ["Tarnwick.Online"],
        ["Tarnwick.Glider"],
        ["Tarnwick.Paths"],
        ["Tarnwick.Gameplay"],
        ["Tarnwick.Menu"],
        ["Tarnwick.GameplayUI"],
        ["Tarnwick.Field"],
        ["Tarnwick.Tutorial"],
    ];

    /// <summary>
    /// Must stay below Layers: static field initializers run in textual order, so placed above it
    /// Rank would be handed null.
    /// </summary>
    private static readonly Dictionary<string, int> LayerOf = Rank(Layers);

    [Fact]
    public void No_type_of_the_game_uses_a_type_of_a_layer_above_its_own()
    {
        // The assembly is found through one of its own types and then read from disk as metadata,
        // not through reflection.
        var problems = LayerChecker.Check(typeof(GameplayController).Assembly.Location, LayerOf);
        Assert.True(problems.Count == 0, "Uses of a higher layer:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Check passes over a type whose namespace has no rank, so a new namespace left out of the
    /// table would escape it unnoticed. This test closes that gap.
    /// </summary>
    [Fact]
    public void Every_namespace_of_the_game_has_a_layer()
    {
        // Types without a namespace become "" and are dropped, as are System. and Microsoft.
        // namespaces, which an assembly can carry as embedded helper types. The trailing dot keeps
        // a name that merely begins with those letters in the check.
        var missing = typeof(GameplayController).Assembly.GetTypes()
            .Select(t => t.Namespace ?? "")
            .Where(ns => ns.Length > 0 && !ns.StartsWith("System.", StringComparison.Ordinal) && !ns.StartsWith("Microsoft.", StringComparison.Ordinal))
            .Where(ns => !LayerOf.ContainsKey(ns))
            .Distinct().Order().ToList();
        Assert.True(missing.Count == 0, "Namespaces without a layer (add them to the table): " + string.Join(", ", missing));
    }

    [Fact]
    public void No_source_file_of_the_game_names_a_namespace_of_a_layer_above_its_own()
    {
        var root = GameSources();
        // The build-output test gets the path relative to the root, so a folder called bin or obj
        // higher up on the machine does not exclude everything.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(root, f))).ToList();
        // Without this, a wrong root with no sources in it would pass as "no problems".
        Assert.NotEmpty(files);
        var problems = new List<string>();
        foreach (var file in files)
            problems.AddRange(LayerChecker.CheckSource(Path.GetRelativePath(root, file), File.ReadAllText(file), LayerOf));
        Assert.True(problems.Count == 0, "Names of a higher layer:\n" + string.Join("\n", problems));
    }

    /// <summary>The checker itself: each way a fixture below reaches the fixture above is reported.</summary>
    [Fact]
    public void The_checker_finds_uses_hidden_in_bodies_generics_lambdas_and_qualified_names()
    {
        // Two ranks only: Low is 0 and High is 1. The other types of this test assembly have no
        // rank here, so Check skips them.
        var layers = Rank([[typeof(LayerFixture.Low.Uses).Namespace!], [typeof(LayerFixture.High.Target).Namespace!]]);
        var found = LayerChecker.Check(typeof(LayerTests).Assembly.Location, layers);
        // Members are matched by substring because a lambda's body sits in a nested type, under a
        // longer name that still contains CapturesTarget.
        Assert.All(new[] { "heldTarget", "MakesTarget", "ListsTargets", "CapturesTarget" }, member =>
            Assert.Contains(found, use => use.Members.Any(m => m.Contains(member, StringComparison.Ordinal))));

        const string source = "namespace Tarnwick.Data;\nusing Tarnwick.Menu;\n// Tarnwick.Gameplay in a comment counts\nclass A { string s = \"Tarnwick.GameplayUI is only text\"; int n = Tarnwick.Glider.X.Y; }\n";
        // A problem reads "A.cs:2: text", so the piece after the first colon is the line number.
        var lines = LayerChecker.CheckSource("A.cs", source, LayerOf).Select(p => p.Split(':')[1]).ToList();
        Assert.Equal(["2", "3", "4"], lines);
    }

    /// <summary>
    /// A namespace's rank is the index of its row, so Tarnwick.Data and Brisalon share 0 and may
    /// use each other. Add throws on a duplicate, which keeps a namespace from standing in two
    /// layers.
    /// </summary>
    private static Dictionary<string, int> Rank(string[][] layers)
    {
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layers.Length; i++)
        {
            foreach (var ns in layers[i])
                rank.Add(ns, i);
        }
        return rank;
    }

    /// <summary>
    /// Looks at the first path segment alone: "obj/x.cs" is skipped, "Menu/obj/x.cs" is not.
    /// </summary>
    private static bool IsBuildOutput(string relative)
    {
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string GameSources() => Path.Combine(SourceTree.Root(), "src", "Tarnwick.Game");
}

/// <summary>"User → used" and the members of the user that name the used type.</summary>
internal sealed record LayerUse(string Uses, IReadOnlyCollection<string> Members)
{
    /// <summary>
    /// Used when the test joins its failure message. Six members print as the first four followed
    /// by ", …".
    /// </summary>
    public override string ToString() => Uses + " (in " + string.Join(", ", Members.Take(4)) + (Members.Count > 4 ? ", …" : "") + ")";
}

/// <summary>Finds where a type uses a type of a higher layer, in metadata and in source text.</summary>
internal static class LayerChecker
{
    /// <summary>
    /// Operand kind by opcode value; Body needs it to know what follows each opcode in the IL
    /// stream.
    /// </summary>
    private static readonly Dictionary<ushort, OperandType> Operands = ReadOperands();

    /// <summary>"User → used (in members)" for each type that uses a type of a higher layer; nested and compiler-made types count as their outermost type.</summary>
    public static List<LayerUse> Check(string assemblyPath, IReadOnlyDictionary<string, int> layerOf)
    {
        // The PEReader owns the stream and closes it. Metadata handles and readers are usable only
        // while it is open, so the result is built from plain strings.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        // Sorted by ordinal name so that messages come out in a stable order; the set merges a
        // member that names the same type several times.
        var uses = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions)
        {
            // Metadata leaves a nested type's own namespace empty, so the layer has to be read
            // from the outermost type.
            var user = Outermost(md, handle);
            if (!layerOf.TryGetValue(md.GetString(md.GetTypeDefinition(user).Namespace), out int userLayer))
                continue;
            // Found accumulates, so a shared collector would charge one type with the uses of
            // another.
            var collector = new Collector(md);
            collector.Type(pe, handle);
            foreach (var (used, member) in collector.Found)
            {
                var usedNs = md.GetString(md.GetTypeDefinition(Outermost(md, used)).Namespace);
                // Equal rank is allowed. Tarnwick.Menu (6) may use Tarnwick.Gameplay (5), while
                // the reverse is reported.
                if (!layerOf.TryGetValue(usedNs, out int usedLayer) || usedLayer <= userLayer)
                    continue;
                var key = FullName(md, user) + " → " + FullName(md, used);
                if (!uses.TryGetValue(key, out var members))
                    uses[key] = members = new SortedSet<string>(StringComparer.Ordinal);
                // A use inside a nested type is listed under its outermost type, with the nested
                // path in front of the member: in Ns.Outer+Inner, member M, cutting "Ns.Outer" and
                // the plus sign leaves "Inner.M".
                members.Add(handle == user ? member : FullName(md, handle)[(FullName(md, user).Length + 1)..] + "." + member);
            }
        }
        return uses.Select(u => new LayerUse(u.Key, u.Value)).ToList();
    }

    /// <summary>"file:line: text" for each using directive or qualified name of a higher layer; string literals do not count, comments do (a cref is a use).</summary>
    public static List<string> CheckSource(string file, string text, IReadOnlyDictionary<string, int> layerOf)
    {
        var problems = new List<string>();
        // The first namespace line, file-scoped or with braces, sets the layer for the whole file.
        var own = Regex.Match(text, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
        if (!own.Success || !layerOf.TryGetValue(own.Groups[1].Value, out int ownLayer))
        {
            // An unranked file is reported rather than skipped, so it cannot slip past the check.
            problems.Add(file + ":1: no namespace of a known layer");
            return problems;
        }
        // Blanks character, verbatim and ordinary string literals, replacing all but line breaks
        // with spaces so that line numbers still agree with the original text. Character literals
        // come first in the pattern so that a quoted double quote does not open a string.
        var names = Regex.Replace(text, @"'(?:\\.|[^'\\\n])'|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""", m => Regex.Replace(m.Value, "[^\n]", " "));
        var lines = names.Split('\n');
        var original = text.Split('\n');
        // The word boundary stops Tarnwick.Gameplay from matching inside Tarnwick.GameplayUI.
        // Longest first matters if one name extends another by a dotted part, where the shorter
        // would otherwise win. Escape makes the dots literal.
        var anyLayer = new Regex(@"\b(" + string.Join("|", layerOf.Keys.OrderByDescending(k => k.Length).Select(Regex.Escape)) + @")\b");
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in anyLayer.Matches(lines[i]))
            {
                // Matching uses the blanked line, but the message quotes the original so the
                // reader sees the real code.
                if (layerOf[m.Groups[1].Value] > ownLayer)
                    problems.Add(file + ":" + (i + 1) + ": " + original[i].Trim());
            }
        }
        // Two higher names on one line give the same text twice; they are reported once.
        return problems.Distinct().ToList();
    }

    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        while (type.IsNested)
        {
            handle = type.GetDeclaringType();
            type = md.GetTypeDefinition(handle);
        }
        return handle;
    }

    /// <summary>
    /// Recurses outward to the type that carries the namespace, giving "Ns.Outer+Inner". Check
    /// relies on the outer name being an exact prefix of the nested one.
    /// </summary>
    private static string FullName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        var name = md.GetString(type.Name);
        return type.IsNested ? FullName(md, type.GetDeclaringType()) + "+" + name : md.GetString(type.Namespace) + "." + name;
    }

    /// <summary>
    /// Reads the opcode table from the public static fields of OpCodes. Value is a signed short, so
    /// two-byte opcodes are negative there; the cast to ushort gives the key Body builds, such as
    /// 0xFE01 for ceq.
    /// </summary>
    private static Dictionary<ushort, OperandType> ReadOperands()
    {
        var table = new Dictionary<ushort, OperandType>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode op)
                table[(ushort)op.Value] = op.OperandType;
        }
        return table;
    }

    /// <summary>Every type definition of the assembly that one type's metadata and IL name, with the member that names it.</summary>
    private sealed class Collector(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Pairs of a type defined in this assembly and the member that named it, before any
        /// comparison of layers.
        /// </summary>
        public readonly HashSet<(TypeDefinitionHandle type, string member)> Found = new();
        /// <summary>
        /// The member now being read. The decoder's callbacks have no parameter for it, so it must
        /// be set before each Entity or DecodeSignature call, or the use is credited to the
        /// previous member.
        /// </summary>
        private string member = "";

        public void Type(PEReader pe, TypeDefinitionHandle handle)
        {
            var type = md.GetTypeDefinition(handle);
            // Base type, interfaces, generic constraints and the type's own attributes belong to
            // no member, so they share this label.
            member = "(declaration)";
            Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations())
                Entity(md.GetInterfaceImplementation(i).Interface);
            foreach (var g in type.GetGenericParameters())
                Constraints(g);
            Attributes(type.GetCustomAttributes());
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                member = md.GetString(field.Name);
                field.DecodeSignature(this, null);
                Attributes(field.GetCustomAttributes());
            }
            foreach (var p in type.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                member = md.GetString(property.Name);
                property.DecodeSignature(this, null);
                Attributes(property.GetCustomAttributes());
            }
            foreach (var e in type.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                member = md.GetString(ev.Name);
                Entity(ev.Type);
            }
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                member = md.GetString(method.Name);
                method.DecodeSignature(this, null);
                Attributes(method.GetCustomAttributes());
                foreach (var g in method.GetGenericParameters())
                    Constraints(g);
                // Abstract and extern methods have no IL, which shows as address 0.
                if (method.RelativeVirtualAddress != 0)
                    Body(pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Body(MethodBodyBlock body)
        {
            // Locals are typed in a separate signature, nil when the method has none. A type can
            // appear here without being named in the instructions.
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            // Finally and fault regions have a nil catch type, which Entity ignores.
            foreach (var region in body.ExceptionRegions)
                Entity(region.CatchType);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                // 0xFE introduces a two-byte opcode: FE 01 becomes 0xFE01, the form used as key in
                // Operands.
                ushort code = il.ReadByte();
                if (code == 0xFE)
                    code = (ushort)(0xFE00 | il.ReadByte());
                switch (Operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    // One operand byte: a short branch distance, a small constant or a short
                    // variable index.
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        il.Offset += 1;
                        break;
                    case OperandType.InlineVar:
                        il.Offset += 2;
                        break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        il.Offset += 8;
                        break;
                    case OperandType.InlineSwitch:
                        il.Offset += 4 * il.ReadInt32();
                        break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                        // The operand is a four-byte metadata token, and reading it also moves
                        // past it. InlineTok may name a type, field or method, so Entity decides
                        // by the handle's kind.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default:
                        // Four-byte operands without a type in them, such as long branches, 32-bit
                        // constants and string tokens.
                        il.Offset += 4;
                        break;
                }
            }
        }

        private void Constraints(GenericParameterHandle handle)
        {
            foreach (var c in md.GetGenericParameter(handle).GetConstraints())
                Entity(md.GetGenericParameterConstraint(c).Type);
        }

        /// <summary>
        /// An attribute counts through its constructor, whose declaring type is the attribute
        /// class.
        /// </summary>
        private void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
                Entity(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Records a definition directly and unfolds compound handles until definitions are
        /// reached. Kinds without a case, such as a reference to a type in another assembly, add
        /// nothing.
        /// </summary>
        private void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Found.Add(((TypeDefinitionHandle)handle, member));
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                {
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    // Touching a field uses both the type that declares it and the field's own
                    // type, so a higher type is noticed even when reached through a lower one.
                    Found.Add((field.GetDeclaringType(), member));
                    field.DecodeSignature(this, null);
                    break;
                }
                case HandleKind.MethodDefinition:
                {
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Found.Add((method.GetDeclaringType(), member));
                    method.DecodeSignature(this, null);
                    break;
                }
                case HandleKind.MemberReference:
                {
                    var reference = md.GetMemberReference((MemberReferenceHandle)handle);
                    // A member of a constructed generic type has a type specification as parent.
                    // For new List<Target>() the parent is List<Target>, and decoding that is what
                    // reveals Target.
                    Entity(reference.Parent);
                    if (reference.GetKind() == MemberReferenceKind.Method)
                        reference.DecodeMethodSignature(this, null);
                    else
                        reference.DecodeFieldSignature(this, null);
                    break;
                }
                case HandleKind.MethodSpecification:
                {
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic method call names the method and, separately, its type arguments;
                    // both are followed.
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
                }
                case HandleKind.StandaloneSignature:
                {
                    var signature = md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // This is the signature of an indirect call. Signatures of locals are decoded
                    // in Body.
                    if (signature.GetKind() == StandaloneSignatureKind.Method)
                        signature.DecodeMethodSignature(this, null);
                    break;
                }
            }
        }

        /// <summary>
        /// Called by the decoder for each type of this assembly it meets in a signature, however
        /// deeply nested. The returned 0 carries no meaning.
        /// </summary>
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add((handle, member));
            return 0;
        }

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Entity(handle);
            return 0;
        }

        /// <summary>
        /// A type from another assembly has no layer here, so nothing is recorded.
        /// </summary>
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        /// <summary>
        /// The decoder visits the inner types before it calls these composite methods. For Target[]
        /// it has already reported Target through GetTypeFromDefinition, so there is nothing left
        /// to combine.
        /// </summary>
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
