using System.Collections;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Devices;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Tests.Content;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Integration;

/// <summary>
/// A new game programmer's first afternoon, written the way docs/engine.md teaches: a hinged figure, a goal trigger
/// and a button, all from JSON templates; the button punches; a drag slows the game down while a real-time wait and
/// a real-time tween run side by side; the release flings the figure into the goal.
/// </summary>
public sealed class ProbeTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public ProbeTests()
    {
        _content.Write("Probe/Figure", """
            { "$schema": "../../docs/templates.schema.json", "name": "Figure",
              "components": [
                { "type": "Rigidbody2D", "Mass": 1 },
                { "type": "BoxCollider2D", "Size": [0.5, 1] },
                { "type": "ProbeLauncher", "ImpulsePerPixel": 0.1 } ],
              "children": [
                { "name": "Leg", "position": [0, -0.8],
                  "components": [
                    { "type": "Rigidbody2D", "Mass": 1 },
                    { "type": "BoxCollider2D", "Size": [0.3, 0.6] },
                    { "type": "HingeJoint2D", "ConnectedBody": { "ref": "" }, "Anchor": [0, 0.3],
                      "UseLimits": true, "Limits": { "Min": -30, "Max": 30 } } ] } ] }
            """);
        _content.Write("Probe/Goal", """
            { "name": "Goal", "position": [4, 1.75],
              "components": [ { "type": "BoxCollider2D", "Size": [2, 2.5], "IsTrigger": true }, { "type": "ProbeGoal" } ] }
            """);
        _content.Write("Probe/Hud", """
            { "name": "Hud", "components": [ { "type": "Canvas" }, { "type": "ProbeHud" } ],
              "children": [
                { "name": "Punch", "components": [
                  { "type": "RectTransform", "SizeDelta": [200, 100], "AnchoredPosition": [0, 300] },
                  { "type": "Image" },
                  { "type": "Button", "OnClick": [ { "ref": "", "component": "ProbeHud", "method": "Punch" } ] } ] } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Figure_button_slow_motion_and_fling_work_together()
    {
        using var host = _content.Host();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector2(0, -0.25f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 0.5f);
        var figure = EngineObject.Instantiate(Resources.Load<GameObject>("Probe/Figure")!);
        figure.Transform.Position = new Vector2(0, 1.2f);
        var goal = EngineObject.Instantiate(Resources.Load<GameObject>("Probe/Goal")!).GetComponent<ProbeGoal>()!;
        var hud = EngineObject.Instantiate(Resources.Load<GameObject>("Probe/Hud")!).GetComponent<ProbeHud>()!;
        var steps = new GameObject("Steps").AddComponent<StepCounter>();
        var launcher = figure.GetComponent<ProbeLauncher>()!;
        var hinge = figure.Transform.Find("Leg")!.GetComponent<HingeJoint2D>()!;
        host.Step(60);

        // Two quick presses of the button: the second punch replaces the first, so the button comes back to rest.
        var button = hud.Transform.Find("Punch")!;
        host.Click(button.GetComponent<Button>()!);
        host.Step(3);
        host.Click(button.GetComponent<Button>()!);
        Assert.Equal(2, hud.Punches);
        host.Step(30);
        Assert.Equal(1f, button.LocalScale.X, 4);

        // Press beside the button and drag: slow motion starts, with a real-time wait and tween of the same length.
        host.PointerDown(new Vector2(100, 100));
        host.Step();
        for (int i = 1; i <= 7; i++) { host.PointerMove(new Vector2(100 + 10 * i, 100 + 10 * i)); host.Step(); }
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.True(launcher.SlowFrame > 0, "the drag never slowed the game");
        Assert.InRange(steps.StepsIn(launcher.SlowFrame), 0, 1);      // no burst of small steps owed at full speed
        host.Step(40);
        Assert.True(launcher.WaitEndedFrame > 0 && launcher.TweenEndedFrame > 0, "real-time wait or tween never ended in slow motion");
        Assert.Equal(launcher.WaitEndedFrame, launcher.TweenEndedFrame);
        Assert.InRange(launcher.WaitEndedFrame - launcher.SlowFrame, 29, 31);   // 0.5 s of real time at 60 frames a second
        Assert.Empty(goal.Entries);

        // The release flings the figure along the drag, into the goal: one report per collider that enters.
        host.PointerUp();
        float worstExcess = 0;
        host.RunUntil(() =>
        {
            worstExcess = MathF.Max(worstExcess, MathF.Max(hinge.Limits.Min - hinge.JointAngle, hinge.JointAngle - hinge.Limits.Max));
            return goal.Entries.Count >= 2;
        }, maxFrames: 240);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["Figure", "Leg"], goal.Entries.Order());
        Assert.True(worstExcess < 5, $"the hinge went {worstExcess} degrees past its limit");
    }
}

/// <summary>Flings its body along a drag; slows the game while the drag is held, as the game's aiming does.</summary>
public sealed class ProbeLauncher : Component
{
    public float ImpulsePerPixel = 0.05f;
    [NonSerialized] public int SlowFrame, WaitEndedFrame, TweenEndedFrame;
    [NonSerialized] private Vector2 _from;
    [NonSerialized] private bool _held;
    [NonSerialized] private float _tweened;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) { _from = Input.MousePosition; _held = true; }
        if (_held && Input.GetMouseButton(0) && SlowFrame == 0 && Vector2.Distance(_from, Input.MousePosition) > 5)
        {
            Time.TimeScale = 0.1f;
            Time.FixedDeltaTime = 0.002f;
            SlowFrame = Time.FrameCount;
            StartCoroutine(RealTimeWait());
            Tweens.To(() => _tweened, v => _tweened = v, 1f, 0.5f).SetUpdate(true).OnComplete(() => TweenEndedFrame = Time.FrameCount);
        }
        if (_held && Input.GetMouseButtonUp(0))
        {
            _held = false;
            Time.TimeScale = 1;
            Time.FixedDeltaTime = 0.02f;
            GetComponent<Rigidbody2D>()!.AddForce((Input.MousePosition - _from) * ImpulsePerPixel, ForceMode2D.Impulse);
        }
    }

    private IEnumerator RealTimeWait()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        WaitEndedFrame = Time.FrameCount;
    }
}

/// <summary>Names every collider that enters: reports come per collider, not per body.</summary>
public sealed class ProbeGoal : Component, ITriggerEnter2D
{
    [NonSerialized] public List<string> Entries = [];
    public void OnTriggerEnter2D(Collider2D other) => Entries.Add(other.Name);
}

/// <summary>The button's target: a punch that replaces a running one instead of stacking on it.</summary>
public sealed class ProbeHud : Component
{
    [NonSerialized] public int Punches;

    public void Punch()
    {
        Punches++;
        Transform.Find("Punch")!.ScaleTo(1.2f, 0.1f).SetLoops(2, LoopType.Yoyo).SetReplace();
    }
}

/// <summary>Physics steps run in each frame.</summary>
public sealed class StepCounter : Component
{
    private readonly Dictionary<int, int> _steps = [];
    protected override void FixedUpdate() => _steps[Time.FrameCount] = StepsIn(Time.FrameCount) + 1;
    public int StepsIn(int frame) => _steps.GetValueOrDefault(frame);
}
