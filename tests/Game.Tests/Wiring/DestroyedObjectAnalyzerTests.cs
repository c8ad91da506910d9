using System.Collections.Immutable;
using Clingshot.Analyzers;
using Clingshot.Engine.Core;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Clingshot.Game.Tests.Wiring;

/// <summary>The game's build refuses null tests that a destroyed engine object passes.</summary>
public class DestroyedObjectAnalyzerTests
{
    private static readonly MetadataReference[] References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Select(p => MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location))
        .ToArray();

    private static async Task<string[]> Refused(string body)
    {
        var code = $$"""
            #nullable enable
            using Clingshot.Engine.Core;
            public sealed class Board : Component
            {
                public Board? Next;
                public static Board? Ins;
                public string? Title;
                public void Close() { }
                public void Run(GameObject go, string? text)
                {
                    {{body}}
                }
                public static T? Keep<T>(T? t) where T : Component => t;
            }
            """;
        var compilation = CSharpCompilation.Create("Snippet", [CSharpSyntaxTree.ParseText(code)], References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var diagnostics = await compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new DestroyedObjectAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        // The message starts with the refused operator, in quotes.
        return diagnostics.Where(d => d.Id == DestroyedObjectAnalyzer.Id).OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => d.GetMessage().Split('\'')[1]).ToArray();
    }

    [Theory]
    // Kept references: a field, a static instance, a chain, a generic constrained to components.
    [InlineData("Next?.Close();", "?.")]
    [InlineData("Ins?.Next?.Close();", "?.", "?.")]
    [InlineData("var b = Next ?? this;", "??")]
    [InlineData("Next ??= this;", "??=")]
    [InlineData("Keep(Next)?.Close();", "?.")]
    // What is meant: the truth test, Alive(), and what the engine's lookups have just found among the living.
    [InlineData("if (Next) Next!.Close();")]
    [InlineData("Next.Alive()?.Close(); var b = Ins.Alive() ?? this;")]
    [InlineData("go.GetComponent<Board>()?.Close(); var t = go.Transform.Find(\"x\")?.GameObject;")]
    // Not engine objects.
    [InlineData("var n = text?.Length ?? 0; var t = Title ?? \"\";")]
    public async Task Refuses_null_tests_on_kept_engine_objects_only(string body, params string[] refused) =>
        Assert.Equal(refused, await Refused(body));
}
