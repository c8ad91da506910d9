namespace Clingshot.UI.Framework;

/// <summary>
/// A screen that answers the back key (Escape, the mouse's back button) itself, as its own close or pause control
/// would. The main stack asks only the top screen, once per press.
/// </summary>
public interface IBackKeyHandler
{
    void OnBackKey();
}
