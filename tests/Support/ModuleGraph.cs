using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tests.Support;

/// <summary>
/// An assembly's modules (the folders under its source root, e.g. framework/, game/ or server's Features/) and which of
/// them each one's compiled types reference. A type's module is the folder of its source files, read from the
/// assembly's portable PDB; what it references is read
/// from the compiled assembly: base types, interfaces, members' signatures, attributes and every type, method and field
/// token in its method bodies. Compiler-made types (closures, iterators) count for the type they are nested in.
/// </summary>
public sealed class ModuleGraph
{
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    private static readonly Dictionary<short, OpCode> OneByte = new();
    private static readonly Dictionary<short, OpCode> TwoByte = new();

    private readonly Assembly assembly;
    private readonly string root;
    private readonly Dictionary<int, string> moduleByToken = new();

    static ModuleGraph()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is OpCode code)
                (code.Size == 1 ? OneByte : TwoByte)[code.Value] = code;
    }

    /// <summary>
    /// Reads <paramref name="assembly"/> and its PDB beside it; a module is the first folder under the last path
    /// segment equal to <paramref name="root"/> (case-sensitive), so root "game" puts game/services/Ads/X.cs in
    /// "services". Files directly in the root or outside it (generated into obj/) have no module.
    /// </summary>
    public ModuleGraph(Assembly assembly, string root)
    {
        this.assembly = assembly;
        this.root = root;
        ReadModules(Path.ChangeExtension(assembly.Location, ".pdb"));
        foreach (var type in assembly.GetTypes())
        {
            if (ModuleOf(type) is not { } from)
                continue;
            foreach (var used in References(type))
                if (!used.IsGenericParameter && used.Assembly == assembly && ModuleOf(used) is { } to && to != from)
                    Edges.Add((from, to, NameOf(type), NameOf(used)));
        }
    }

    /// <summary>Module to module, with the type that references and the type it references.</summary>
    public HashSet<(string From, string To, string Type, string Used)> Edges { get; } = [];

    /// <summary>Every module that holds a type, in ordinal order.</summary>
    public IEnumerable<string> Modules => moduleByToken.Values.Distinct().Order(StringComparer.Ordinal);

    /// <summary>The module of the type's source files (of its outermost declaring type); null outside every module.</summary>
    public string? ModuleOf(Type type) => moduleByToken.GetValueOrDefault(Outermost(type).MetadataToken);

    private static string NameOf(Type type)
    {
        var outer = Outermost(type.IsGenericType ? type.GetGenericTypeDefinition() : type);
        return outer.FullName ?? outer.Name;
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is { } outer)
            type = outer;
        return type;
    }

    private void ReadModules(string pdbPath)
    {
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath));
        var metadata = pe.GetMetadataReader();
        var pdb = provider.GetMetadataReader();
        var documents = new Dictionary<TypeDefinitionHandle, HashSet<string>>();
        void Add(TypeDefinitionHandle type, DocumentHandle document)
        {
            var module = ModuleOfPath(pdb.GetString(pdb.GetDocument(document).Name));
            if (module is null)
                return;
            if (!documents.TryGetValue(type, out var set))
                documents[type] = set = [];
            set.Add(module);
        }
        foreach (var handle in metadata.MethodDefinitions)
        {
            var type = metadata.GetMethodDefinition(handle).GetDeclaringType();
            var info = pdb.GetMethodDebugInformation(handle);
            if (!info.Document.IsNil)
                Add(type, info.Document);
            else if (!info.SequencePointsBlob.IsNil)
                foreach (var point in info.GetSequencePoints())
                    Add(type, point.Document);
        }
        // Types without method bodies (interfaces, enums, plain records of fields) name their files here.
        foreach (var handle in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(handle);
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                continue;
            var blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0)
                Add((TypeDefinitionHandle)info.Parent, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
        foreach (var (type, modules) in documents)
        {
            var outer = type;
            while (metadata.GetTypeDefinition(outer).GetDeclaringType() is { IsNil: false } declaring)
                outer = declaring;
            var token = MetadataTokens.GetToken(outer);
            foreach (var module in modules)
                if (!moduleByToken.TryAdd(token, module) && moduleByToken[token] != module)
                    throw new InvalidOperationException($"{metadata.GetString(metadata.GetTypeDefinition(outer).Name)} has source files in the modules {moduleByToken[token]} and {module}.");
        }
    }

    /// <summary>"core" for ".../framework/core/Json/X.cs" under root "framework"; null for files outside a module.</summary>
    private string? ModuleOfPath(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        var at = Array.LastIndexOf(parts, root);
        // Build output is no module: "obj" and "bin" beside the sources, or the artifacts folder of a checkout whose
        // own folder bears a root's name (".../server/artifacts/obj/...").
        return at < 0 || at + 2 >= parts.Length || parts[at + 1] is "obj" or "bin" or "artifacts" ? null : parts[at + 1];
    }

    private static IEnumerable<Type> References(Type type)
    {
        var found = new HashSet<Type>();
        void Take(Type? t)
        {
            if (t is null || t.IsGenericParameter || !found.Add(t))
                return;
            if (t.HasElementType)
                Take(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Take(t.GetGenericTypeDefinition());
                foreach (var argument in t.GetGenericArguments())
                    Take(argument);
            }
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Take(type.BaseType);
        foreach (var i in type.GetInterfaces())
            Take(i);
        foreach (var attribute in type.GetCustomAttributesData())
            Take(attribute.AttributeType);
        if (type.IsGenericTypeDefinition)
            foreach (var parameter in type.GetGenericArguments())
                foreach (var constraint in parameter.GetGenericParameterConstraints())
                    Take(constraint);
        foreach (var field in type.GetFields(all))
            Take(field.FieldType);
        foreach (var property in type.GetProperties(all))
            Take(property.PropertyType);
        foreach (var e in type.GetEvents(all))
            Take(e.EventHandlerType);
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (method is MethodInfo info)
                Take(info.ReturnType);
            foreach (var parameter in method.GetParameters())
                Take(parameter.ParameterType);
            foreach (var attribute in method.GetCustomAttributesData())
                Take(attribute.AttributeType);
            foreach (var used in BodyReferences(method))
                Take(used);
        }
        return found;
    }

    /// <summary>The types behind every type, method and field token of a method body.</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            yield break;
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            var code = il[at] == 0xFE ? TwoByte[unchecked((short)(0xFE00 | il[at + 1]))] : OneByte[il[at]];
            at += code.Size;
            var size = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try
                {
                    member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                }
                catch (ArgumentException)
                {
                }
                switch (member)
                {
                    case Type t:
                        yield return t;
                        break;
                    case FieldInfo f:
                        yield return f.DeclaringType!;
                        yield return f.FieldType;
                        break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi)
                            yield return mi.ReturnType;
                        foreach (var p in m.GetParameters())
                            yield return p.ParameterType;
                        if (m.IsGenericMethod)
                            foreach (var g in m.GetGenericArguments())
                                yield return g;
                        break;
                }
            }
            at += size;
        }
    }
}
