namespace Clingshot.DesktopHost; internal static class HostAssembly { }
