namespace Clingshot.UI.Framework;

/// <summary>Told when a screen pool hands an instance out and when it takes it back.</summary>
public interface IUIPoolBehaviour
{
    void OnUISpawned();
    void OnUIDespawn();
}
