namespace Clingshot.Engine.Platform;

/// <summary>
/// The object the game hands to the native host: the host answers an asynchronous call with the id the game passed,
/// and raises named events. <c>content</c> is JSON object text. A host may call these from its own threads.
/// </summary>
public interface INativeCallback
{
    void onCallback(int id, string content);
    void onEvent(string evt, string content);
}
