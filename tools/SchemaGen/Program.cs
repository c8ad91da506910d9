using System.Reflection;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Tools.SchemaGen;

// Writes docs/templates.schema.json from the components of the engine and the game.
//   SchemaGen                 write it into the repository's docs folder
//   SchemaGen --out FILE      write it there instead
//   SchemaGen --check FILE    exit 1 when FILE is not what would be written
string? outFile = null, checkFile = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outFile = args[++i]; break;
        case "--check" when i + 1 < args.Length: checkFile = args[++i]; break;
        default:
            Console.Error.WriteLine($"SchemaGen: unknown option '{args[i]}' (use --out FILE or --check FILE)");
            return 2;
    }
}

var assemblies = new[] { typeof(Component).Assembly, Assembly.Load("Clingshot") };
var text = TemplateSchema.Generate(assemblies);

if (checkFile is not null)
{
    if (!File.Exists(checkFile))
    {
        Console.Error.WriteLine($"SchemaGen: {checkFile} does not exist");
        return 1;
    }
    if (File.ReadAllText(checkFile).ReplaceLineEndings("\n") != text)
    {
        Console.Error.WriteLine($"SchemaGen: {checkFile} is stale: run `dotnet run --project tools/SchemaGen` and commit it");
        return 1;
    }
    Console.WriteLine($"SchemaGen: {checkFile} is up to date");
    return 0;
}

outFile ??= Path.Combine(RepositoryRoot(), "docs", "templates.schema.json");
File.WriteAllText(outFile, text);
Console.WriteLine($"SchemaGen: wrote {outFile} ({MemberPlan.ComponentTypes(assemblies).Count()} component types)");
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Clingshot.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("SchemaGen: run it inside the repository (no Clingshot.sln above the current folder), or give --out");
}
