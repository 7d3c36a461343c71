/*
 * Checks, class by class, how static events are subscribed and unsubscribed. While a class is
 * analysed, an operation action collects each += and -= on a static event as a Subscription; when
 * the class is done, the end action pairs additions in OnEnable with removals in OnDisable and
 * reports those without a match. Pairing has to wait for the end because the two methods may be
 * visited in either order or at once. Additions in other lifecycle methods are reported for
 * components alone, while the OnEnable check applies to any class.
 */
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Shiftbot.Analyzers;

/// <summary>
/// A static event outlives every component that listens to it. A component subscribes in OnEnable,
/// with a named method, and unsubscribes the same method in OnDisable; otherwise a disabled or
/// destroyed component is still called (and kept in memory) after a scene load.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class StaticEventAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Looked up by metadata name, so it must follow the class if that is renamed or moved; when
    /// the lookup fails, SB0006 is no longer reported.
    /// </summary>
    const string ComponentName = "Shiftbot.Engine.Core.Component";

    // Lifecycle calls where a subscription would outlive a disable.
    static readonly ImmutableHashSet<string> LateSubscribers = ImmutableHashSet.Create("Awake", "Start", "Update", "LateUpdate", "FixedUpdate");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics =>
        ImmutableArray.Create(Rules.StaticEventNotUnsubscribed, Rules.StaticEventLambda, Rules.StaticEventOutsideOnEnable);

    /// <summary>
    /// One += or -= on a static event, with what is needed to pair it with its opposite and to
    /// place the diagnostic.
    /// </summary>
    sealed class Subscription
    {
        public Subscription(string method, IEventSymbol evt, ISymbol? handler, bool adds, Location location)
        {
            Method = method;
            Event = evt;
            Handler = handler;
            Adds = adds;
            Location = location;
        }

        public string Method { get; }
        public IEventSymbol Event { get; }
        /// <summary>The method, or the field or property that keeps the delegate; null for a lambda written in place.</summary>
        public ISymbol? Handler { get; }
        /// <summary>
        /// True for +=, false for -=.
        /// </summary>
        public bool Adds { get; }
        public Location Location { get; }
    }

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var component = start.Compilation.GetTypeByMetadataName(ComponentName);
            start.RegisterSymbolStartAction(s => OnType(s, component), SymbolKind.NamedType);
        });
    }

    static void OnType(SymbolStartAnalysisContext context, INamedTypeSymbol? component)
    {
        var type = (INamedTypeSymbol)context.Symbol;
        if (type.TypeKind != TypeKind.Class) return;
        bool isComponent = component != null && InheritsFrom(type, component);
        // Operation actions may run on several threads at once, so the bag must accept concurrent
        // adds.
        var found = new ConcurrentBag<Subscription>();

        context.RegisterOperationAction(op =>
        {
            var e = (IEventAssignmentOperation)op.Operation;
            if (e.EventReference is not IEventReferenceOperation reference || !reference.Event.IsStatic) return;
            // Keeps to methods declared by this class itself, not by a class nested in it. A
            // subscription in a field initialiser has no enclosing method and is skipped too.
            if (op.Operation.ContainingSymbolOfBlock() is not IMethodSymbol method || !SymbolEqualityComparer.Default.Equals(method.ContainingType, type)) return;
            // Original definitions are stored for event and handler, so that uses through
            // different constructions of a generic type still compare equal.
            found.Add(new Subscription(method.Name, reference.Event.OriginalDefinition, HandlerOf(e.HandlerValue), e.Adds, op.Operation.Syntax.GetLocation()));
        }, OperationKind.EventAssignment);

        context.RegisterSymbolEndAction(end =>
        {
            var all = found.ToList();
            foreach (var s in all)
            {
                // Removals are needed just as partners for the additions; a -= without a += is not
                // reported.
                if (!s.Adds) continue;
                string name = s.Event.ContainingType.Name + "." + s.Event.Name;
                if (s.Method == "OnEnable")
                {
                    // Without a named handler no -= could be matched, so the lambda rule is
                    // reported alone, without the missing-removal rule as well.
                    if (s.Handler == null)
                    {
                        end.ReportDiagnostic(Diagnostic.Create(Rules.StaticEventLambda, s.Location, name));
                        continue;
                    }
                    // Event and handler must both match: 'Game.Over += OnOver' in OnEnable is not
                    // paired with 'Game.Over -= OnWon' in OnDisable. The removal must stand in
                    // OnDisable itself, as calls to helper methods are not followed.
                    bool removed = all.Any(r => !r.Adds && r.Method == "OnDisable"
                        && SymbolEqualityComparer.Default.Equals(r.Event, s.Event)
                        && SymbolEqualityComparer.Default.Equals(r.Handler, s.Handler));
                    if (!removed) end.ReportDiagnostic(Diagnostic.Create(Rules.StaticEventNotUnsubscribed, s.Location, name, s.Handler.Name));
                }
                else if (isComponent && LateSubscribers.Contains(s.Method))
                {
                    end.ReportDiagnostic(Diagnostic.Create(Rules.StaticEventOutsideOnEnable, s.Location, name, s.Method));
                }
            }
        });
    }

    /// <summary>
    /// Finds the symbol that identifies a handler by peeling off the conversions and the delegate
    /// creation that C# wraps around it, whether written as OnOver or new Action(OnOver).
    /// </summary>
    static ISymbol? HandlerOf(IOperation value)
    {
        while (value is IConversionOperation c) value = c.Operand;
        if (value is IDelegateCreationOperation d) value = d.Target;
        return value switch
        {
            IMethodReferenceOperation m => m.Method.OriginalDefinition,
            // a delegate kept in a field can be unsubscribed through the same field
            IFieldReferenceOperation f => f.Field.OriginalDefinition,
            IPropertyReferenceOperation p => p.Property.OriginalDefinition,
            _ => null,
        };
    }

    static bool InheritsFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        // Starts at the base type, so Component itself does not count as inheriting from
        // Component.
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }
}

/// <summary>
/// Finds the method an operation belongs to, for the subscription check of StaticEventAnalyzer.
/// </summary>
static class OperationExtensions
{
    /// <summary>The method (or accessor) whose body holds the operation; lambdas and local functions count as their enclosing method.</summary>
    public static ISymbol? ContainingSymbolOfBlock(this IOperation op)
    {
        // Without a semantic model the result is null, which the caller's type test turns away.
        ISymbol? s = op.SemanticModel?.GetEnclosingSymbol(op.Syntax.SpanStart);
        while (s is IMethodSymbol m && m.MethodKind is MethodKind.AnonymousFunction or MethodKind.LocalFunction) s = m.ContainingSymbol;
        return s;
    }
}
