using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Content;

/// <summary>A throw-away content folder that tests write templates into, and hosts that read it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "clingshot-template-tests", Guid.NewGuid().ToString("N"));

    public ContentFolder() => Directory.CreateDirectory(Root);

    /// <summary>Writes <paramref name="json"/> as the template of a content path.</summary>
    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public HeadlessHost Host() => new(new HostOptions { ContentRoot = Root, RethrowHookExceptions = true });

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}
