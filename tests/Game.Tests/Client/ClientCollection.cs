namespace Clingshot.Game.Tests.Client;

/// <summary>
/// Tests that touch the client's process-wide state (the text dictionary, the language and culture, the event
/// module hook, the configuration's platform center) run one at a time.
/// </summary>
[CollectionDefinition("Client", DisableParallelization = true)]
public sealed class ClientCollection;
