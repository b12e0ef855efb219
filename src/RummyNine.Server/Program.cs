using RummyNine.Server.Hosting;

ServerApp.Build(args).ExitWhenStopIsLate().Run();

/// <summary>Entry point marker so tests can host the server in-process.</summary>
public partial class Program;
