/*
 * Checks how game object templates are loaded, copied into live objects and looked up across
 * content folders. The tests write small files under the temp path, start a HeadlessHost that
 * points at them, and then go through the static Resources and Component.Instantiate calls, so a
 * host has to exist before the first load. Holder is the sample component: its fields cover the
 * kinds of value and reference that a template can set and a copy must carry over. Dispose removes
 * the files after each test.
 */
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Core;

public enum Mood { Calm, Angry }

/// <summary>
/// Nested data for Holder.Options. A JSON object fills it by key, and two copies made by
/// Instantiate must not share one instance.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int Count;
    public List<string> Names = new();
}

/// <summary>
/// JSON keys are the member names in camel case: "speed" sets Speed, and "secret" ends up in the
/// private _secret, which the tests read through Secret.
/// </summary>
public sealed class Holder : Component
{
    public GameObject? Target;
    public Holder? Peer;
    public Transform[] Points = [];
    public List<GameObject> Items = new();
    public float Speed = 1;
    public bool Flag;
    public Mood Mood;
    public Vector2 Offset;
    public Color Tint = Color.White;
    public string Label = "";
    public Settings Options = new();
    public TextAsset? Notes;
    [SerializeField] private int _secret;
    /// <summary>
    /// Left out of copies: the template sets 5 and both copies must read 0.
    /// </summary>
    [NonSerialized] public int RuntimeOnly;
    public int Secret { get => _secret; set => _secret = value; }
    /// <summary>
    /// Gets one entry per Awake, so it shows both whether Awake ran and what was wired by then. It
    /// must stay out of the copy: b is cloned from a, whose list already has an entry, yet b is
    /// expected to hold only one.
    /// </summary>
    public readonly List<string> Awakened = new();

    /// <summary>
    /// A null anywhere in the chain gives "none". The root's Holder records "Child" only if its
    /// peer and that peer's target were both set before Awake.
    /// </summary>
    protected override void Awake() => Awakened.Add(Peer?.Target?.Name ?? "none");
}

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets a folder of its own and
    /// cannot see another's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "clingshot-content-tests", Guid.NewGuid().ToString("N"));

    public TemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Levels"));
        File.WriteAllText(Path.Combine(_content, "notes.txt"), "hello");
    }

    public void Dispose() => Directory.Delete(_content, true);

    /// <summary>
    /// With rethrow on, an exception in a component hook fails the test instead of only being
    /// logged.
    /// </summary>
    private HeadlessHost Host() => new(new HostOptions { ContentRoot = _content, RethrowHookExceptions = true });

    /// <summary>
    /// Takes the path without its extension, just as Resources.Load does. The subfolder must
    /// already exist; the constructor makes only "Levels".
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_content, path + ".json"), json);

    [Fact]
    public void A_json_template_sets_every_kind_of_value_and_references_inside_it()
    {
        // References are name paths that start below the template's root. The Holder comes before
        // the children it refers to, so its references can only be resolved once those children
        // exist. The same "ref" form yields a GameObject, a Holder or a Transform, depending on
        // the field's type.
        Write("Levels/Level_1", """
        {
          "name": "Level_1", "position": [1, 2], "rotation": 90, "scale": 2,
          "components": [
            { "type": "Holder", "target": { "ref": "Goal" }, "peer": { "ref": "Goal/Flag" },
              "points": [ { "ref": "Goal" }, { "ref": "" } ], "speed": 2.5, "flag": true, "mood": "Angry",
              "offset": [0.5, -1], "tint": "#FF000080", "label": "start", "secret": 42,
              "options": { "count": 3, "names": ["a", "b"] }, "notes": "notes" }
          ],
          "children": [
            { "name": "Goal", "tag": "Finish", "layer": 3, "active": false, "children": [
                { "name": "Flag", "components": [ { "type": "Clingshot.Engine.Tests.Core.Holder", "label": "flag" } ] } ] }
          ]
        }
        """);
        using var host = Host();
        var tpl = Resources.Load<GameObject>("Levels/Level_1")!;
        Assert.True(tpl.IsPrototype);
        var h = tpl.GetComponent<Holder>()!;
        Assert.Empty(h.Awakened); // a template never runs
        Assert.Equal("Goal", h.Target!.Name);
        Assert.Equal("flag", h.Peer!.Label);
        Assert.Equal(["Goal", "Level_1"], h.Points.Select(p => p.GameObject.Name));
        // The colour text is read as red, green, blue, alpha in hex, so "#FF000080" gives (255, 0,
        // 0, 128).
        Assert.Equal((2.5f, true, Mood.Angry, new Vector2(0.5f, -1), new Color(255, 0, 0, 128), "start", 42),
            (h.Speed, h.Flag, h.Mood, h.Offset, h.Tint, h.Label, h.Secret));
        Assert.Equal(3, h.Options.Count);
        Assert.Equal(["a", "b"], h.Options.Names);
        // The JSON holds only the asset path "notes"; the loader turns it into the text asset read
        // from notes.txt.
        Assert.Equal("hello", h.Notes!.Text);
        // A single number for scale applies to both axes, so 2 becomes (2, 2). A one-element array
        // is an error, as the "L/A/B" case below shows.
        Assert.Equal((new Vector2(1, 2), 90f, new Vector2(2, 2)), (tpl.Transform.LocalPosition, tpl.Transform.LocalRotation, tpl.Transform.LocalScale));
        var goal = tpl.Transform.Find("Goal")!.GameObject;
        Assert.Equal(("Finish", 3, false), (goal.Tag, goal.Layer, goal.ActiveSelf));
        // A second load returns the same instance, so a change made to a loaded template is
        // visible to later loads.
        Assert.Same(tpl, Resources.Load<GameObject>("Levels/Level_1"));
    }

    /// <summary>
    /// Each row gives the JSON, the object the error must name, and a piece of the message. The
    /// object path joins names from the root, as in "L/A/B"; text that does not parse has no
    /// object, so "(file)" stands there. Misspelt keys such as "speeed" must be errors, because
    /// skipping them would hide a setting that never took effect.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "children": [ { "name": "Goal", "components": [ { "type": "NoSuchThing" } ] } ] }""", "L/Goal", "unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Holder", "speeed": 1 } ] }""", "L", "Holder has no setting 'speeed'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Holder", "speed": "fast" } ] }""", "L", "Holder.speed: bad value")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Holder", "mood": "Sleepy" } ] }""", "L", "Holder.mood")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Holder", "target": { "ref": "Nope" } } ] }""", "L", "reference 'Nope'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Holder", "notes": "missing" } ] }""", "L", "'missing' does not exist")]
    [InlineData("""{ "name": "L", "positon": [0, 0] }""", "L", "unknown object key 'positon'")]
    [InlineData("""{ "name": "L", "children": [ { "name": "A", "children": [ { "name": "B", "scale": [1] } ] } ] }""", "L/A/B", "scale")]
    [InlineData("""{ "name": "L", """, "(file)", "not valid JSON")]
    public void A_bad_template_fails_whole_naming_the_file_and_the_object(string json, string objectPath, string detail)
    {
        Write("Levels/Bad", json);
        using var host = Host();
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("Levels/Bad"));
        Assert.Equal("Levels/Bad.json", e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Contains(detail, e.Message);
        // The message is built as file, object, detail, for example "Levels/Bad.json: L/Goal: "
        // followed by the unknown component type.
        Assert.StartsWith("Levels/Bad.json: " + objectPath + ": ", e.Message);
    }

    [Fact]
    public void A_missing_template_is_absent()
    {
        using var host = Host();
        Assert.Null(Resources.Load<GameObject>("Levels/Level_999"));
        // A file that is not there gives null, but a path that climbs out of the content folder is
        // refused with an exception.
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>("../secret"));
    }

    [Fact]
    public void Instantiate_copies_settings_remaps_inner_references_and_wakes_the_whole_copy_together()
    {
        using var host = Host();
        Resources.RegisterTemplate("Tests/Remap", () =>
        {
            var root = new GameObject("Root");
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform);
            child.Transform.LocalPosition = new Vector2(3, 0);
            var inner = child.AddComponent<Holder>();
            // The inner Holder points at its own object, and the root's Holder points at the inner
            // one. This gives the Peer.Target chain that Awake reads.
            inner.Target = child;
            var h = root.AddComponent<Holder>();
            h.Target = child;
            h.Peer = inner;
            h.Points = [child.Transform, root.Transform];
            h.Items = [child];
            h.Options.Names.Add("x");
            h.Secret = 9;
            h.RuntimeOnly = 5;
            return root;
        });
        var outside = new GameObject("Outside");
        var tpl = Resources.Load<GameObject>("Tests/Remap")!;
        tpl.GetComponent<Holder>()!.Notes = null;
        var a = Component.Instantiate(tpl, new Vector2(10, 0), 90);
        // b is copied from the live object a, not from the template, so the loop below checks both
        // kinds of source.
        var b = Component.Instantiate(a);
        foreach (var copy in new[] { a, b })
        {
            var h = copy.GetComponent<Holder>()!;
            var child = copy.Transform.Find("Child")!;
            Assert.False(copy.IsPrototype);
            // Copying field values alone would leave these references on the source's child; they
            // must lead to the child inside the same copy.
            Assert.Same(child.GameObject, h.Target);
            Assert.Same(child.GetComponent<Holder>(), h.Peer);
            Assert.Same(child.GameObject, h.Peer!.Target);
            Assert.Equal([child, copy.Transform], h.Points);
            Assert.Same(child.GameObject, h.Items.Single());
            Assert.Equal(9, h.Secret);
            Assert.Equal(0, h.RuntimeOnly);
            // The root's Awake saw its peer already wired to the copy's child.
            Assert.Equal(["Child"], h.Awakened);
        }
        Assert.NotSame(a.GetComponent<Holder>()!.Options, b.GetComponent<Holder>()!.Options);
        Assert.NotSame(a.GetComponent<Holder>()!.Items, tpl.GetComponent<Holder>()!.Items);
        // The child's local (3, 0) turned by 90 degrees is (0, 3), and adding the root's (10, 0)
        // gives (10, 3). The turn brings in rounding, hence the comparer.
        Assert.Equal(new Vector2(10, 3), a.Transform.Find("Child")!.Position, new Vector2Comparer());
        Assert.Same(outside, GameObject.Find("Outside"));
    }

    [Fact]
    public void Instantiate_of_a_component_returns_its_copy_under_the_parent()
    {
        using var host = Host();
        var src = new GameObject("Src").AddComponent<Holder>();
        src.Label = "L";
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector2(5, 5);
        var copy = Component.Instantiate(src, parent.Transform);
        Assert.NotSame(src, copy);
        Assert.Equal("L", copy.Label);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The source stood at its default position, so landing on the parent's (5, 5) shows that
        // the local placement is kept, not the world one.
        Assert.Equal(new Vector2(5, 5), copy.Transform.Position);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart, which absorbs rounding
/// from sines and cosines. The transform tests use it too.
/// </summary>
internal sealed class Vector2Comparer(float tolerance = 1e-4f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must have equal hash codes, and nearby values cannot be split
    /// into buckets reliably, so all share one code.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

public sealed class ContentRootsTests : IDisposable
{
    private readonly string _a = Path.Combine(Path.GetTempPath(), "clingshot-roots", Guid.NewGuid().ToString("N"), "a");
    private readonly string _b = Path.Combine(Path.GetTempPath(), "clingshot-roots", Guid.NewGuid().ToString("N"), "b");

    public ContentRootsTests()
    {
        Directory.CreateDirectory(Path.Combine(_a, "T"));
        Directory.CreateDirectory(Path.Combine(_b, "T"));
        // The same name in both folders with different text shows which folder a load was answered
        // from.
        File.WriteAllText(Path.Combine(_a, "T", "shared.txt"), "from a");
        File.WriteAllText(Path.Combine(_b, "T", "shared.txt"), "from b");
        File.WriteAllText(Path.Combine(_b, "T", "only-b.txt"), "b alone");
        File.WriteAllText(Path.Combine(_b, "T", "Bad.json"), """{ "name": "Bad", "components": [ { "type": "Nope" } ] }""");
    }

    public void Dispose()
    {
        // _a is the "a" folder inside a GUID folder, so deleting its parent leaves nothing of this
        // test behind.
        Directory.Delete(Path.GetDirectoryName(_a)!, true);
        Directory.Delete(Path.GetDirectoryName(_b)!, true);
    }

    [Fact]
    public void Extra_content_folders_are_searched_after_the_main_one()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = _a, ExtraContentRoots = { _b } });
        Assert.Equal("from a", Resources.Load<TextAsset>("T/shared")!.Text);
        Assert.Equal("b alone", Resources.Load<TextAsset>("T/only-b")!.Text);
        // By file name ("only-b", "shared"), the main folder winning for the shared one.
        Assert.Equal(["b alone", "from a"], Resources.LoadAll<TextAsset>("T").Where(t => t.Name != "Bad").Select(t => t.Text));
        var e = Assert.Throws<TemplateException>(() => Resources.Load<GameObject>("T/Bad"));
        // The error gives the path relative to the content folder, even when the file came from
        // the extra one.
        Assert.Equal("T/Bad.json", e.File);
    }
}
