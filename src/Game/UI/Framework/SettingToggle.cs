namespace Clingshot.UI.Framework;

/// <summary>The on and off pictures of a settings toggle.</summary>
public sealed class SettingToggle : TogglePictures;
