using Clingshot.Engine.Core;

namespace Clingshot.UI.Framework;

/// <summary>
/// Base of screen components: every pool and stack callback, doing nothing. Screens override what they need and
/// call the base first.
/// </summary>
public abstract class UIBehaviour : Component, IUIPoolBehaviour, IUIStackBehaviour
{
    public virtual void OnUISpawned() { }
    public virtual void OnUIDespawn() { }
    public virtual void OnUIShow(object[] args) { }
    public virtual void OnUIClose() { }
    public virtual void OnUIPause(bool cover) { }
    public virtual void OnUIResume(bool fromCover) { }
}
