namespace Clingshot.Client.Json;

/// <summary>
/// A token in a list. A struct around the reference, so storing into an array of them needs no covariance check;
/// arrays and the parser's scratch stack share it, so parsed elements move into their array in one copy.
/// </summary>
internal struct TokenSlot
{
    public JToken Value;
}
