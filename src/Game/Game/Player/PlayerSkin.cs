/*
 * Loads the sheet of a skin index through Atlas and gives each renderer the sprite whose name
 * belongs to its place in the array.
 */
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;

namespace Clingshot.Game.Player;

/// <summary>Dresses the ragdoll: renderer i gets the sprite of body part i from the skin's sheet.</summary>
public sealed class PlayerSkin : Component
{
    public SpriteRenderer[] body_parts_render = [];

    /// <summary>
    /// The keys are places in body_parts_render, so both must keep the same order; note that
    /// thigh_2 comes before thigh_1.
    /// </summary>
    [NonSerialized] public readonly Dictionary<int, string> bodyPartsName = new()
    {
        [0] = "body", [1] = "head", [2] = "upper_arm_1", [3] = "upper_arm_2", [4] = "lower_arm_1", [5] = "lower_arm_2",
        [6] = "thigh_2", [7] = "thigh_1", [8] = "leg_1", [9] = "leg_2", [10] = "foot_1", [11] = "foot_2",
    };

    /// <summary>The sheet path of a zero-based skin index.</summary>
    public static string AtlasPath(int roleIndex) => "RoleAtlas/Role_" + roleIndex.ToString(CultureInfo.InvariantCulture);

    public void SetCurPlayerSkin(int roleIndex)
    {
        // A negative index undresses the ragdoll without loading a sheet.
        if (roleIndex < 0)
        {
            foreach (var r in body_parts_render) if (r) r.Sprite = null;
            return;
        }
        var atlas = Atlas.Load(AtlasPath(roleIndex));
        for (int i = 0; i < body_parts_render.Length; i++)
        {
            var r = body_parts_render[i];
            if (!r) continue;
            // A missing sheet, a place without a name or a name not in the sheet clears the
            // renderer, so no sprite of the former skin stays on.
            r.Sprite = atlas is not null && bodyPartsName.TryGetValue(i, out var name) ? atlas.GetSprite(name) : null;
        }
    }
}
