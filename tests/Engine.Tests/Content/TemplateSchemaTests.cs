using System.Diagnostics;
using System.Text.Json;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Tools.SchemaGen;
using Json.Schema;

namespace Clingshot.Engine.Tests.Content;

public sealed class TemplateSchemaTests
{
    private static readonly string Repo = FindRepository();
    private static readonly string SchemaFile = Path.Combine(Repo, "docs", "templates.schema.json");
    private static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(SchemaFile)));
    // Templates under tests/ use this assembly's own components, which the committed schema rightly lacks.
    private static readonly Lazy<JsonSchema> TestSchema = new(() =>
        JsonSchema.FromText(TemplateSchema.Generate([typeof(Component).Assembly, typeof(TemplateSchemaTests).Assembly])));
    private static readonly JsonDocumentOptions AsTheLoaderReads = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Clingshot.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Clingshot.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The schema's verdict on a template text, with the first errors it names.</summary>
    private static (bool Valid, string Errors) Check(string json, JsonSchema? schema = null)
    {
        using var doc = JsonDocument.Parse(json, AsTheLoaderReads);
        var result = (schema ?? Schema.Value).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        var errors = (result.Details ?? [])
            // A component's "if" fails for every type but its own: those are no faults.
            .Where(d => d.Errors is { Count: > 0 } && !d.EvaluationPath.ToString().Contains("/if", StringComparison.Ordinal))
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value} ({d.EvaluationPath})"))
            .Take(30);
        return (result.IsValid, string.Join("\n", errors));
    }

    [Fact]
    public async Task The_committed_schema_is_what_the_tool_generates()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        // The tool runs in its own process: it loads the game's assembly, whose component names are not this one's.
        var tool = Path.Combine(Repo, "tools", "SchemaGen", "bin", configuration, "net10.0", "SchemaGen.dll");
        Assert.True(File.Exists(tool), $"{tool} is not built (the test project builds it first)");
        var fresh = Path.Combine(Path.GetTempPath(), $"templates.schema.{Guid.NewGuid():N}.json");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(tool);
            psi.ArgumentList.Add("--out");
            psi.ArgumentList.Add(fresh);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("SchemaGen did not finish in 60 s");
            }
            Assert.True(p.ExitCode == 0, $"SchemaGen failed: {await output}{await error}");
            Assert.True(File.ReadAllText(fresh) == File.ReadAllText(SchemaFile).ReplaceLineEndings("\n"),
                "docs/templates.schema.json is stale: run `dotnet run --project tools/SchemaGen` and commit it");
        }
        finally
        {
            File.Delete(fresh);
        }
    }

    /// <summary>Every template file of the game's content and of the tests, by its path in the repository.</summary>
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { Path.Combine(Repo, "src", "Game", "Content"), Path.Combine(Repo, "tests") })
            foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var path = Path.GetRelativePath(Repo, file).Replace('\\', '/');
                if (!path.Contains("/bin/", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal) && IsTemplate(file))
                    data.Add(path);
            }
        return data;
    }

    /// <summary>A template file holds one object with an object key; text tables and sheets hold none.</summary>
    private static bool IsTemplate(string file)
    {
        if (file.EndsWith(".sheet.json", StringComparison.Ordinal)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), AsTheLoaderReads);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.EnumerateObject().Any(p => p.Name is "$schema" or "components" or "children" or "template");
        }
        catch (JsonException)
        {
            return true; // a broken file is shown failing, not passed over
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_follows_the_schema(string template)
    {
        var schema = template.StartsWith("tests/", StringComparison.Ordinal) ? TestSchema.Value : Schema.Value;
        var (valid, errors) = Check(File.ReadAllText(Path.Combine(Repo, template)), schema);
        Assert.True(valid, $"{template} does not follow {(schema == Schema.Value ? "docs/templates.schema.json" : "the schema of the engine and the tests' components")}:\n{errors}");
    }

    // Each of these the loader takes, so the schema must take it too.
    [Theory]
    [InlineData("""{ "$schema": "../../docs/templates.schema.json", "name": "L", "scale": 2, "position": [1, 2], "children": [ { "template": "Other" } ] }""")]
    [InlineData("""{ "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "anchormax": [1, 1] }, { "type": "Text", "FontSize": 30, "alignment": "MiddleCenter", "value": "hi" } ] }""")]
    [InlineData("""{ "components": [ { "type": "Clingshot.Engine.Physics.HingeJoint2D", "Motor": { "MotorSpeed": 90 }, "Limits": { "min": -30, "Max": 30 }, "connectedBody": { "ref": "Arm" } } ] }""")]
    [InlineData("""{ "components": [ { "type": "Rigidbody2D", "bodyType": "Kinematic", "Constraints": "FreezePositionX | FreezeRotation" }, { "type": "BoxCollider2D", "sharedMaterial": { "friction": 0.1 } } ] }""")]
    [InlineData("""{ "components": [ { "type": "Button", "enabled": false, "OnClick": [ { "ref": "", "component": "Text", "method": "Value", "argument": "hi" }, { "ref": "A", "method": "SetActive", "argument": false } ] } ] }""")]
    [InlineData("""{ "components": [ { "type": "SpriteRenderer", "sprite": "Level/Coin#coin_0", "color": "#FF000080", "sortingOrder": 3 }, { "type": "Image", "color": [1, 0, 0] } ] }""")]
    public void The_schema_takes_what_the_loader_takes(string json)
    {
        var (valid, errors) = Check(json);
        Assert.True(valid, errors);
    }

    // Each of these the loader refuses; the schema must refuse it before a run does.
    [Theory]
    [InlineData("""{ "name": "L", "positon": [0, 0] }""", "L")]
    [InlineData("""{ "name": 5 }""", "Bad")]
    [InlineData("""{ "name": "L", "children": [ { "name": "C", "scale": [1] } ] }""", "L/C")]
    [InlineData("""{ "name": "L", "components": [ { "type": "NoSuchThing" } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "RectTransform", "_anchorMin": [0, 0] } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "HingeJoint2D", "MotorSpeed": 90 } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "HingeJoint2D", "Motor": { "Speed": 90 } } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Text", "FontSize": "big" } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Text", "Alignment": "Middle" } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Rigidbody2D", "bodyType": "Dynamic|Static" } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Image", "color": "red" } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Button", "OnClick": [ { "ref": "", "method": "Close", "arg": 1 } ] } ] }""", "L")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Button", "OnClick": [ { "component": "Canvas", "method": "Close" } ] } ] }""", "L")]
    public void The_schema_refuses_what_the_loader_refuses(string json, string objectPath)
    {
        var (valid, _) = Check(json);
        Assert.False(valid, "the schema took " + json);

        using var content = new ContentFolder();
        content.Write("Bad", json);
        using var host = content.Host();
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Bad"));
        Assert.Equal(objectPath, e.ObjectPath);
    }
}
