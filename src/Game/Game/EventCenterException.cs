namespace Clingshot.Game;

/// <summary>A listener or broadcast of the wrong signature, or a removal from an event that has no listeners.</summary>
public sealed class EventCenterException(string message) : Exception(message);
