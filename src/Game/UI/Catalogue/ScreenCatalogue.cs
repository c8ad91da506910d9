using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.UI;
using Clingshot.Game;
using Clingshot.UI.Boards;
using Clingshot.UI.Framework;

namespace Clingshot.UI.Catalogue;

/// <summary>
/// Opens every screen of <see cref="CatalogueScreens.All"/> in turn once the main board shows, and saves for each a
/// PNG of the window and, beside it, a JSON file of every text the same frame drew (its screen, string, rectangle,
/// drawn lines, clip), so that a check can tell what should be readable without reading it back from pixels only.
/// Ends the run when the last screen is saved; <see cref="Failures"/> says what went wrong on the way.
/// <para>Files: "NN-name.png" and "NN-name.json" in <see cref="Folder"/>, and "index.json" listing them.</para>
/// </summary>
public sealed class ScreenCatalogue : Component
{
    /// <summary>Frames to wait for a screen's <c>Ready</c> (or for a closed screen to go) before giving it up.</summary>
    public const int GiveUpFrames = 60 * 20;
    /// <summary>Frames after a screen is closed before the next one opens: the screen below resumes its motion.</summary>
    public const int BetweenFrames = 40;

    [NonSerialized] public string Folder = "";
    [NonSerialized] public IReadOnlyList<CatalogueScreen> Screens = CatalogueScreens.All;
    [NonSerialized] public readonly List<string> Failures = new();

    public static ScreenCatalogue? Ins { get; private set; }

    /// <summary>True once every screen is saved (or given up) and the index is written.</summary>
    public bool Finished { get; private set; }

    private enum Phase { Starting, Opening, Settling, Capturing, Closing, Done }

    private Phase _phase = Phase.Starting;
    private int _index = -1, _frames;
    private int _depth;
    private readonly JsonArray _entries = new();
    private readonly List<(Func<bool> When, Action Then)> _later = new();

    /// <summary>Adds the catalogue to the running game; it starts once the main board is on show.</summary>
    public static ScreenCatalogue Install(string folder)
    {
        var go = new GameObject("ScreenCatalogue");
        DontDestroyOnLoad(go);
        var catalogue = go.AddComponent<ScreenCatalogue>();
        catalogue.Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(catalogue.Folder);
        return catalogue;
    }

    protected override void Awake() => Ins = this;

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    internal void Later(Func<bool> when, Action then) => _later.Add((when, then));

    protected override void Update()
    {
        RunLater();
        _frames++;
        switch (_phase)
        {
            case Phase.Starting when CatalogueScreens.Shows<MainBoard>() && ModMenu.Ins!.Pages.Count == 1:
                // Fresh saves, with the coins to reach every paid screen.
                ModData.Coins = CatalogueScreens.Coins;
                Next();
                break;
            case Phase.Starting when _frames > GiveUpFrames:
                Fail("the main board never showed");
                Finish();
                break;
            case Phase.Opening:
                var screen = Screens[_index];
                if (screen.Ready is null || screen.Ready()) Enter(Phase.Settling);
                else if (_frames > GiveUpFrames) { Fail($"{screen.Name}: it never showed"); Close(); }
                break;
            case Phase.Settling when _frames >= Screens[_index].Settle:
                Capture();
                break;
            case Phase.Closing when _frames >= BetweenFrames:
                Next();
                break;
        }
    }

    private void RunLater()
    {
        for (int i = 0; i < _later.Count; i++)
        {
            var (when, then) = _later[i];
            bool due;
            try { due = when(); }
            catch (Exception e) { _later.RemoveAt(i--); Fail($"{Current}: {e.Message}"); continue; }
            if (!due) continue;
            _later.RemoveAt(i--);
            try { then(); }
            catch (Exception e) { Fail($"{Current}: {e.Message}"); }
        }
    }

    private string Current => _index >= 0 && _index < Screens.Count ? Screens[_index].Name : "start";

    private void Enter(Phase phase)
    {
        _phase = phase;
        _frames = 0;
    }

    private void Next()
    {
        _later.Clear();
        if (++_index >= Screens.Count) { Finish(); return; }
        _depth = StackDepth();
        Enter(Phase.Opening);
        try { Screens[_index].Open(); }
        catch (Exception e)
        {
            Fail($"{Screens[_index].Name}: opening it threw {e.GetType().Name}: {e.Message}");
            Close();
        }
    }

    private void Capture()
    {
        Enter(Phase.Capturing);
        var screen = Screens[_index];
        string stem = $"{(_index + 1).ToString("00", CultureInfo.InvariantCulture)}-{screen.Name}";
        var own = OwnObjects(screen);
        Engine.Core.Screen.Capture(Path.Combine(Folder, stem + ".png"), saved =>
        {
            if (!saved) Fail($"{screen.Name}: the picture was not saved");
            else
            {
                try
                {
                    File.WriteAllText(Path.Combine(Folder, stem + ".json"), Layout(screen, own).ToJsonString(JsonOptions));
                    _entries.Add(new JsonObject { ["name"] = screen.Name, ["png"] = stem + ".png", ["layout"] = stem + ".json" });
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail($"{screen.Name}: the layout was not saved: {e.Message}");
                }
            }
            Close();
        });
    }

    private void Close()
    {
        _later.Clear();
        var screen = Screens[_index];
        try
        {
            if (screen.Close is { } close) close();
            else while (StackDepth() > _depth && ModMenu.Ins is { } menu) menu.Back(true);
        }
        catch (Exception e) { Fail($"{screen.Name}: closing it threw {e.GetType().Name}: {e.Message}"); }
        Enter(Phase.Closing);
    }

    private void Finish()
    {
        Enter(Phase.Done);
        var index = new JsonObject
        {
            ["language"] = Clingshot.Client.Localization.Language.ToString(),
            ["width"] = Engine.Core.Screen.Width,
            ["height"] = Engine.Core.Screen.Height,
            ["screens"] = _entries,
            ["failures"] = new JsonArray(Failures.Select(f => (JsonNode)f).ToArray()),
        };
        File.WriteAllText(Path.Combine(Folder, "index.json"), index.ToJsonString(JsonOptions));
        Finished = true;
        Application.Quit();
    }

    private void Fail(string what)
    {
        Failures.Add(what);
        Debug.LogError("[ScreenCatalogue] " + what);
    }

    private static int StackDepth() => ModMenu.Ins is { } menu ? menu.Pages.Sum(p => p.Groups.Count) : 0;

    /// <summary>The objects whose texts are the screen's own: its line's, or the screen stack's top group.</summary>
    private static List<GameObject> OwnObjects(CatalogueScreen screen)
    {
        if (screen.Own is { } own) return own().ToList();
        if (ModMenu.Ins is not { } menu || menu.Pages.Count == 0 || menu.Pages.Peek().LastGroup is not { } group) return [];
        return group.Items.Where(i => i.InstanceExists).Select(i => i.Instance).ToList();
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The frame's drawn texts, in image pixels (origin top-left, y down) as the PNG has them.</summary>
    private static JsonObject Layout(CatalogueScreen screen, List<GameObject> own)
    {
        int h = Engine.Core.Screen.Height;
        JsonArray Box(Rect r) => [Round(r.X), Round(h - r.YMax), Round(r.Width), Round(r.Height)];
        var texts = new JsonArray();
        foreach (var t in UISystem.Get().DrawnTexts())
        {
            var owner = own.FirstOrDefault(o => o && (t.Text.Transform.IsChildOf(o.Transform)));
            var entry = new JsonObject
            {
                ["path"] = t.Text.Transform.GetPath(),
                ["screen"] = ScreenOf(t.Text.Transform),
                ["own"] = owner is not null,
                ["value"] = t.Value,
                ["box"] = Box(t.Box),
                ["clip"] = t.Clip is { } c ? Box(c) : null,
                ["opacity"] = Round(t.Opacity),
                // What the check tells the text's own pixels from its background by.
                ["color"] = $"#{t.Text.Color.R:X2}{t.Text.Color.G:X2}{t.Text.Color.B:X2}",
                ["fontSize"] = t.FontSize,
                ["hasFont"] = t.HasFont,
                ["wrap"] = t.Text.HorizontalOverflow == HorizontalWrapMode.Wrap,
                ["droppedLines"] = t.DroppedLines,
                ["drawOrder"] = t.DrawOrder,
                ["lines"] = new JsonArray(t.Lines.Select(l => (JsonNode)new JsonObject { ["text"] = l.Text, ["box"] = Box(l.Box) }).ToArray()),
            };
            texts.Add(entry);
        }
        return new JsonObject
        {
            ["screen"] = screen.Name,
            ["width"] = Engine.Core.Screen.Width,
            ["height"] = h,
            ["texts"] = texts,
        };
    }

    /// <summary>The screen a text is on: its screen-stack item's template name, else its root object's name.</summary>
    private static string ScreenOf(Transform t)
    {
        var root = t;
        while (root.Parent is { } p)
        {
            if (p.GameObject.Name == UIGroup.HolderName) return root.GameObject.Name;
            root = p;
        }
        return root.GameObject.Name;
    }

    private static double Round(float v) => Math.Round(v, 1);
}
