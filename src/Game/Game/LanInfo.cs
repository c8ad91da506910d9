using Clingshot.Client;

namespace Clingshot.Game;

/// <summary>A row of the language chooser: the name as shown and the language it picks.</summary>
public sealed record LanInfo(string name, LanguageEnum no);
