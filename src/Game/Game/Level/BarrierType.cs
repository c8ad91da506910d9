namespace Clingshot.Game.Level;

/// <summary>The kind of a barrier. Recorded on each barrier for templates and tools; play does not branch on it.</summary>
public enum BarrierType : byte
{
    STATICSURFACE = 0,
    SPINAXIS2 = 1,
    SPINAXIS4 = 2,
    STATICPILLAR = 3,
    DYNAMICPILLAR = 4,
    SPINAXISCIRCLE = 5,
    SPINAXISSQUARE = 6,
    CAR = 7,
    CIRRUS = 8,
    FLOWER = 9,
    SPRINGBALL = 10,
    HOTAIRBALLOON = 11,
    PLANE = 12,
    CLOUD = 13,
    RACKET = 14,
    CHANDELIER = 15,
    FEATHER = 16,
    SHOCKBOX = 17,
}
