namespace Clingshot.UI.Framework;

/// <summary>The on and off pictures of a toggle, as <see cref="SettingToggle"/>, for templates that name this one.</summary>
public sealed class YToggleSet : TogglePictures;
