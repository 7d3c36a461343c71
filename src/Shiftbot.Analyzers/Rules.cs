/*
 * Holds the diagnostic descriptors that the analyzers here list as supported and report, so that
 * ids, titles, messages and severities are written in one place. StaticStateAnalyzer uses SB0001
 * to SB0003, StaticEventAnalyzer SB0004 to SB0006, and ShowCopyAnalyzer SB0007. The messages are
 * format strings whose numbered placeholders are filled, in order, by the last arguments of
 * Diagnostic.Create, so a changed placeholder needs a matching change where the rule is reported.
 */
using Microsoft.CodeAnalysis;

namespace Shiftbot.Analyzers;

/// <summary>The house rules. Each message says what to write to comply.</summary>
static class Rules
{
    const string Category = "Shiftbot";

    /// <summary>
    /// For a field score in a class Hud, {0} is Hud.score, {1} is Hud and {2} is score. Reported
    /// when the type lacks [ResetOnAppStart].
    /// </summary>
    public static readonly DiagnosticDescriptor StaticNeedsReset = new(
        "SB0001",
        "Static state must be reset at app start",
        "'{0}' is static state that outlives a scene load and a test: mark {1} [ResetOnAppStart] and give it 'internal static void ResetStatics()' that sets {2} back to its first value (make it const or readonly if it never changes; for state of the process that an app start must keep, such as a cache or the log's sink, mark it [KeptAcrossAppStarts(\"why\")])",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "A new HeadlessHost or app start calls every ResetStatics(); static state without one leaks from one run or test into the next.");

    /// <summary>
    /// Reported at the field or property when no write to it is found in ResetStatics or in the
    /// type's own methods that it reaches.
    /// </summary>
    public static readonly DiagnosticDescriptor ResetMissesField = new(
        "SB0002",
        "ResetStatics must reset every static field",
        "'{0}' is not set back in {1}.ResetStatics(): assign it there the value it starts with (or, for state of the process that an app start must keep, mark it [KeptAcrossAppStarts(\"why\")])",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Reported once at the type, and in place of SB0002, since without a reset method there is
    /// nothing to compare the fields with.
    /// </summary>
    public static readonly DiagnosticDescriptor NoResetMethod = new(
        "SB0003",
        "[ResetOnAppStart] needs ResetStatics",
        "{0} is marked [ResetOnAppStart] but has no parameterless 'static void ResetStatics()': add one that sets its static fields back to their first values",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} is the handler's name, so the message spells out the line to add, such as 'Game.Over -=
    /// OnOver;'.
    /// </summary>
    public static readonly DiagnosticDescriptor StaticEventNotUnsubscribed = new(
        "SB0004",
        "A static event subscribed in OnEnable is unsubscribed in OnDisable",
        "'{0}' is subscribed in OnEnable but not unsubscribed in OnDisable: add '{0} -= {1};' to OnDisable, or a disabled or destroyed component goes on being called (and kept alive) by the event",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor StaticEventLambda = new(
        "SB0005",
        "Subscribe static events with a named method",
        "'{0}' is subscribed in OnEnable with a lambda, which OnDisable cannot unsubscribe: subscribe a named method ('{0} += OnSomething;') and unsubscribe the same one in OnDisable",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} is the lifecycle method that holds the subscription, such as Start.
    /// </summary>
    public static readonly DiagnosticDescriptor StaticEventOutsideOnEnable = new(
        "SB0006",
        "Subscribe a component to static events in OnEnable",
        "'{0}' is subscribed in {1}: a component subscribes to static events in OnEnable and unsubscribes in OnDisable, so that a disabled or destroyed one is not called; move the subscription to OnEnable and add '{0} -= ...;' to OnDisable",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor PrivateShowCopy = new(
        "SB0007",
        "Use the GameObject Show extension",
        "'{0}' copies GameObject.Show: delete it and call 'go.Show(on)' (Shiftbot.Engine.Core.GameObjectExtensions), which skips a missing or destroyed object",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
