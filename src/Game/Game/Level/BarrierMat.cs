namespace Clingshot.Game.Level;

/// <summary>Whether the ragdoll's attach part can hang on a barrier.</summary>
public enum BarrierMat : byte
{
    CANATTACH = 1,
    CANTATTACH = 2,
    UNKNOWN = 128,
}
