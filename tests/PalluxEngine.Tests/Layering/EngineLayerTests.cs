/*
 * Enforces the engine's namespace layering by running a LayerRule over the type uses that TypeUses
 * reads from the compiled engine assembly. The remaining tests check the checker: they compile
 * small planted sources in memory with Roslyn, read the image the same way, and expect exactly the
 * violations planted there. A new engine namespace has to be entered in s_engineLayers, or the
 * rule reports it as being in no layer.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace PalluxEngine.Tests.Layering;

public class EngineLayerTests
{
    // The order src/PalluxEngine/README.md gives, lowest first.
    private static readonly string[][] s_engineLayers =
    [
        ["PalluxEngine"],
        ["PalluxEngine.Events", "PalluxEngine.Json"],
        ["PalluxEngine.Logging", "PalluxEngine.Input", "PalluxEngine.Audio", "PalluxEngine.Resources", "PalluxEngine.App", "PalluxEngine.HotUpdate", "PalluxEngine.Java"],
        ["PalluxEngine.Timing"],
        ["PalluxEngine.Tasks"],
        ["PalluxEngine.Scene", "PalluxEngine.Web"],
        ["PalluxEngine.Rendering"],
        ["PalluxEngine.Text"],
        ["PalluxEngine.UI"],
    ];

    // The ambient state's holder builds every layer's state and wires the frame phases.
    private static readonly HashSet<string> s_compositionRoot = ["PalluxEngine.Engine", "PalluxEngine.EngineState"];

    [Fact]
    public void NoEngineNamespaceUsesAHigherOne()
    {
        using FileStream engine = File.OpenRead(typeof(Engine).Assembly.Location);
        // Source-generated helpers (regular expressions) live in a namespace of their own.
        TypeUse[] uses = [.. TypeUses.Read(engine).Where(u => u.FromNamespace.StartsWith("PalluxEngine", StringComparison.Ordinal))];

        // A use known to exist must be among those read; otherwise a reader that found nothing
        // would let the layer check pass.
        Assert.Contains(uses, u => u.From == "PalluxEngine.UI.Canvas" && u.To == "PalluxEngine.Scene.SceneComponent");
        IReadOnlyList<string> upward = new LayerRule(s_engineLayers, s_compositionRoot).Violations(uses);
        // The violations are joined into the failure message, so a failing run names each
        // offending pair of types.
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    /// <summary>
    /// Compiled together with each lower type, this supplies something of every kind to point at: a
    /// static method and field, an attribute and an interface.
    /// </summary>
    private const string High = """
        namespace Planted.High
        {
            public class Widget { public static void Make() { } public static int Count; }
            public class MarkAttribute : System.Attribute { }
            public interface IShape { }
        }
        """;

    // Each lower type names Planted.High once, in a different place of the metadata.
    public static TheoryData<string, string> UpwardUses => new()
    {
        { "call in a body", "public class Tool { public void Run() => Planted.High.Widget.Make(); }" },
        { "field read", "public class Tool { public int Run() => Planted.High.Widget.Count; }" },
        { "field type", "public class Tool { public Planted.High.Widget? Held; }" },
        { "parameter type", "public class Tool { public void Run(Planted.High.Widget w) { } }" },
        { "base type", "public class Tool : Planted.High.Widget { }" },
        { "interface", "public class Tool : Planted.High.IShape { }" },
        { "attribute", "[Planted.High.Mark] public class Tool { }" },
        { "generic argument", "public class Tool { public object Run() => new System.Collections.Generic.List<Planted.High.Widget>(); }" },
        { "typeof", "public class Tool { public System.Type Run() => typeof(Planted.High.Widget[]); }" },
        { "cast", "public class Tool { public bool Run(object o) => o is Planted.High.IShape; }" },
        { "lambda", "public class Tool { public System.Action Run() => () => Planted.High.Widget.Make(); }" },
        { "iterator", "public class Tool { public System.Collections.IEnumerable Run() { yield return new Planted.High.Widget(); } }" },
        { "constraint", "public class Tool<T> where T : Planted.High.IShape { }" },
    };

    /// <summary>
    /// Runs once per row of UpwardUses; the first column only labels the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpwardUses))]
    public void APlantedUpwardUseIsFound(string where, string lowType)
    {
        string low = "namespace Planted.Low { " + lowType + " }";
        // Low is placed below High, so a single use from Tool to a High type is the one violation
        // expected.
        var rule = new LayerRule([["Planted.Low"], ["Planted.High"]], new HashSet<string>());

        IReadOnlyList<string> upward = rule.Violations(TypeUses.Read(Compile(High, low)));

        // The count is exactly 1 even where the metadata names the type several times, because
        // uses are kept as distinct pairs of types. The lambda and iterator rows also require that
        // compiler-generated nested classes be reported as Planted.Low.Tool.
        Assert.True(upward.Count == 1 && upward[0].StartsWith("Planted.Low.Tool", StringComparison.Ordinal), $"{where}: [{string.Join("; ", upward)}]");
        // With the layers swapped the same use points downward and must be accepted, which shows
        // that the direction decides and not the mere presence of a use.
        Assert.Empty(new LayerRule([["Planted.High"], ["Planted.Low"]], new HashSet<string>()).Violations(TypeUses.Read(Compile(High, low))));
    }

    [Fact]
    public void PeersAndUnplacedNamespacesAreFound()
    {
        string low = "namespace Planted.Low { public class Tool { public void Run() => Planted.High.Widget.Make(); } }";
        string other = "namespace Planted.Other { public class Loose { } }";
        // Both namespaces share one layer, and Planted.Other is left out on purpose.
        var peers = new LayerRule([["Planted.Low", "Planted.High"]], new HashSet<string>());

        IReadOnlyList<string> found = peers.Violations(TypeUses.Read(Compile(High, low, other)));

        // Unplaced namespaces come before the uses. Tool's sideways call counts although neither
        // namespace is higher.
        Assert.Equal(["Planted.Other is in no layer", "Planted.Low.Tool (Planted.Low) uses Planted.High.Widget (Planted.High)"], found);
    }

    /// <summary>
    /// Compiles the sources into one library held in memory and returns it ready to be read; the
    /// caller owns the stream. A source that doesn't compile fails the test with the compiler's
    /// diagnostics.
    /// </summary>
    private static MemoryStream Compile(params string[] sources)
    {
        // The runtime lists the paths of its assemblies here in a single string. The filter below
        // keeps the framework's own by file name, so the planted code can't refer to the test or
        // engine assemblies.
        string[] framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        CSharpCompilation compilation = CSharpCompilation.Create(
            "Planted",
            sources.Select(s => CSharpSyntaxTree.ParseText(s)),
            framework.Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || p.EndsWith("netstandard.dll", StringComparison.Ordinal))
                .Select(p => MetadataReference.CreateFromFile(p)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var image = new MemoryStream();
        Microsoft.CodeAnalysis.Emit.EmitResult result = compilation.Emit(image);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        // Emit leaves the position at the end, and PEReader reads from the current position, so
        // the stream must be rewound first.
        image.Position = 0;
        return image;
    }
}
