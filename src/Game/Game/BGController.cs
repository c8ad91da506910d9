using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game;

/// <summary>
/// The background behind the level: a picture with a two-colour vertical tint, both changing every ten levels, whose
/// texture scrolls sideways as the view moves. Boards copy <see cref="CulSp"/>, <see cref="C1"/> and <see cref="C2"/>.
/// </summary>
public sealed class BGController : Singleton<BGController>
{
    public Image? image;
    public Camera? ca;
    public float standard = 500f;
    public Color[] tops = [];
    public Color[] bottoms = [];
    public Sprite[] sprites = [];

    [NonSerialized] public Sprite? CulSp;
    [NonSerialized] public Color C1, C2;

    /// <summary>Picture and colour indices for a level: every ten levels step 13 places through the table.</summary>
    public static (int Picture, int Colour) Choose(int level, int colours, int pictures)
    {
        int k = level / 10 * 13;
        int a = k % (colours * pictures);
        return (a / 10, a % 10);
    }

    public void ChangeBG(int level)
    {
        if (tops.Length == 0 || sprites.Length == 0) return;
        var (picture, colour) = Choose(level, tops.Length, sprites.Length);
        CulSp = sprites[picture];
        C1 = tops[colour];
        C2 = bottoms[colour];
        if (image is not { } img || !img) return;
        img.Sprite = CulSp;
        var m = img.Material ??= new Material();
        m.SetColor(Material.GradientTop, C1);
        m.SetColor(Material.GradientBottom, C2);
    }

    public void Show(bool isShow)
    {
        if (ca) ca!.GameObject.SetActive(isShow);
    }

    /// <summary>The scroll of an offset: its remainder after whole repeats, as a signed fraction of one repeat.</summary>
    public static float ScrollFraction(float offset, float standard) =>
        (offset - standard * MathF.Truncate(offset / standard)) / standard;

    public void MoveBG(float offsetx, float offsety)
    {
        if (image is not { } img || !img) return;
        var m = img.Material ??= new Material();
        m.SetFloat(Material.OffsetX, ScrollFraction(offsetx, standard));
        m.SetFloat(Material.OffsetY, ScrollFraction(offsety, standard));
    }
}
