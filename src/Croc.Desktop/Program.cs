/*
 * Parses the arguments, invokes the command wrapping GameSession.Run, and returns the exit code.
 */
namespace Croc.Desktop;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Build(GameSession.Run).Parse(args).Invoke();
}
