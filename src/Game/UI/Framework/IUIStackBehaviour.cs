namespace Clingshot.UI.Framework;

/// <summary>Told about a screen's life on a screen stack.</summary>
public interface IUIStackBehaviour
{
    /// <summary>The screen was put on the stack with these arguments.</summary>
    void OnUIShow(object[] args);

    /// <summary>The screen's group was taken off the stack.</summary>
    void OnUIClose();

    /// <summary>Another screen came over this one: a new page (<paramref name="cover"/>) or a group on this page.</summary>
    void OnUIPause(bool cover);

    /// <summary>The screen over this one went away; <paramref name="fromCover"/> when it was a page.</summary>
    void OnUIResume(bool fromCover);
}
