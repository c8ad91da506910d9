using System.Collections;
using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Core;
using Clingshot.Engine.Physics;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using Clingshot.Engine.Devices;

namespace Clingshot.Engine.Tests.Integration;

/// <summary>
/// The slice's play controller on the ragdoll's root: a press while stuck arms a launch and slows time, the drag
/// aims (aim line from the trunk), the release restores time, lets go and flings every part by one impulse.
/// </summary>
public sealed class SlicePlay : Component
{
    public float ForceRatio = 12f;
    public Rigidbody2D? Body;
    public AudioClip? LaunchSound;

    [NonSerialized] public LineRenderer? AimLine;
    [NonSerialized] public Text? CoinText;
    [NonSerialized] public int Coins, Passes, Fails, Launches, Sticks;
    [NonSerialized] public FixedJoint2D? Hold;
    [NonSerialized] public bool Won;

    [NonSerialized] private readonly List<Rigidbody2D> _parts = new();
    [NonSerialized] private Vector2 _downPos, _finalDir;
    [NonSerialized] private float _strength;
    [NonSerialized] private bool _armed, _stopDetection, _pauseDetection;
    [NonSerialized] private Coroutine? _pause;

    public IReadOnlyList<Rigidbody2D> Parts => _parts;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<Rigidbody2D>() is { } rb) _parts.Add(rb);
        // A ragdoll's parts never push each other; joined pairs are kept apart by their hinges anyway.
        Physics2D.IgnoreLayerCollision(SliceRagdoll.Layer, SliceRagdoll.Layer);
    }

    public bool CanStick => !_stopDetection && !_pauseDetection && !Won && Enabled && !(Hold is { } h && h);

    /// <summary>Holds <paramref name="part"/> to what it touched; called from the contact report, after the step.</summary>
    public void Stick(Rigidbody2D part, Collision2D contact)
    {
        if (!CanStick) return;
        _stopDetection = true;
        Hold = part.GameObject.AddComponent<FixedJoint2D>();
        Hold.ConnectedBody = contact.Rigidbody;
        if (contact.ContactCount > 0) Hold.Anchor = part.Transform.InverseTransformPoint(contact.GetContact(0).Point);
        Sticks++;
    }

    public void AddCoin()
    {
        Coins++;
        // The counter rolls up to the new total and gives a little bounce, in real time so slow motion does not drag it.
        if (CoinText is not { } text || !text) return;
        text.CountTo(Coins - 1, Coins, 0.3f).SetUpdate(true);
        text.Transform.ShakeScale(0.3f, 0.2f).SetUpdate(true);
    }

    protected override void Update()
    {
        if (Won) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var pointer = cam.ScreenToWorldPoint(Input.MousePosition);
        if (Input.GetMouseButtonDown(0))
        {
            _downPos = pointer;
            _stopDetection = _pauseDetection = false;
            if (Hold is { } h && h) _armed = true;
        }
        if (Input.GetMouseButton(0) && _armed)
        {
            Time.TimeScale = 0.1f;
            Time.FixedDeltaTime = 0.02f * 0.1f;
            var d = pointer - _downPos;
            _strength = Math.Clamp(d.Length(), 10, 20);
            _finalDir = d;
            var from = Body!.Position;
            var u = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
            if (AimLine)
            {
                AimLine!.Enabled = true;
                AimLine.SetPositions([from, from + u * _strength * 0.2f]);
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            Time.TimeScale = 1;
            Time.FixedDeltaTime = 0.02f;
            if (_armed) Launch();
        }
    }

    private void Launch()
    {
        _armed = false;
        foreach (var rb in _parts)
            if (rb.GetComponent<FixedJoint2D>() is { } j) Destroy(j);
        Hold = null;
        if (_pause is not null) StopCoroutine(_pause);
        _pause = StartCoroutine(PauseDetection());
        if (AimLine) AimLine!.Enabled = false;
        var dir = _finalDir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(_finalDir);
        float total = 0;
        foreach (var rb in _parts) total += rb.Mass;
        // One impulse for the whole ragdoll, shared by mass so it leaves as one piece.
        var impulse = dir * _strength * ForceRatio;
        foreach (var rb in _parts) rb.AddForce(impulse * (rb.Mass / total), ForceMode2D.Impulse);
        GetComponent<AudioSource>()?.PlayOneShot(LaunchSound);
        Launches++;
    }

    private IEnumerator PauseDetection()
    {
        _pauseDetection = true;
        yield return new WaitForSeconds(0.1f);
        _pauseDetection = false;
    }
}

/// <summary>On every body part: the first touch of an "Obstacle" holds the ragdoll.</summary>
public sealed class SliceCling : Component, ICollisionEnter2D
{
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Obstacle")) return;
        if (GetComponentInParent<SlicePlay>() is { } play) play.Stick(GetComponent<Rigidbody2D>()!, collision);
    }
}

/// <summary>Dresses the ragdoll in a skin by taking each part's sprite of the same name from the skin's sheet.</summary>
public sealed class SliceSkin : Component
{
    public int Skin;

    public void Dress(int skin)
    {
        var atlas = Resources.Load<SpriteAtlas>($"RoleAtlas/Role_{skin}") ?? throw new FileNotFoundException($"no skin {skin}");
        foreach (var r in GetComponentsInChildren<SpriteRenderer>())
            r.Sprite = atlas.GetSprite(r.GameObject.Name) ?? throw new InvalidOperationException($"skin {skin} has no {r.GameObject.Name}");
        Skin = skin;
    }
}

internal static class BodyPart
{
    public static bool Is(Component c) => c.CompareTag("up_body") || c.CompareTag("down_body");
}

/// <summary>The goal: the first body part that enters passes, once.</summary>
public sealed class SliceGoal : Component, ITriggerEnter2D
{
    [NonSerialized] public bool Passed;
    [NonSerialized] public readonly List<(string Part, double At)> Entries = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!BodyPart.Is(other)) return;
        Entries.Add((other.GameObject.Name, Time.FixedTime));
        if (Passed || other.GetComponentInParent<SlicePlay>() is not { } play) return;
        Passed = true;
        play.Passes++;
        play.Won = true;
    }
}

/// <summary>The water below the level: a body part that falls in fails the run and stops the controls.</summary>
public sealed class SliceFallOut : Component, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!BodyPart.Is(other) || other.GetComponentInParent<SlicePlay>() is not { } play || !play.Enabled) return;
        play.Fails++;
        play.Enabled = false;
    }
}

/// <summary>A coin: picked up by the first body part that touches it, then gone.</summary>
public sealed class SliceCoin : Component, ITriggerEnter2D
{
    [NonSerialized] public bool Picked;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Picked || !BodyPart.Is(other) || other.GetComponentInParent<SlicePlay>() is not { } play) return;
        Picked = true;
        play.AddCoin();
        Destroy(GameObject);
    }
}

/// <summary>Plays sprite frames forth and back on the object's renderer (the coin's spin).</summary>
public sealed class SliceSpin : Component
{
    public Sprite[] Frames = [];
    public float FrameTime = 0.06f;

    protected override void Update()
    {
        if (Frames.Length == 0 || GetComponent<SpriteRenderer>() is not { } r) return;
        int cycle = Math.Max(1, Frames.Length * 2 - 2);
        int i = (int)(Time.TimeSinceStart / FrameTime) % cycle;
        r.Sprite = Frames[i < Frames.Length ? i : cycle - i];
    }
}
