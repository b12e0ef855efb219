using RummyNine.Server.Hosting;

var app = ServerApp.Build(args);
using (app.ExitWhenStopIsLate()) app.Run();

/// <summary>Entry point marker so tests can host the server in-process.</summary>
public partial class Program;
