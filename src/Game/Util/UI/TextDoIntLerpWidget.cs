using Clingshot.Engine.Core;

namespace Clingshot.Util.UI;

/// <summary>Carries the count-ups of the text on its object, so they stop when that object goes away or is switched off.</summary>
public sealed class TextDoIntLerpWidget : Component;
