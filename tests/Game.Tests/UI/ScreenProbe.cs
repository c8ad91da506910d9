using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.UI.Framework;

namespace Clingshot.Game.Tests.UI;

/// <summary>Where the probe screens of one test write what happens to them, in order.</summary>
public sealed class ScreenJournal : Component
{
    [NonSerialized] public List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines so far, and a fresh start.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}

/// <summary>A screen that writes every framework callback and the engine hooks that matter to the journal.</summary>
public class ScreenProbe : UIBehaviour
{
    public string Label = "";
    public ScreenJournal? journal;

    protected void Write(string what) => journal?.Add(Label + "." + what);

    protected override void OnEnable() => Write("OnEnable");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");

    public override void OnUISpawned() => Write("OnUISpawned");
    public override void OnUIDespawn() => Write("OnUIDespawn");

    // Where the screen stands when it is told it is shown: under its group's holder, with its order set.
    public override void OnUIShow(object[] args) =>
        Write($"OnUIShow({args.Length}) in {Transform.Parent?.Name} at {GetComponent<Canvas>()?.SortingOrder}");

    public override void OnUIClose() => Write("OnUIClose");
    public override void OnUIPause(bool cover) => Write($"OnUIPause({cover})");
    public override void OnUIResume(bool fromCover) => Write($"OnUIResume({fromCover})");
}

/// <summary>A screen shown with a level number and a name, taken by a private typed method.</summary>
public sealed class LevelScreenProbe : ScreenProbe
{
    private void OnUIShowArgs(int level, string name) => Write($"OnUIShowArgs({level}, {name})");
}
