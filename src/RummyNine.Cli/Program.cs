using System.CommandLine;
using RummyNine.Cli.Commands;

namespace RummyNine.Cli;

/// <summary>
/// Headless tools. Every class of this assembly that implements <see cref="ICliCommand"/> is a
/// subcommand, so a new command is a new file in Commands/.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command line with the given output and error writers; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = BuildRootCommand();
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    public static RootCommand BuildRootCommand()
    {
        var root = new RootCommand("RummyNine command-line tools");
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(ICliCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var type in commands) root.Subcommands.Add(((ICliCommand)Activator.CreateInstance(type)!).Create());
        return root;
    }
}
