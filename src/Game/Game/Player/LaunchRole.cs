/*
 * Turns a pointer drag into one fling of the ragdoll. Awake gathers the body parts. After that
 * Update drives everything: a press records the start point, looks for the FixedJoint2D that holds
 * on and picks the part to push, held frames run Aim, and the release runs Launch. Aim leaves its
 * result in force_value and final_dir, which Launch spends. The holding joint and the detection
 * flags are shared through ModLogic.
 */
using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Util.Audio;
using Microsoft.Xna.Framework;
using Clingshot.Engine.Devices;

namespace Clingshot.Game.Player;

/// <summary>
/// The fling: a press while the ragdoll holds on arms a launch, holding aims it in slow motion with the aim line,
/// and the release tears the hold off and pushes the ragdoll by one impulse along the drag, as strong as the drag
/// is long (10 to 20 world units).
/// </summary>
public sealed class LaunchRole : Component
{
    public const float MinLength = 10f, MaxLength = 20f;
    public const string LaunchSound = "SoundEffect/fs/1";

    /// <summary>
    /// Multiplies the clamped drag length: at 1 a 15-unit drag gives an impulse of 15, at 2 it
    /// gives 30.
    /// </summary>
    public float force_ratio = 1f;
    public Rigidbody2D[] up_body_points = [];
    public Rigidbody2D[] down_body_points = [];
    [NonSerialized] public Vector3 final_dir;
    [NonSerialized] public Vector3 mouse_world_pos;
    [NonSerialized] public Vector3 mouse_world_pos_v2;
    [NonSerialized] public Vector3 center_pos;
    [NonSerialized] public Vector3 target_pos;
    [NonSerialized] public Vector3 mouse_down_pos;
    [NonSerialized] public Camera? cam_main;
    [NonSerialized] public Rigidbody2D? add_force_point;
    [NonSerialized] public Rigidbody2D? m_rigidbody;
    [NonSerialized] public GameObject[] body_parts = [];
    [NonSerialized] public LineRenderer? line_renderer;
    [SerializeField] private ForceMode _forceMode = ForceMode.up;
    [NonSerialized] public int randomIndex;
    [NonSerialized] public float sign_lenght;
    [NonSerialized] public float force_value;
    /// <summary>
    /// Latched by a press that finds a hold and cleared by Launch, so the frames between go by the
    /// answer at the press.
    /// </summary>
    [NonSerialized] public bool if_has_fixedJoint;

    public ForceMode CurForceMode => _forceMode;

    protected override void Awake()
    {
        m_rigidbody = GetComponent<Rigidbody2D>();
        // The root is a body part too (the trunk): it can hold the ragdoll like any limb, so it is looked at first.
        var parts = new List<GameObject>();
        if (m_rigidbody is not null) parts.Add(GameObject);
        foreach (var child in Transform.Children) parts.Add(child.GameObject);
        body_parts = parts.ToArray();
        var logic = ModLogic.Ins;
        cam_main = logic.Alive()?.camera_player;
        line_renderer = logic.Alive()?.LineRenderer;
        SetLaunchMode(_forceMode);
    }

    private static ModLogic? Logic => ModLogic.Ins;

    protected override void Update()
    {
        var logic = Logic;
        if (logic is null || logic.is_in_win_state) return;
        var cam = cam_main ? cam_main : Camera.Main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(Input.MousePosition);
        mouse_world_pos = new Vector3(world, 0);
        mouse_world_pos_v2 = mouse_world_pos with { Z = 0 };

        if (Input.GetMouseButtonDown(0))
        {
            mouse_down_pos = mouse_world_pos_v2;
            // Must run before JudgeUpOrDownPart, which reads the joint this stores in ModLogic.
            ConfirmFixedJoint();
            JudgeUpOrDownPart();
            logic.is_stop_detection = false;
            logic.is_pause_detection = false;
            if (IsExistFixedJoint()) if_has_fixedJoint = true;
        }

        if (Input.GetMouseButton(0))
        {
            // The pause control holds the pointer: no aiming and no release until it lets go.
            if (logic.down_pause_button) return;
            if (if_has_fixedJoint) Aim(logic);
        }

        if (Input.GetMouseButtonUp(0) && !logic.down_pause_button)
        {
            ModTime.Ins.Alive()?.SetTimeScale(1, true);
            // Set directly as well, so normal speed returns even in a scene without a ModTime.
            Time.TimeScale = 1;
            if (if_has_fixedJoint) Launch(logic);
        }
    }

    private void Aim(ModLogic logic)
    {
        ModTime.Ins.Alive()?.SetTimeScale(0.1f, true);
        if (line_renderer) line_renderer!.Enabled = true;
        var points = _forceMode == ForceMode.down ? down_body_points : up_body_points;
        // If the index is out of range or the part is gone, the line keeps its previous start.
        if (randomIndex < points.Length && points[randomIndex]) center_pos = new Vector3(points[randomIndex].Transform.Position, 0);
        var d = mouse_world_pos_v2 - mouse_down_pos;
        // A 4-unit drag counts as 10 and a 35-unit drag as 20.
        sign_lenght = Math.Clamp(d.Length(), MinLength, MaxLength);
        // Normalizing a zero vector would give NaN; a press without movement gets no direction, so
        // the line collapses onto center_pos.
        var u = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        // From centre (5, 5), a drag of (6, 8) has length 10 and ends the line at (11, 13), or at
        // (-1, -3) when inverted.
        target_pos = logic.is_inverse_launch_dir ? center_pos - u * sign_lenght : center_pos + u * sign_lenght;
        if (line_renderer)
        {
            line_renderer!.PositionCount = 2;
            line_renderer.SetPosition(0, center_pos);
            line_renderer.SetPosition(1, target_pos);
        }
        force_value = sign_lenght;
        // Kept as the raw drag: Launch normalizes and inverts it itself, so inverting it here too
        // would cancel out.
        final_dir = d;
    }

    private void Launch(ModLogic logic)
    {
        // The hold goes before the impulse, or the joint would still resist the push.
        ReleaseAllFixedJoint();
        StopColliderDetection();
        if (line_renderer) line_renderer!.Enabled = false;
        var v = final_dir == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(final_dir);
        if (logic.is_inverse_launch_dir) v = -v;
        // A drag of (30, 40) is clamped from 50 to 20, so at ratio 1 the impulse is (12, 16).
        var impulse = new Vector2(v.X, v.Y) * (force_value * force_ratio);
        // The root body takes the impulse, but at the chosen part's position, so a push off its
        // centre of mass also spins it.
        if (m_rigidbody && add_force_point)
            m_rigidbody!.AddForceAtPosition(impulse, add_force_point!.Position, ForceMode2D.Impulse);
        if_has_fixedJoint = false;
        AudioManager.Ins.Alive()?.SfxPlayer.Alive()?.Play(LaunchSound);
    }

    public void SetLaunchMode(ForceMode forceMode)
    {
        if (forceMode == ForceMode.down && down_body_points.Length > 0)
        {
            // Drawn once per press and kept, so Aim starts the line at the same part that Launch
            // pushes.
            randomIndex = GameRandom.Range(0, down_body_points.Length);
            add_force_point = down_body_points[randomIndex];
        }
        else
        {
            randomIndex = 0;
            add_force_point = up_body_points.Length > 0 ? up_body_points[0] : m_rigidbody;
        }
    }

    /// <summary>
    /// Stores the first hold found, the root before its children. With none, cur_fixed_joint is
    /// left as it was.
    /// </summary>
    private void ConfirmFixedJoint()
    {
        var logic = Logic;
        if (logic is null) return;
        foreach (var part in body_parts)
        {
            if (part && part.GetComponent<FixedJoint2D>() is { } joint && joint)
            {
                logic.cur_fixed_joint = joint;
                return;
            }
        }
    }

    /// <summary>
    /// The push goes to the opposite half: a hold by a part tagged "up_body" selects the lower
    /// points, any other hold the upper. Without a live joint the earlier mode stays.
    /// </summary>
    private void JudgeUpOrDownPart()
    {
        var joint = Logic.Alive()?.cur_fixed_joint;
        if (!joint) return;
        if (joint!.CompareTag("up_body"))
        {
            _forceMode = ForceMode.down;
            SetLaunchMode(ForceMode.down);
        }
        else
        {
            _forceMode = ForceMode.up;
            SetLaunchMode(ForceMode.up);
        }
    }

    public bool IsExistFixedJoint()
    {
        foreach (var part in body_parts)
            if (part && part.GetComponent<FixedJoint2D>() is { } joint && joint) return true;
        return false;
    }

    private void ReleaseAllFixedJoint()
    {
        foreach (var part in body_parts)
        {
            if (!part) continue;
            // Takes all joints of the part, since a second one left behind would keep holding.
            foreach (var joint in part.GetComponents<FixedJoint2D>())
                // At once, so a contact in this frame's steps cannot see the old hold as still there.
                DestroyImmediate(joint);
        }
    }

    private void StopColliderDetection()
    {
        // An older DisableCollider still waiting would end the new pause early: after a relaunch
        // 0.06 seconds later, only 0.04 seconds would remain. This stops every coroutine of this
        // component, not just that one.
        StopAllCoroutines();
        StartCoroutine(DisableCollider());
    }

    private IEnumerator DisableCollider()
    {
        if (Logic is { } logic) logic.is_pause_detection = true;
        yield return new WaitForSeconds(0.1f);
        // Looked up again, because the controller may have gone or been replaced during the wait.
        if (Logic is { } after) after.is_pause_detection = false;
    }
}
