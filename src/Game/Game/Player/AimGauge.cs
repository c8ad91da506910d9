using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Player;

/// <summary>
/// Reads the aim line as a strength gauge: a faint track shows the whole window a drag can reach, a tick marks where
/// it starts, and the line itself is as long as the fling is strong and warms from pale green through yellow to
/// orange; at the cap it turns red and the end of the track lights up, so a drag past it visibly gains nothing.
/// </summary>
public sealed class AimGauge : Component
{
    public static readonly Color Weak = new(190, 255, 170, 235), Middle = new(255, 232, 90, 240),
        Strong = new(255, 150, 40, 245), Capped = new(255, 60, 50, 250), Track = new(255, 255, 255, 70);

    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public LineRenderer? track, startTick, capTick;

    /// <summary>Where the last shown drag sat in the window, 0 at its start to 1 at the cap.</summary>
    [NonSerialized] public float strength;
    [NonSerialized] public bool atCap;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        int order = line.Alive()?.SortingOrder ?? 300;
        track = Part("Track", 0.05f, order - 1);
        startTick = Part("StartTick", 0.04f, order - 1);
        capTick = Part("CapTick", 0.07f, order + 1);
    }

    private LineRenderer Part(string name, float width, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var lr = go.AddComponent<LineRenderer>();
        lr.PositionCount = 2;
        lr.SetWidth(width, width);
        lr.SortingOrder = order;
        lr.Enabled = false;
        return lr;
    }

    protected override void LateUpdate()
    {
        bool shown = line && line!.Enabled && line.PositionCount >= 2;
        var role = ModLogic.Ins.Alive()?.CurPlayer.Alive()?.GetComponent<LaunchRole>();
        if (!shown || role is null)
        {
            Show(false);
            return;
        }
        var from = line!.GetPosition(0);
        var to = line.GetPosition(1);
        float length = Vector2.Distance(from, to);
        if (length < 1e-4f)
        {
            Show(false);
            return;
        }
        var u = (to - from) / length;
        var across = new Vector2(-u.Y, u.X) * 0.28f;
        strength = Math.Clamp((length - LaunchRole.MinLength) / (LaunchRole.MaxLength - LaunchRole.MinLength), 0, 1);
        // The drag itself (not the clamped length) tells whether the player has pulled past the cap.
        atCap = new Vector2(role.final_dir.X, role.final_dir.Y).Length() >= LaunchRole.MaxLength;
        var colour = atCap ? Capped : strength < 0.5f
            ? Color.Lerp(Weak, Middle, strength * 2) : Color.Lerp(Middle, Strong, (strength - 0.5f) * 2);
        line.SetColors(colour, colour * 0.55f);

        var start = from + u * LaunchRole.MinLength;
        var cap = from + u * LaunchRole.MaxLength;
        Set(track!, from, cap, Track);
        Set(startTick!, start - across * 0.6f, start + across * 0.6f, Track * 2);
        Set(capTick!, cap - across, cap + across, atCap ? Capped : Track * 2);
        Show(true);
    }

    private static void Set(LineRenderer lr, Vector2 a, Vector2 b, Color c)
    {
        lr.SetPosition(0, a);
        lr.SetPosition(1, b);
        lr.SetColors(c, c);
    }

    private void Show(bool on)
    {
        if (track) track!.Enabled = on;
        if (startTick) startTick!.Enabled = on;
        if (capTick) capTick!.Enabled = on;
    }
}
