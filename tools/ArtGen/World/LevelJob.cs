using ArtGen.Core;

namespace ArtGen.World;

/// Every picture a level is built from, under "Level/".
public sealed class LevelJob : IArtJob
{
    public string Group => "Level";

    public void Run(ArtContext ctx)
    {
        ctx.SaveSheet("Level/Surfaces", [.. Surfaces.SurfaceSprites()]);
        ctx.SaveSheet("Level/Pillars", [.. Surfaces.PillarSprites()]);
        ctx.SaveSheet("Level/Props", [.. Props.Sprites()]);
        ctx.SaveSheet("Level/Coin", [.. Pickups.CoinSprites()]);
        ctx.SaveSheet("Level/Goal", [.. Pickups.GoalSprites()]);

        // Pictures that are repeated over an area are single files, so they can wrap as textures.
        ctx.SavePng("Level/FallZone", Pickups.FallZone());
        ctx.SaveSpriteMeta("Level/FallZone", 0.5f, 1f, [0, 0, 0, 48]);
        ctx.SavePng("Level/WindZone", Pickups.WindZone());
        ctx.SavePng("Level/Rope", Pickups.Rope());
        ctx.SavePng("Level/Spikes", Props.Spikes(128));
        ctx.SaveSpriteMeta("Level/Spikes", 0.5f, 0f, null);
        foreach (var (name, colour, w, h) in Pickups.Jellies)
            ctx.SavePng("Level/Soft/" + name, Pickups.Jelly(colour, w, h));
    }
}
