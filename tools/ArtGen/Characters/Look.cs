namespace ArtGen.Characters;

public enum Pattern { None, StripesH, StripesV, Plaid, Dots, Flowers, Stars, Bandage, Circuit, Cracks, Patches, Camo, Checks, Ribs, Scales, Galaxy, Crystal, Fur, Torn }
public enum Sleeve { None, Short, Long }
public enum ShoeKind { Sneaker, Boot, Clown, Flipper, Armored, Paw, Bare, Rocket }
public enum HeadShape { Round, Robot, Pumpkin, Rock, Crystal }
public enum Eyes { Dots, Happy, Angry, Sleepy, Sunglasses, Glasses, Goggles, Alien, Cross, Visor, Frog, Mask, Glow, Patch, Slit, Monocle, Button, Hollow, Panda }
public enum Mouth { Smile, Grin, Open, Flat, Fangs, Stitched, None, Beak, Carved, Teeth, Snout, Whiskers, Speaker, Frown }
public enum Hair { None, Short, Spiky, Mohawk, Long, Pigtails, Wild, Curly, Slick, Rainbow, Bob, Flame }
public enum Hat
{
    None, Cap, CapBack, Beanie, Pompom, TopHat, StrawHat, Cowboy, Fedora, Beret, Chef, HardHat, FireHelmet,
    PoliceCap, SailorHat, Crown, Wizard, Viking, KnightHelm, Dome, DiveHelmet, NinjaHood, Bandana, Headband,
    Hood, RainHat, Headgear, HeadMirror, Tiara, Cowl, Visor, Halo, Pirate, Leaf, Carrot,
}
public enum Ears { None, Cat, Bear, Bunny, Horns, Antenna, Antennae, Tufts, Bolts, DinoSpikes, Penguin, Fins }
public enum Emblem { None, Heart, Star, Bolt, Number, Skull, Moon, Flame, Gem, Owl, Cross, Anchor, Badge, Core, Flower, Planet, Bow, Comet }
public enum Extra { None, Blush, ClownNose, Beard, Moustache, Freckles, Stitches, Whiskers, Scar, Paint, Carrot, Bolt }

/// The whole costume of one skin. Colours are 0xRRGGBB.
public sealed record Look
{
    public required string Name { get; init; }
    public required int Level { get; init; }

    public uint Skin { get; init; } = 0xF7C9A2;
    public uint Shirt { get; init; } = 0xE8483F;
    public Pattern ShirtPattern { get; init; }
    public uint ShirtPattern2 { get; init; } = 0xFFFFFF;
    public Sleeve Sleeves { get; init; } = Sleeve.Short;
    /// Gloves or mitts; none shows bare hands in the skin colour.
    public uint? Gloves { get; init; }
    public bool BigGloves { get; init; }

    public uint Pants { get; init; } = 0x3C6FC4;
    public Pattern PantsPattern { get; init; }
    public uint PantsPattern2 { get; init; } = 0xFFFFFF;
    public bool Shorts { get; init; }
    public uint? Socks { get; init; }
    public uint Shoes { get; init; } = 0xF4F4F4;
    public uint Sole { get; init; } = 0xFFFFFF;
    public ShoeKind ShoeKind { get; init; }
    /// Boots reach up the shin.
    public bool TallBoots { get; init; }

    public uint? Belt { get; init; }
    public uint? Buckle { get; init; }
    public Emblem Emblem { get; init; }
    public uint EmblemColor { get; init; } = 0xFFD34A;
    public uint EmblemInk { get; init; } = 0xFFFFFF;
    public string EmblemText { get; init; } = "10";
    /// A bib, apron, vest or open coat over the shirt.
    public uint? Vest { get; init; }
    public bool OpenCoat { get; init; }
    public bool Overalls { get; init; }
    public uint? Collar { get; init; }
    /// A lighter belly panel down the front (animal suits).
    public uint? Belly { get; init; }
    /// A pattern over the head as well (bandages, scales).
    public Pattern HeadPattern { get; init; }
    public uint? Cape { get; init; }
    public bool Buttons { get; init; }
    public uint? Tie { get; init; }
    public bool BowTie { get; init; }
    public uint? Scarf { get; init; }
    /// Reflective bands on the torso and limbs.
    public uint? Bands { get; init; }
    /// Pads on shoulders, elbows and knees.
    public uint? Armor { get; init; }
    /// A long tail of a headband or scarf that flies behind the head.
    public uint? Tails { get; init; }

    public HeadShape HeadShape { get; init; }
    public uint? HeadColor { get; init; }
    public Eyes Eyes { get; init; }
    public uint EyeColor { get; init; } = 0x2A1E36;
    public Mouth Mouth { get; init; }
    public Extra Extra { get; init; }
    public Extra Extra2 { get; init; }
    public uint ExtraColor { get; init; } = 0x7A4A2A;
    public Hair Hair { get; init; } = Hair.Short;
    public uint HairColor { get; init; } = 0x6B3F24;
    public Hat Hat { get; init; }
    public uint HatColor { get; init; } = 0xE8483F;
    public uint HatColor2 { get; init; } = 0xFFFFFF;
    public Ears Ears { get; init; }
    public uint EarColor { get; init; } = 0xF7C9A2;
    public uint EarInner { get; init; } = 0xF59BB0;
    /// An eye mask (superhero, bandit) in this colour.
    public uint? Mask { get; init; }
    /// Colour of glowing details (eyes, visor, circuits).
    public uint Glow { get; init; } = 0x6FF3FF;
    public uint Lens { get; init; } = 0xBDEBFF;

    public uint Face => HeadColor ?? Skin;
}
