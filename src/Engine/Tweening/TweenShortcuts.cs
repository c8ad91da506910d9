/*
 * Turns a component and an end value into a tween registered with the current runtime's
 * TweenSystem, which advances it after Update. Value shortcuts hand a getter and setter closure to
 * Make and shakes hand a Vector2 pair to Shake; both stamp the target and property key that
 * TweenSystem.Replace compares. Calling a shortcut does not fix the start value: Tweener reads the
 * getter when the tween starts, so a delayed one begins from whatever is there by then. A runtime
 * must be current on the calling thread, or Tweens throws.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tweening;

/// <summary>
/// Ready-made tweens of placements, colours and opacity; each belongs to the component it changes and names the
/// <see cref="Tween.Property"/> it writes (moves "Position", scales "Scale", turns "Rotation", shakes the one they
/// shake), so a tween told to replace ends the one that would fight it.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Replacement compares the property strings exactly, so shortcuts that should end one another
    /// must pass the same key and the same target. The end value is absolute unless the caller
    /// chains SetRelative, and a negative duration counts as 0.
    /// </summary>
    private static Tweener<T> Make<T>(object target, string property, Func<T> get, Action<T> set, T end, float duration)
    {
        var t = Tweens.To(get, set, end, duration);
        // To has already queued the tween, but it advances only in the system's AfterUpdate, so
        // target and property are in place before its first step.
        t.SetTarget(target);
        t.Property = property;
        return t;
    }

    // ---- transforms ----

    public static Tweener<Vector2> MoveTo(this Transform t, Vector2 end, float duration) =>
        Make(t, "Position", () => t.Position, v => t.Position = v, end, duration);

    /// <summary>
    /// Shares its key with MoveTo, since the world and local positions move the same transform.
    /// </summary>
    public static Tweener<Vector2> LocalMoveTo(this Transform t, Vector2 end, float duration) =>
        Make(t, "Position", () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the position on each step and changes X alone, so a Y tween can run
    /// alongside. The key "Position.X" differs from "Position", so replacing one does not end the
    /// other.
    /// </summary>
    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Make(t, "Position.X", () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Make(t, "Position.Y", () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static Tweener<Vector2> ScaleTo(this Transform t, Vector2 end, float duration) =>
        Make(t, "Scale", () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Tweener<Vector2> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector2(end), duration);

    /// <summary>Turns the local rotation to <paramref name="degrees"/> (counter-clockwise, no wrapping).</summary>
    public static Tweener<float> RotateTo(this Transform t, float degrees, float duration) =>
        Make(t, "Rotation", () => t.LocalRotation, v => t.LocalRotation = v, degrees, duration);

    public static Tweener<Vector2> AnchorPosTo(this RectTransform r, Vector2 end, float duration) =>
        Make(r, "Position", () => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration);

    public static Tweener<Vector2> SizeTo(this RectTransform r, Vector2 end, float duration) =>
        Make(r, "Size", () => r.SizeDelta, v => r.SizeDelta = v, end, duration);

    // ---- colours and opacity ----

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Make(g, "Color", () => g.Color, v => g.Color = v, end, duration);

    /// <summary>
    /// Blends all four channels, alpha included, under a key separate from the "Alpha" of FadeTo.
    /// </summary>
    public static Tweener<Color> ColorTo(this SpriteRenderer r, Color end, float duration) =>
        Make(r, "Color", () => r.Color, v => r.Color = v, end, duration);

    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Make(g, "Alpha", () => g.Alpha, v => g.Alpha = v, alpha, duration);

    /// <summary>
    /// Opacity is stored as a byte: 0.5 becomes 127.5, rounds to 128 and reads back as about 0.502.
    /// The clamp matters when v leaves 0 to 1, as in the second pass of an incremental 0 to 1 fade,
    /// which runs from 1 to 2: at 1.2 the product is 306, which a bare cast would wrap to 50
    /// instead of holding 255.
    /// </summary>
    public static Tweener<float> FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        Make(r, "Alpha", () => r.Color.A / 255f, v => r.Color = r.Color with { A = (byte)Math.Clamp(MathF.Round(v * 255), 0, 255) }, alpha, duration);

    public static Tweener<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Make(g, "Alpha", () => g.Alpha, v => g.Alpha = v, alpha, duration);

    /// <summary>Counts a number shown on a text up or down (whole numbers).</summary>
    public static Tweener<float> CountTo(this Text text, int from, int to, float duration) =>
        Make(text, "Text", () => (float)from, v => text.Value = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture), to, duration);

    // ---- shakes ----

    /// <summary>Shakes the local position around where it is, ending there.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(t, "Position", () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut);

    public static ShakeTweener ShakeScale(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(t, "Scale", () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// Equal strength on both axes; a call that gives only a duration binds here, because the other
    /// overload requires a strength.
    /// </summary>
    public static ShakeTweener ShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (degrees) around where it is.</summary>
    public static ShakeTweener ShakeRotation(this Transform t, float duration, float strength = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(t, "Rotation", () => new Vector2(t.LocalRotation, 0), v => t.LocalRotation = v.X, duration, new Vector2(strength, 0), vibrato, randomness, fadeOut);

    /// <summary>
    /// Works on Vector2 only, so a single number such as the rotation travels in X with a strength
    /// of 0 in Y.
    /// </summary>
    private static ShakeTweener Shake(object target, string property, Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
    {
        var s = new ShakeTweener(get, set, duration, strength, vibrato, randomness, fadeOut);
        s.SetTarget(target);
        s.Property = property;
        s.SetEase(Ease.Linear);
        // Registered last, once target, key and ease are set; the caller may still chain another
        // ease, as the tween first advances in a later AfterUpdate.
        return Tweens.Register(s);
    }

    /// <summary>Kills the tweens of this object's components and of the object itself.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
