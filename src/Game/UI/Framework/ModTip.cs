namespace Clingshot.UI.Framework;

/// <summary>The second screen stack, on its own canvas above the main one; it holds the tip text.</summary>
public sealed class ModTip : UIMod<ModTip>;
