using Clingshot.Engine.Hosting;

namespace Clingshot.Game.Tests.Client;

/// <summary>
/// A headless engine over either the game's shipped content or a small content folder of the test's own, with a
/// fresh data folder; both temporary folders go away with it.
/// </summary>
internal sealed class ClientHost : IDisposable
{
    private readonly List<string> _ownDirs = new();

    public HeadlessHost Host { get; }
    public string ContentRoot { get; }
    public string DataDir { get; }

    private ClientHost(string? contentRoot, string? systemLanguage)
    {
        DataDir = NewDir("data");
        ContentRoot = contentRoot ?? NewDir("content");
        Host = new HeadlessHost(new HostOptions { ContentRoot = ContentRoot, DataDir = DataDir, SystemLanguage = systemLanguage });
    }

    /// <summary>The game's own content as the build ships it.</summary>
    public static ClientHost Shipped(string? systemLanguage = null) =>
        new(HostOptions.DefaultContentRoot(), systemLanguage);

    /// <summary>An empty content folder; add files with <see cref="Write"/>.</summary>
    public static ClientHost Empty(string? systemLanguage = null) => new(null, systemLanguage);

    public ClientHost Write(string relativePath, string text)
    {
        var file = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public static string ShippedFile(string relativePath) => Path.Combine(HostOptions.DefaultContentRoot(), relativePath);

    private string NewDir(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-client-tests", kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _ownDirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var dir in _ownDirs)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
