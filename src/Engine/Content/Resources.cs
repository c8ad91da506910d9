using System.Collections.Concurrent;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Content;

/// <summary>Loads one kind of asset from a content path; returns null when the content has no such asset.</summary>
public delegate T? ResourceLoader<T>(ResourceContext context, string path) where T : class;

/// <summary>What a loader may use: the runtime it loads for and the content folder.</summary>
public sealed class ResourceContext
{
    internal ResourceContext(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    /// <summary>The main content folder.</summary>
    public string ContentRoot => Runtime.Options.ContentRoot;

    /// <summary>Every content folder in search order.</summary>
    public IEnumerable<string> ContentRoots => Runtime.Options.ContentRoots;

    /// <summary>
    /// The file for a content path with the first extension that exists, or null. Folders are searched in order;
    /// the first folder holding the path in any of the extensions wins. A file reached through a link must still lie
    /// inside one of the content folders once every link on its way is resolved; one that leads out is not loaded.
    /// </summary>
    public string? FindFile(string path, params string[] extensions)
    {
        foreach (var root in ContentRoots)
            foreach (var ext in extensions)
            {
                var file = Path.Combine(root, path + ext);
                var info = new FileInfo(file);
                if (!info.Exists && info.LinkTarget is null) continue;
                var real = RealPath(file);
                if (real is null)
                {
                    Debug.LogWarning($"Content path '{path}' ({file}) is a loop of links; not loaded");
                    continue;
                }
                if (!File.Exists(real)) continue;
                if (!ContentRoots.Any(r => IsInside(real, RealRoot(r))))
                {
                    Debug.LogWarning($"Content path '{path}' ({file}) leads outside the content folders through a link, to {real}; not loaded");
                    continue;
                }
                return file;
            }
        return null;
    }

    private readonly Dictionary<string, string?> _realRoots = new(StringComparer.Ordinal);

    private string? RealRoot(string root)
    {
        lock (_realRoots)
        {
            if (!_realRoots.TryGetValue(root, out var real)) _realRoots[root] = real = RealPath(root);
            return real;
        }
    }

    private static bool IsInside(string path, string? folder) =>
        folder is not null &&
        path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// The absolute path with every link on the way resolved, folders as well as the last name (what the system
    /// opens); null for a loop of links. Names that do not exist are kept as they stand.
    /// </summary>
    internal static string? RealPath(string path)
    {
        // Not GetFullPath: it drops "x/.." by name, where the system goes up from wherever the link x leads.
        var full = Path.IsPathFullyQualified(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        int links = 0;
        while (pending.TryPop(out var part))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
            if (target is null)
            {
                current = next;
                continue;
            }
            // The system gives up after 40 links on one path; so does this.
            if (++links > 40) return null;
            if (Path.IsPathRooted(target)) current = Path.GetPathRoot(target)!;
            PushParts(pending, Path.IsPathRooted(target) ? target[Path.GetPathRoot(target)!.Length..] : target);
        }
        return current;
    }

    private static void PushParts(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }

    /// <summary>A found file's path relative to the content folder that holds it, for messages.</summary>
    public string DisplayPath(string file)
    {
        var full = Path.GetFullPath(file);
        foreach (var root in ContentRoots)
        {
            var r = Path.GetFullPath(root);
            if (full.StartsWith(r.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return Path.GetRelativePath(r, full).Replace('\\', '/');
        }
        return file;
    }
}

/// <summary>
/// Assets by path (relative to the content folder, no extension): text assets, templates, and whatever kinds the
/// engine's modules and the game register loaders for. Each runtime caches what it loaded. Templates come from
/// builders registered in code or from JSON files.
/// </summary>
public static class Resources
{
    private static readonly List<(Type Type, Func<ResourceContext, string, object?> Load)> Loaders = new();
    private static readonly object Gate = new();

    public static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml"];

    static Resources()
    {
        RegisterLoader<TextAsset>((ctx, path) =>
        {
            var file = ctx.FindFile(path, TextExtensions);
            return file is null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        });
        RegisterLoader<GameObject>(TemplateLoader.Load);
    }

    /// <summary>Registers how assets of type <typeparamref name="T"/> are loaded. A later registration for the same type wins.</summary>
    public static void RegisterLoader<T>(ResourceLoader<T> loader) where T : class
    {
        lock (Gate)
        {
            Loaders.RemoveAll(l => l.Type == typeof(T));
            Loaders.Add((typeof(T), (ctx, p) => loader(ctx, p)));
        }
    }

    /// <summary>
    /// Registers a template built in code for the current runtime (each runtime has its own builders, so a test or
    /// a restarted game never meets another's). The builder creates the template's objects (which never run) and
    /// returns the root.
    /// </summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Runtime.Require().Templates.Builders[Normalize(path)] = build;
    }

    public static string ContentRoot => Runtime.Require().Options.ContentRoot;

    /// <summary>
    /// Looks through these assemblies for the component types that templates name, now and on the calling thread
    /// (any thread, no runtime needed). Templates do it anyway when they first need a type; a host that calls this on
    /// a spare core while its window opens takes the work (it loads every type of those assemblies) off start-up.
    /// </summary>
    public static void PrepareComponentTypes(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        foreach (var asm in assemblies) ComponentTypes.Of(asm);
    }

    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static object? Load(string path, Type type)
    {
        var rt = Runtime.Require();
        path = Normalize(path);
        var key = (type, path);
        if (rt.ResourceCache.TryGetValue(key, out var cached)) return cached;
        var loader = FindLoader(type) ?? throw new NotSupportedException($"No loader for assets of type {type.Name}");
        var value = loader(rt.ResourceContext, path);
        if (value is not null && !type.IsInstanceOfType(value)) value = null;
        rt.ResourceCache[key] = value;
        return value;
    }

    /// <summary>Every asset of the type directly inside a content folder, by file name order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var rt = Runtime.Require();
        folder = Normalize(folder);
        var names = rt.Options.ContentRoots
            .Select(root => Path.Combine(root, folder))
            .Where(Directory.Exists)
            .SelectMany(Directory.GetFiles)
            .Where(f => !f.EndsWith(".sheet.json", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var name in names)
            if (Load<T>(folder.Length == 0 ? name! : folder + "/" + name) is { } asset) result.Add(asset);
        return result.ToArray();
    }

    /// <summary>Forgets a cached asset so the next load reads it again.</summary>
    public static void Unload(string path)
    {
        var rt = Runtime.Require();
        path = Normalize(path);
        foreach (var key in rt.ResourceCache.Keys.Where(k => k.Path == path).ToArray()) rt.ResourceCache.Remove(key);
    }

    private static Func<ResourceContext, string, object?>? FindLoader(Type type)
    {
        lock (Gate)
        {
            foreach (var l in Loaders) if (l.Type == type) return l.Load;
            foreach (var l in Loaders) if (type.IsAssignableFrom(l.Type)) return l.Load;
        }
        return null;
    }

    /// <summary>Content paths use forward slashes, have no extension and never leave the content folder.</summary>
    internal static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Split('/').Any(seg => seg == ".." ) || Path.IsPathRooted(path))
            throw new ArgumentException($"Content paths stay inside the content folder: '{path}'", nameof(path));
        return p;
    }
}
