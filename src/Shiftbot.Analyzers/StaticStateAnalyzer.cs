/*
 * Checks that static state in the engine and game assemblies is set back by its type's
 * ResetStatics. For each type, StateOf lists the members that can change; while the bodies are
 * analysed, the writes and same-type calls of each method are recorded. The end action then walks
 * the calls from ResetStatics and reports members that no reached method writes. A type without
 * the attribute, or without a reset method, gets its own diagnostic instead of that walk. Bodies
 * may be analysed concurrently, so the records shared between callbacks are concurrent
 * collections.
 */
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Shiftbot.Analyzers;

/// <summary>
/// Static fields of the engine and the game are app-run state: a new app start (the process, or a
/// HeadlessHost in a test) must find them at their first values. Their type carries
/// [ResetOnAppStart] and a ResetStatics() that writes every one of them.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class StaticStateAnalyzer : DiagnosticAnalyzer
{
    const string AttributeName = "Shiftbot.Engine.Core.ResetOnAppStartAttribute";
    const string KeptName = "Shiftbot.Engine.Core.KeptAcrossAppStartsAttribute";
    const string ResetName = "ResetStatics";

    /// <summary>
    /// Assembly names, compared whole: other projects, such as tests and benchmarks, may hold
    /// static state without a reset.
    /// </summary>
    static readonly ImmutableHashSet<string> CheckedAssemblies = ImmutableHashSet.Create("Shiftbot.Engine", "Shiftbot.Game");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics =>
        ImmutableArray.Create(Rules.StaticNeedsReset, Rules.ResetMissesField, Rules.NoResetMethod);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            if (!CheckedAssemblies.Contains(start.Compilation.AssemblyName ?? "")) return;
            var attribute = start.Compilation.GetTypeByMetadataName(AttributeName);
            var kept = start.Compilation.GetTypeByMetadataName(KeptName);
            // Without the attribute type no type could be marked, so nothing is checked. A missing
            // kept attribute only means that no member is exempt.
            if (attribute == null) return;
            start.RegisterSymbolStartAction(s => OnType(s, attribute, kept), SymbolKind.NamedType);
        });
    }

    static void OnType(SymbolStartAnalysisContext context, INamedTypeSymbol attribute, INamedTypeSymbol? kept)
    {
        var type = (INamedTypeSymbol)context.Symbol;
        var state = StateOf(type, kept);
        bool marked = type.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute));
        // A marked type without state goes on, because it must still have a ResetStatics.
        if (state.Count == 0 && !marked) return;

        // An overload with parameters, an instance method or one that returns a value does not
        // count as the reset. Accessibility is not tested.
        var resets = type.GetMembers(ResetName).OfType<IMethodSymbol>()
            .Where(m => m.IsStatic && m.Parameters.Length == 0 && m.ReturnsVoid).ToList();
        // Both maps are keyed by the method whose body holds the operation, property accessors
        // included. They are filled in any order and read once the type is done.
        var writes = new ConcurrentDictionary<IMethodSymbol, ConcurrentBag<ISymbol>>(SymbolEqualityComparer.Default);
        var calls = new ConcurrentDictionary<IMethodSymbol, ConcurrentBag<IMethodSymbol>>(SymbolEqualityComparer.Default);

        // In the other cases the end action reports without looking at any body, so the recording
        // is spared.
        if (marked && resets.Count > 0)
        {
            context.RegisterOperationBlockStartAction(block =>
            {
                // Field initialisers have no method as owner and are skipped; they give the first
                // value rather than a reset. Methods of nested types are left out as well.
                if (block.OwningSymbol is not IMethodSymbol method || !SymbolEqualityComparer.Default.Equals(method.ContainingType, type)) return;
                var written = writes.GetOrAdd(method, _ => new ConcurrentBag<ISymbol>());
                var called = calls.GetOrAdd(method, _ => new ConcurrentBag<IMethodSymbol>());
                block.RegisterOperationAction(op =>
                {
                    // The three kinds registered below share this interface. The value assigned is
                    // not examined, so any write counts.
                    var target = ((IAssignmentOperation)op.Operation).Target;
                    Written(target, written);
                    // a property of the type set here runs its setter, which may write the field behind it
                    if (target is IPropertyReferenceOperation p && p.Property.SetMethod is { } setter
                        && SymbolEqualityComparer.Default.Equals(p.Property.ContainingType, type))
                    {
                        // Recorded as a call, so the walk goes on into the setter: if ResetStatics
                        // sets Score = 0 and the setter writes _score, then _score counts as
                        // reset.
                        called.Add(setter.OriginalDefinition);
                    }
                }, OperationKind.SimpleAssignment, OperationKind.CompoundAssignment, OperationKind.CoalesceAssignment);
                block.RegisterOperationAction(op => Written(((IIncrementOrDecrementOperation)op.Operation).Target, written),
                    OperationKind.Increment, OperationKind.Decrement);
                block.RegisterOperationAction(op => Written(((IDeconstructionAssignmentOperation)op.Operation).Target, written), OperationKind.DeconstructionAssignment);
                // ref and out arguments, and Array.Clear(_buffer) and the like: a field handed to a
                // call in the reset is taken as reset by it
                block.RegisterOperationAction(op => Written(((IArgumentOperation)op.Operation).Value, written), OperationKind.Argument);
                block.RegisterOperationAction(op =>
                {
                    var call = (IInvocationOperation)op.Operation;
                    // _cache.Clear() empties the field in place: that is a reset too
                    if (call.Instance != null) Written(call.Instance, written);
                    // Calls into other types are not followed, so a field that is reset by another
                    // class's method is not seen as reset here.
                    if (SymbolEqualityComparer.Default.Equals(call.TargetMethod.ContainingType, type)) called.Add(call.TargetMethod.OriginalDefinition);
                }, OperationKind.Invocation);
            });
        }

        // Runs after the bodies of the type have been analysed, so the maps are complete.
        context.RegisterSymbolEndAction(end =>
        {
            if (!marked)
            {
                // One diagnostic per member, placed at the member, so each can be reset or
                // exempted on its own.
                foreach (var member in state)
                    end.ReportDiagnostic(Diagnostic.Create(Rules.StaticNeedsReset, Where(member), type.Name + "." + member.Name, type.Name, member.Name));
                return;
            }
            if (resets.Count == 0)
            {
                end.ReportDiagnostic(Diagnostic.Create(Rules.NoResetMethod, type.Locations.FirstOrDefault(), type.Name));
                return;
            }

            var reached = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
            var todo = new Stack<IMethodSymbol>(resets);
            var reset = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
            // Follows the calls from ResetStatics to any depth. If ResetStatics calls ClearAll and
            // ClearAll sets _count, the first round pushes ClearAll and the second adds _count to
            // the reset set.
            while (todo.Count > 0)
            {
                var m = todo.Pop();
                // A method already handled is skipped, which also ends the walk when methods call
                // each other in a circle.
                if (!reached.Add(m)) continue;
                if (writes.TryGetValue(m, out var w)) foreach (var s in w) reset.Add(s);
                if (calls.TryGetValue(m, out var c)) foreach (var next in c) todo.Push(next);
            }
            foreach (var member in state)
            {
                if (!reset.Contains(member))
                    end.ReportDiagnostic(Diagnostic.Create(Rules.ResetMissesField, Where(member), type.Name + "." + member.Name, type.Name));
            }
        });
    }

    /// <summary>The type's own static fields and auto-properties that can change after start-up.</summary>
    static List<ISymbol> StateOf(INamedTypeSymbol type, INamedTypeSymbol? kept)
    {
        var state = new List<ISymbol>();
        foreach (var member in type.GetMembers())
        {
            // Compiler-made members, such as the backing field of an auto-property, are passed
            // over; the property stands for its field.
            if (!member.IsStatic || member.IsImplicitlyDeclared) continue;
            // The exemption holds only with a reason: [KeptAcrossAppStarts(" ")] is ignored, and
            // the member is still treated as state.
            if (kept != null && member.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, kept)
                && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is string why && why.Trim().Length > 0))
            {
                continue;
            }

            if (member is IFieldSymbol f)
            {
                // A const or readonly field cannot be assigned again after initialisation, and the
                // field behind an event belongs to the event.
                if (f.IsConst || f.IsReadOnly || f.AssociatedSymbol is IEventSymbol) continue;
                state.Add(f);
            }
            else if (member is IPropertySymbol p && p.SetMethod != null && IsAuto(p))
            {
                state.Add(p);
            }
        }
        return state;
    }

    /// <summary>
    /// True when the accessors have no bodies, so the compiler keeps the value. A property with
    /// written accessors is left out, as the field behind it is listed by itself.
    /// </summary>
    static bool IsAuto(IPropertySymbol p)
    {
        foreach (var r in p.DeclaringSyntaxReferences)
        {
            // An expression-bodied property has no accessor list and computes its value.
            if (r.GetSyntax() is not PropertyDeclarationSyntax d || d.AccessorList == null) return false;
            foreach (var a in d.AccessorList.Accessors)
                if (a.Body != null || a.ExpressionBody != null) return false;
        }
        // A property without source has nothing to inspect and is not taken for an auto-property.
        return p.DeclaringSyntaxReferences.Length > 0;
    }

    /// <summary>
    /// Adds the fields and properties that an operation names as its target. Null and other shapes
    /// add nothing: _slots[0] = 0 writes an element and does not count as a write of _slots.
    /// </summary>
    static void Written(IOperation? target, ConcurrentBag<ISymbol> into)
    {
        switch (target)
        {
            case IFieldReferenceOperation f: into.Add(f.Field.OriginalDefinition); break;
            case IPropertyReferenceOperation p: into.Add(p.Property.OriginalDefinition); break;
            // '(_a, _b) = (0, 1)' records both _a and _b, and nested tuples are taken apart the
            // same way.
            case ITupleOperation t: foreach (var e in t.Elements) Written(e, into); break;
            case IConversionOperation c: Written(c.Operand, into); break;
        }
    }

    /// <summary>
    /// Null when the symbol has no location; Diagnostic.Create accepts that and reports without a
    /// place in the source.
    /// </summary>
    static Location? Where(ISymbol s) => s.Locations.FirstOrDefault();
}
