using System.CommandLine;

namespace RummyNine.Cli.Commands;

/// <summary>
/// One subcommand of the tool. Implementations need a public parameterless constructor; they are
/// found by type. Write to <c>parseResult.InvocationConfiguration.Output</c> and <c>.Error</c>, so
/// tests can run a command in-process through <see cref="Program.Run"/>.
/// </summary>
public interface ICliCommand
{
    Command Create();
}
