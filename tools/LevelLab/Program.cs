/*
 * Passes the arguments to LabCommands.Run and returns its result as exit code.
 */
namespace Clingshot.LevelLab;

public static class Program
{
    public static int Main(string[] args) => LabCommands.Run(args, Console.Out, Console.Error);
}
