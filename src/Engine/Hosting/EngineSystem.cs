using Microsoft.Xna.Framework.Graphics;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// A module of the frame loop (physics, drawing, interface, tweens). A runtime makes each kind once, on first use,
/// and calls its phases in <see cref="Order"/>, then in the order they were made.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the runtime makes the system.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>After input is read, before anything else of the frame (the interface routes the pointer here).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After the FixedUpdate hooks of a step: advance the simulation by <paramref name="dt"/> and report its contacts.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the frame's physics steps (also when there were none).</summary>
    protected internal virtual void AfterFixedSteps() { }

    /// <summary>After Update and routines (tweens run here).</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After LateUpdate (camera rigs have placed the cameras).</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>At the very end of the frame, after destroyed objects are gone.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Draws into the current render target. Not called by the headless host.</summary>
    protected internal virtual void Draw(GraphicsDevice device) { }

    /// <summary>When the runtime is disposed.</summary>
    protected internal virtual void Shutdown() { }
}
