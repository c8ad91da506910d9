namespace Clingshot.Engine; internal static class EngineAssembly { }
