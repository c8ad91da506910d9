using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.Tweening;

namespace Clingshot.UI.Dialogs;

/// <summary>
/// The turnplate of supply bags. Its shuffle animation calls <see cref="StartHide"/> (the bags gather) and
/// <see cref="ShowSkin"/> (one bag, drawn at random, opens); the "ReStart" trigger plays it again.
/// </summary>
public sealed class TurnplateDialog : Component
{
    public const float GatherTime = 0.1f;

    [NonSerialized] public List<Bag> bags = new();
    public AnimationCurve? curve;
    public float interval = 0.05f;

    /// <summary>The bag opened by the last <see cref="ShowSkin"/>.</summary>
    [NonSerialized] public int picked = -1;

    protected override void Start() => FindBags();

    private void FindBags()
    {
        if (bags.Count == 0) bags.AddRange(GetComponentsInChildren<Bag>(true));
    }

    public void StartHide()
    {
        FindBags();
        foreach (var bag in bags) bag.Transform.LocalMoveTo(Microsoft.Xna.Framework.Vector2.Zero, GatherTime);
    }

    public void ShowSkin()
    {
        FindBags();
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        if (bags.Count == 0) return;
        picked = GameRandom.Range(0, bags.Count);
        for (int i = 0; i < bags.Count; i++)
        {
            if (i == picked) bags[i].ShowOff(curve);
            else bags[i].Hide(null);
        }
    }

    /// <summary>The start of every shuffle: the bags hidden by the last draw are shown again.</summary>
    public void RevealBags()
    {
        FindBags();
        foreach (var bag in bags) bag.Reveal();
    }
}
