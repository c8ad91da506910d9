namespace Clingshot.LevelLab;

/// <summary>Input the tool cannot use (a level, a file, a value): its message names it; the tool exits with 2.</summary>
public sealed class LabInputException(string message, Exception? inner = null) : Exception(message, inner);
