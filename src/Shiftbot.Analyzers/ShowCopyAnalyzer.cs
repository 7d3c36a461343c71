/*
 * Reports a static helper method that repeats what the engine's GameObject.Show extension does. It
 * resolves the GameObject type once per compilation, then tests the signature and name of each
 * method symbol against it, without reading the body.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Shiftbot.Analyzers;

/// <summary>One way to show or hide an object that may be missing: the engine's GameObject.Show extension.</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class ShowCopyAnalyzer : DiagnosticAnalyzer
{
    const string GameObjectName = "Shiftbot.Engine.Core.GameObject";

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rules.PrivateShowCopy);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var gameObject = start.Compilation.GetTypeByMetadataName(GameObjectName);
            // A compilation that cannot see GameObject cannot have such a copy, so no symbol
            // action is registered.
            if (gameObject == null) return;
            start.RegisterSymbolAction(s =>
            {
                var m = (IMethodSymbol)s.Symbol;
                // Extension methods are let through, which keeps the shared Show extension itself
                // from being reported.
                if (!m.IsStatic || m.IsExtensionMethod || !m.ReturnsVoid || m.Parameters.Length != 2) return;
                if (m.Name != "Show" && m.Name != "SetShown") return;
                // With the tests above, 'static void SetShown(GameObject go, bool on)' in Hud is
                // reported as Hud.SetShown.
                if (!SymbolEqualityComparer.Default.Equals(m.Parameters[0].Type, gameObject) || m.Parameters[1].Type.SpecialType != SpecialType.System_Boolean) return;
                s.ReportDiagnostic(Diagnostic.Create(Rules.PrivateShowCopy, m.Locations[0], m.ContainingType.Name + "." + m.Name));
            }, SymbolKind.Method);
        });
    }
}
