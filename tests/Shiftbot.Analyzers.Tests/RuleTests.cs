/*
 * Compiles small C# snippets in memory and compares the diagnostic ids that three analyzers report
 * on them with the ids expected. The theory takes its snippets from Cases and the fact brings its
 * own; both go through Run, which parses the snippet beside the Engine source, insists that the
 * pair compiles, and returns the ids found in the snippet. Each call builds its own compilation,
 * so cases share nothing but the constant Engine text. The assembly name given to Run is part of
 * the input, because the static-state verdict depends on it.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Shiftbot.Analyzers.Tests;

/// <summary>
/// Each case compiles a small file against a stand-in of the engine's base types and runs the house
/// rules on it: the ids reported, in order of position, are the verdict.
/// </summary>
public sealed class RuleTests
{
    // The few engine types the rules know by name.
    const string Engine = """
        namespace Shiftbot.Engine.Core
        {
            [System.AttributeUsage(System.AttributeTargets.Class)] public sealed class ResetOnAppStartAttribute : System.Attribute { }
            public sealed class KeptAcrossAppStartsAttribute : System.Attribute { public KeptAcrossAppStartsAttribute(string reason) { } }
            public abstract class EngineObject { }
            public class Component : EngineObject { protected virtual void Awake() { } protected virtual void OnEnable() { } protected virtual void OnDisable() { } }
            public class Behaviour : Component { }
            public sealed class GameObject : EngineObject { public void SetActive(bool on) { } }
            public static class Bus { public static event System.Action? Changed; public static void Raise() => Changed?.Invoke(); }
        }
        """;

    /// <summary>
    /// Each row holds a label, a snippet and the expected ids joined by single spaces, with "" for
    /// no report at all. Run puts the engine's using, the nullable directive and a namespace in
    /// front of the snippet, so engine types go unqualified while System types need their full
    /// name. For example, the fully reset holder clears its fields by assignment, by Clear, by
    /// Array.Clear, through the setter of D and through Helper, and the expected "" requires the
    /// rule to follow all five; the row after it assigns _a but not _b and must give SB0002.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // ---- static state
        { "a plain mutable static", "class Holder { static int _count; static void Use() => _count++; }", "SB0001" },
        { "an auto-property with a setter", "class Holder { public static int Count { get; set; } }", "SB0001" },
        { "constants and readonly fields", "class Holder { const int A = 1; static readonly int[] B = { 1 }; public static int C { get; } = 3; }", "" },
        { "a marked holder that resets everything", """
            [ResetOnAppStart] class Holder
            {
                static int _a; static System.Collections.Generic.List<int> _b = new(); static int[] _c = new int[4];
                static int _d; public static int E { get; private set; }
                static int D { get => _d; set => _d = value; }
                internal static void ResetStatics() { _a = 0; _b.Clear(); System.Array.Clear(_c); D = 0; Helper(); }
                static void Helper() => E = 0;
            }
            """, "" },
        { "a reset that forgets a field", "[ResetOnAppStart] class Holder { static int _a, _b; internal static void ResetStatics() => _a = 0; }", "SB0002" },
        { "a marked holder without a reset", "[ResetOnAppStart] class Holder { static int _a; }", "SB0003" },
        { "process state kept on purpose", "class Holder { [KeptAcrossAppStarts(\"a cache\")] static object? _cache; }", "" },
        { "an empty reason does not count", "class Holder { [KeptAcrossAppStarts(\" \")] static object? _cache; }", "SB0001" },

        // ---- static events
        { "subscribed and unsubscribed", """
            class Listener : Behaviour
            {
                protected override void OnEnable() => Bus.Changed += OnChanged;
                protected override void OnDisable() => Bus.Changed -= OnChanged;
                void OnChanged() { }
            }
            """, "" },
        { "no unsubscription", """
            class Listener : Behaviour
            {
                protected override void OnEnable() => Bus.Changed += OnChanged;
                void OnChanged() { }
            }
            """, "SB0004" },
        { "another method unsubscribed", """
            class Listener : Behaviour
            {
                protected override void OnEnable() => Bus.Changed += OnChanged;
                protected override void OnDisable() => Bus.Changed -= OnOther;
                void OnChanged() { }
                void OnOther() { }
            }
            """, "SB0004" },
        { "unsubscribed only when destroyed", """
            class Listener : Behaviour
            {
                protected override void OnEnable() => Bus.Changed += OnChanged;
                void OnDestroy() => Bus.Changed -= OnChanged;
                void OnChanged() { }
            }
            """, "SB0004" },
        { "a lambda in OnEnable", """
            class Listener : Behaviour
            {
                protected override void OnEnable() => Bus.Changed += () => { };
            }
            """, "SB0005" },
        { "a delegate kept in a field", """
            class Listener : Behaviour
            {
                System.Action? _handler;
                protected override void OnEnable() { _handler ??= () => { }; Bus.Changed += _handler; }
                protected override void OnDisable() => Bus.Changed -= _handler;
            }
            """, "" },
        { "a component subscribing in Awake", """
            class Listener : Behaviour
            {
                protected override void Awake() => Bus.Changed += OnChanged;
                protected override void OnDisable() => Bus.Changed -= OnChanged;
                void OnChanged() { }
            }
            """, "SB0006" },
        { "a plain class may subscribe where it likes", "class Service { void Awake() => Bus.Changed += OnChanged; void OnChanged() { } }", "" },

        // ---- one Show
        { "a private copy of Show", "class Menu { static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); } }", "SB0007" },
        { "the extension itself", "static class GameObjectExtensions { public static void Show(this GameObject? go, bool on) { } }", "" },
    };

    /// <summary>
    /// The comparison is exact, so an extra, missing or repeated id fails the case: two reports of
    /// one rule would read "SB0001 SB0001".
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Rule_verdicts(string what, string source, string expected)
    {
        // The label only tells the cases apart in the test output; the discard counts as a use of
        // the parameter.
        _ = what;
        // Joining an empty list gives "", which is how the rows without a violation match.
        Assert.Equal(expected, string.Join(" ", Run("Shiftbot.Game", source)));
    }

    /// <summary>
    /// The same source goes in twice and only the assembly name differs, so a difference in the
    /// result can come from nothing else. The rows of the theory cover the name "Shiftbot.Game".
    /// </summary>
    [Fact]
    public void Static_state_is_checked_only_in_the_engine_and_the_game()
    {
        const string holder = "class Holder { static int _count; static void Use() => _count++; }";
        Assert.Equal(["SB0001"], Run("Shiftbot.Engine", holder));
        Assert.Empty(Run("Shiftbot.Desktop.Tests", holder));
    }

    /// <summary>
    /// Returns the ids in source order with duplicates kept. A snippet that does not compile fails
    /// the calling test here, before an analyzer runs.
    /// </summary>
    static List<string> Run(string assemblyName, string source)
    {
        // The order matters: the filter at the end picks the snippet out as trees[1]. The nullable
        // directive needs the line breaks around it, since a directive must stand on a line of its
        // own.
        var trees = new[]
        {
            CSharpSyntaxTree.ParseText(Engine),
            CSharpSyntaxTree.ParseText("using Shiftbot.Engine.Core;\n#nullable enable\nnamespace Sample;\n" + source),
        };
        // The .NET host lists the running runtime's assemblies in this value, as paths joined by
        // the platform's path separator. Only four are referenced, so a snippet that uses a type
        // from elsewhere, System.Linq for instance, stops at the error check below until its
        // assembly is added here.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p) is "System.Runtime.dll" or "System.Private.CoreLib.dll" or "System.Collections.dll" or "netstandard.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        // A library needs no Main method, so a snippet can consist of a single class.
        var compilation = CSharpCompilation.Create(assemblyName, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Broken code could leave symbols unresolved, and a rule would then stay silent for the
        // wrong reason, making an expected "" pass. Warnings are let through, because many
        // snippets declare fields they never use.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // All three run on every snippet, so a row also shows that the other rules keep quiet
        // about it. A new analyzer has to be added here before a row can expect its ids.
        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new StaticStateAnalyzer(), new StaticEventAnalyzer(), new ShowCopyAnalyzer());
        // Returns what the analyzers report without the compiler's own diagnostics, so compiler
        // warnings never reach the verdict.
        var found = compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        // Reports located in the Engine source are dropped. Sorting by position makes the joined
        // string independent of the order in which the analyzers deliver their results.
        return found.Where(d => d.Location.SourceTree == trees[1])
            .OrderBy(d => d.Location.SourceSpan.Start).Select(d => d.Id).ToList();
    }
}
