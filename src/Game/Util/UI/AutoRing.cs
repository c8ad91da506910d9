using System.Collections;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Util.UI;

/// <summary>
/// The ring transition: a picture over the screen with a round hole that grows to reveal what is below, or shrinks
/// to cover it. The slider is the hole's radius in canvas units, from 0 (covered) to <see cref="MaxSlider"/>
/// (revealed: 2500 opens any screen).
/// </summary>
public sealed class AutoRing : Component
{
    public Image? pic;
    public float rSpeed = 2500;
    public float MaxSlider = 2500;

    [NonSerialized] private float _slider;
    [NonSerialized] private Coroutine? _running;
    [NonSerialized] private Material? _ownMaterial;

    /// <summary>Where the transition stands, 0 covered to <see cref="MaxSlider"/> revealed (the last step may pass it).</summary>
    public float Slider => _slider;

    /// <summary>Seconds a full reveal or cover takes.</summary>
    public float Duration => MaxSlider / rSpeed;

    /// <summary>Starts revealing; returns how long it takes. Touches go through the picture from now on.</summary>
    public float StartPicShow()
    {
        var p = Pic();
        p.RaycastTarget = false;
        Run(Reveal());
        return Duration;
    }

    /// <summary>Starts covering; returns how long it takes. The picture blocks touches from now on.</summary>
    public float StartPicHide()
    {
        var p = Pic();
        p.RaycastTarget = true;
        Run(Cover());
        return Duration;
    }

    public void Open() { Stop(); Write(MaxSlider); }
    public void Close() { Stop(); Write(0); }

    private IEnumerator Reveal()
    {
        Write(0, centre: true);
        while (_slider < MaxSlider)
        {
            Write(_slider + rSpeed * Time.DeltaTime);
            yield return null;
        }
        _running = null;
    }

    private IEnumerator Cover()
    {
        Write(MaxSlider, centre: true);
        while (_slider > 0)
        {
            Write(_slider - rSpeed * Time.DeltaTime);
            yield return null;
        }
        _running = null;
    }

    // One transition at a time: a cover asked for during a reveal takes over from it.
    private void Run(IEnumerator routine)
    {
        Stop();
        _running = StartCoroutine(routine);
    }

    private void Stop()
    {
        StopCoroutine(_running);
        _running = null;
    }

    private void Write(float slider, bool centre = false)
    {
        _slider = slider;
        var m = Material();
        if (centre) m.SetVector(Engine.Rendering.Material.Center, Vector4.Zero);
        m.SetFloat(Engine.Rendering.Material.Slider, slider);
    }

    private Image Pic() => pic.Alive() ?? throw new InvalidOperationException($"{GameObject.Name}: {nameof(AutoRing)}.{nameof(pic)} is not set");

    // An own copy on first use: the template's material may be a shared asset that other pictures draw with.
    private Material Material()
    {
        var p = Pic();
        if (_ownMaterial is null || !ReferenceEquals(p.Material, _ownMaterial))
            p.Material = _ownMaterial = p.Material is null ? new Material() : new Material(p.Material);
        return _ownMaterial;
    }
}
