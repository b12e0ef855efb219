using RummyNine.Server.Accounts;
using RummyNine.Server.Hosting;

var builder = WebApplication.CreateBuilder(args);
builder.AddServerDefaults(args);
builder.Services.AddAccounts(builder.Configuration);

var app = builder.Build();
app.MapServerHealth();
app.MapAccounts();
app.Run();

/// <summary>Entry point marker so tests can host the server in-process.</summary>
public partial class Program;
