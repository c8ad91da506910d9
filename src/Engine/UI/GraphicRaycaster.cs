using Clingshot.Engine.Core;

namespace Clingshot.Engine.UI;

/// <summary>
/// The pointer-hit switch of a canvas. Canvases take hits without one; a disabled one makes its canvas (and the
/// canvases drawn as part of it) let every pointer through.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
