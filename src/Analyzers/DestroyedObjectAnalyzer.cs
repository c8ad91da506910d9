using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Clingshot.Analyzers;

/// <summary>
/// <c>?.</c>, <c>??</c> and <c>??=</c> test the reference, not the object: on an engine object that was destroyed (it compares
/// <c>== null</c> and converts to false, but the reference is still there) they go on as if it were alive. The
/// engine's <c>Alive()</c> gives null for a destroyed object, so <c>obj.Alive()?.Close()</c> says what is meant.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DestroyedObjectAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "CLING001";
    private const string EngineObject = "Clingshot.Engine.Core.EngineObject";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A null test that does not see a destroyed engine object",
        "'{0}' on the engine object '{1}' does not see it destroyed; test it with 'if ({1})', or write '{1}.Alive(){0}'",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObject);
            if (engineObject is null) return;
            start.RegisterSyntaxNodeAction(c =>
            {
                var access = (ConditionalAccessExpressionSyntax)c.Node;
                Check(c, engineObject, access.Expression, "?.", access.OperatorToken.GetLocation());
            }, SyntaxKind.ConditionalAccessExpression);
            start.RegisterSyntaxNodeAction(c =>
            {
                var coalesce = (BinaryExpressionSyntax)c.Node;
                Check(c, engineObject, coalesce.Left, "??", coalesce.OperatorToken.GetLocation());
            }, SyntaxKind.CoalesceExpression);
            start.RegisterSyntaxNodeAction(c =>
            {
                var assign = (AssignmentExpressionSyntax)c.Node;
                Check(c, engineObject, assign.Left, "??=", assign.OperatorToken.GetLocation());
            }, SyntaxKind.CoalesceAssignmentExpression);
        });
    }

    private static void Check(SyntaxNodeAnalysisContext c, INamedTypeSymbol engineObject, ExpressionSyntax tested, string op, Location at)
    {
        if (IsAliveCall(tested) || IsEngineLookup(c, tested)) return;
        if (IsEngineObject(c.SemanticModel.GetTypeInfo(tested, c.CancellationToken).Type, engineObject))
            c.ReportDiagnostic(Diagnostic.Create(Rule, at, op, tested.ToString()));
    }

    private static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        if (type is ITypeParameterSymbol p)
        {
            foreach (var constraint in p.ConstraintTypes)
                if (IsEngineObject(constraint, engineObject)) return true;
            return false;
        }
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, engineObject)) return true;
        return false;
    }

    // What an engine lookup returns (GetComponent, Find, Resources.Load, …) was found among the living just now; the
    // danger is a reference kept from before, in a field, a property or a variable.
    private static bool IsEngineLookup(SyntaxNodeAnalysisContext c, ExpressionSyntax e)
    {
        while (e is ParenthesizedExpressionSyntax p) e = p.Expression;
        if (e is not InvocationExpressionSyntax) return false;
        return c.SemanticModel.GetSymbolInfo(e, c.CancellationToken).Symbol is IMethodSymbol m
               && m.ContainingAssembly?.Name == "Clingshot.Engine";
    }

    // Alive() has already turned a destroyed object into null.
    private static bool IsAliveCall(ExpressionSyntax e) =>
        e is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "Alive" }, ArgumentList.Arguments.Count: 0 };
}
