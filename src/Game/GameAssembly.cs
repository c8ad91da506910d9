namespace Clingshot; internal static class GameAssembly { }
